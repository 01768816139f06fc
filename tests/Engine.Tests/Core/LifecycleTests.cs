/*
 * Pins down when a component's callbacks run, using small worlds that are stepped by hand. Most
 * tests add a Recorder, advance the world with Step and compare the journal with the calls
 * expected. AddComponent on an active object wakes and enables the component inside the call, so
 * journals are cleared before the part under test. Steps are 0.02 s long, which gives one
 * FixedUpdate per frame. Entries such as ".Awake" have nothing before the dot because Label is
 * still empty when they are written.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Plain : Component;

    private sealed class SiblingReader : Component
    {
        public Recorder? SeenAtAwake;

        /// <summary>
        /// Runs GetComponent during Awake, so the field stays null if the sibling has not been
        /// added by then.
        /// </summary>
        protected internal override void Awake() => SeenAtAwake = GetComponent<Recorder>();
    }

    [Fact]
    public void A_new_component_wakes_at_once_and_starts_before_its_first_callback()
    {
        var world = TestScenes.NewWorld();
        var recorder = world.CreateObject("a").AddComponent<Recorder>();
        // Set after AddComponent has returned, which is why the first two entries lack the "a"
        // that later ones carry.
        recorder.Label = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, recorder.Journal);

        recorder.Journal.Clear();
        world.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, recorder.Journal);
    }

    [Fact]
    public void A_scene_is_built_before_any_of_it_wakes()
    {
        var world = new World();
        SiblingReader? reader = null;
        world.Scenes.Source = new TestScenes(("level", (w, scene) =>
        {
            var obj = w.CreateObject("thing", scene);
            // Added before the Recorder on purpose: if Awake ran inside AddComponent here, as it
            // does outside a scene build, the lookup would find no sibling.
            reader = obj.AddComponent<SiblingReader>();
            obj.AddComponent<Recorder>();
        }));
        world.Scenes.Load(0);
        Assert.NotNull(reader!.SeenAtAwake);
    }

    [Fact]
    public void Frame_phases_run_in_the_documented_order()
    {
        var world = TestScenes.NewWorld();
        var journal = new List<string>();
        var recorder = world.CreateObject("a").AddComponent<Recorder>();
        recorder.Journal = journal;
        recorder.Label = "a";
        // Uses up the one-time Start call, so the journal compared below holds just the phases
        // that recur.
        world.Step(0.02f);
        journal.Clear();

        recorder.StartRoutine(Waits(journal));
        journal.Clear();
        world.Step(0.02f);

        Assert.Equal(new[] { "a.FixedUpdate", "physics step", "a.Update", "next frame", "a.LateUpdate", "end of frame" }, journal);
    }

    /// <summary>
    /// Each wait resumes at its own point of one frame: the physics wait after FixedUpdate, the
    /// null after Update, the last after LateUpdate. A single Step therefore runs the whole
    /// routine, and "next frame" lands in the same frame because the null was yielded before that
    /// frame's Update.
    /// </summary>
    private static IEnumerator<object?> Waits(List<string> journal)
    {
        yield return WaitForPhysicsStep.Instance;
        journal.Add("physics step");
        yield return null;
        journal.Add("next frame");
        yield return WaitForEndOfFrame.Instance;
        journal.Add("end of frame");
    }

    [Fact]
    public void Deactivating_stops_callbacks_and_routines_and_reactivating_resumes_callbacks()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("a");
        var recorder = obj.AddComponent<Recorder>();
        var ticks = 0;
        // The routine ticks once inside StartRoutine and once in the step below, so ticksBefore is
        // 2.
        recorder.StartRoutine(Forever(() => ticks++));
        world.Step(0.02f);
        var ticksBefore = ticks;

        recorder.Journal.Clear();
        obj.SetActive(false);
        world.Step(0.02f);
        Assert.Equal(new[] { ".OnDisable" }, recorder.Journal);
        Assert.Equal(ticksBefore, ticks);

        obj.SetActive(true);
        world.Step(0.02f);
        Assert.Contains(".Update", recorder.Journal);
        // Reactivating brings back Update but not the routine, which ended with the deactivation;
        // code that needs it must start it again.
        Assert.Equal(ticksBefore, ticks);
    }

    private static IEnumerator<object?> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void A_clone_of_an_inactive_template_wakes_only_when_activated()
    {
        var world = TestScenes.NewWorld();
        var template = world.CreateObject("template");
        // Must come before AddComponent, since adding to an active object would wake the component
        // at once.
        template.SetActive(false);
        template.AddComponent<Recorder>();

        var clone = world.Clone(template);
        var recorder = clone.GetComponent<Recorder>()!;
        Assert.Empty(recorder.Journal);

        clone.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".FixedUpdate", ".Update", ".LateUpdate" }, recorder.Journal);
    }

    [Fact]
    public void Destroying_reads_as_absent_at_once_and_tears_down_at_the_frame_end()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("a");
        var recorder = obj.AddComponent<Recorder>();
        world.Step(0.02f);
        recorder.Journal.Clear();

        world.Destroy(obj);
        Assert.True(obj.IsDestroyed);
        Assert.False(Component.Exists(recorder));
        Assert.Null(world.FindFirst<Recorder>());
        // The object already reads as destroyed, yet no teardown callback has run; those wait for
        // the end of the next step.
        Assert.Empty(recorder.Journal);

        world.Step(0.02f);
        // No FixedUpdate, Update or LateUpdate appears, so a component marked for destruction
        // takes no further part in the frame that tears it down.
        Assert.Equal(new[] { ".OnDisable", ".OnDestroy" }, recorder.Journal);
        Assert.Equal(0, world.LiveObjectCount);
    }

    [Fact]
    public void A_delayed_destroy_happens_after_that_much_scaled_time()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("a");
        world.Destroy(obj, 0.1f);
        // Four steps make 0.08 s, short of the 0.1 s delay; the fifth step reaches it.
        for (var i = 0; i < 4; i++)
            world.Step(0.02f);
        Assert.False(obj.IsDestroyed);
        world.Step(0.02f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Components_that_override_no_phase_join_no_phase_list()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("a");
        var plain = obj.AddComponent<Plain>();
        var recorder = obj.AddComponent<Recorder>();
        // One slot for each of FixedUpdate, Update and LateUpdate; -1 means the component is not
        // in that phase's list.
        Assert.Equal(new[] { -1, -1, -1 }, plain.phaseSlots);
        Assert.All(recorder.phaseSlots, slot => Assert.True(slot >= 0));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var world = TestScenes.NewWorld();
        var lines = new List<string>();
        world.Log.AddSink((_, line) => lines.Add(line));
        world.CreateObject("bad").AddComponent<Throwing>();
        var recorder = world.CreateObject("good").AddComponent<Recorder>();
        world.Step(0.02f);
        Assert.Contains(".Update", recorder.Journal);
        // The log line names the component type, the callback and the object, and the exception
        // must not escape from Step.
        Assert.Contains(lines, l => l.Contains("Throwing.Update on 'bad' failed"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
