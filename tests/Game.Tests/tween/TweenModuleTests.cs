/*
 * Exercises TweenModule as its callers use it: the static methods create a module on first use and
 * hand out ids, each frame runs a pass over the active tweens, and a tween that ends goes back to
 * the pool of its value type. The active, dormant and total counts show where the tween objects
 * are. Many tests let a callback or getter end, replace or destroy something in the middle of a
 * pass, where a tween could be skipped, ended twice or pooled twice. A test that begins with new
 * TweenWorld() also meets the module's first frame, which updates nothing; WithWarmModule is past
 * it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using static Ostratools.Tween;

namespace Ostratools.Tests;

public class TweenModuleTests
{
    /// <summary>
    /// A quarter is exact in binary, so four frames make exactly one second and values can be
    /// compared without tolerance.
    /// </summary>
    private const float Frame = 0.25f;

    [Fact]
    public void IdsStartAtOneAndAReusedTweenGetsANewOne()
    {
        using var world = new TweenWorld();

        var first = TweenModule.TweenFloat(_ => { }, 0f, 1f, 0f);
        var second = TweenModule.TweenFloat(_ => { }, 0f, 1f, 10f);
        Assert.Equal((1, 2), (first, second));

        // Two frames are needed, as the fresh module's first updates nothing. In the second, the
        // tween without duration completes and goes to the pool.
        world.Step(Frame, frames: 2);
        Assert.Equal((1, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));

        var third = TweenModule.TweenFloat(_ => { }, 0f, 1f, 10f);
        Assert.Equal(3, third);
        Assert.Equal((2, 0), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        // The third tween took the first one's object out of the pool, yet the old id doesn't find
        // it, because the object now runs under id 3.
        Assert.False(TweenModule.TweenIsActive(first));
        Assert.True(TweenModule.TweenIsActive(third));
    }

    [Fact]
    public void AFreshModulesFirstFrameUpdatesNothingYetElapsedTimeCountsFromTheStart()
    {
        using var world = new TweenWorld();
        var values = new List<float>();

        TweenModule.TweenFloat(values.Add, 0f, 1f, 1f, tweenType: TweenType.Linear);
        world.Step(Frame);
        Assert.Empty(values);

        // The frame without updates still counts towards the elapsed time, so the first value is
        // 0.5 and not 0.25.
        world.Step(Frame);
        Assert.Equal(new[] { 0.5f }, values);

        // Once warm, a new tween gets its first value in the very next frame.
        var later = new List<float>();
        TweenModule.TweenFloat(later.Add, 0f, 1f, 1f, tweenType: TweenType.Linear);
        world.Step(Frame);
        Assert.Equal(new[] { 0.25f }, later);
    }

    [Fact]
    public void AModuleIsCreatedOnFirstUseOnAnObjectOfItsOwnKeptAcrossLoads()
    {
        using var world = new TweenWorld();
        var level = world.World.Scenes.CreateEmpty("Level");
        world.World.Scenes.ActiveScene = level;

        // Asking about an id is already a use and creates the module, though no tween. The level
        // is the active scene at this moment, and the module must still end up in the persistent
        // one.
        TweenModule.TweenIsActive(0);

        var module = world.Module;
        Assert.Equal("Tween Module", module.SceneObject.Name);
        Assert.Same(world.World.Scenes.Persistent, module.SceneObject.Scene);
        Assert.Equal(0, module.totalTweenCount);
    }

    [Fact]
    public void AModuleOutlivesTheSceneThatWasActiveAtItsFirstUse()
    {
        using var world = new TweenWorld();
        var level = world.World.Scenes.CreateEmpty("Level");
        world.World.Scenes.ActiveScene = level;
        var completed = 0;
        var running = TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f, callback: () => completed++);
        var module = world.Module;
        world.Step(Frame);

        // A module living in the level would go with it, and the callback would not come. The
        // tween has run 0.25 seconds here, 0.75 after the next two frames, and completes in the
        // four after those.
        world.World.Scenes.UnloadAsync(level);
        world.Step(Frame, frames: 2);
        Assert.True(TweenModule.TweenIsActive(running));
        world.Step(Frame, frames: 4);

        Assert.Equal(1, completed);
        Assert.Same(module, world.Module);
        Assert.Equal(running + 1, TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f));
    }

    [Fact]
    public void AnIdKeptFromADestroyedModuleNeverEndsATweenOfTheNextOne()
    {
        using var world = TweenWorld.WithWarmModule();
        int[] kept = [TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f), TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f)];
        world.World.Destroy(world.Module.SceneObject);
        world.Step(Frame);

        var values = new List<float>();
        var later = TweenModule.TweenFloat(values.Add, 0f, 1f, 1f, tweenType: TweenType.Linear);
        // The module that gave these ids is gone. Its successor in the same world must continue
        // the numbering: if it began at 1 again, the first kept id would match the new tween and
        // end it.
        foreach (var id in kept)
            TweenModule.EndTween(id);
        world.Step(Frame, frames: 2);

        Assert.DoesNotContain(later, kept);
        Assert.True(TweenModule.TweenIsActive(later));
        // A fresh module's first frame updates nothing.
        Assert.Equal(new[] { 0.5f }, values);
    }

    [Fact]
    public void OnQuitTheModuleDestroysItsObjectAfterItsNextPass()
    {
        using var world = TweenWorld.WithWarmModule();
        var module = world.Module;
        var values = new List<float>();
        var completed = false;
        TweenModule.TweenFloat(values.Add, 0f, 1f, 1f, callback: () => completed = true, tweenType: TweenType.Linear);

        // Quit itself leaves the object standing: the module makes one more pass, which delivers
        // 0.25, and then destroys its object. The tween is cut off there, so its callback doesn't
        // run.
        world.World.Quit();
        Assert.False(module.SceneObject.IsDestroyed);
        world.Step(Frame);

        Assert.Equal(new[] { 0.25f }, values);
        Assert.True(module.SceneObject.IsDestroyed);
        world.Step(Frame, frames: 4);
        Assert.Single(values);
        Assert.False(completed);
        // The next use brings up another module, which goes on with id 2 after the 1 used above.
        Assert.Equal(2, TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f));
        Assert.NotSame(module, world.Module);
    }

    [Fact]
    public void ATweenBehindOneWhoseCallbackDestroysTheModuleGetsNoFurtherValue()
    {
        using var world = TweenWorld.WithWarmModule();
        var behind = new List<float>();
        // The callback destroys the module in the middle of a pass. The pass must stop there, or
        // the tween behind would still get a value in this very frame.
        TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame, callback: () => world.World.Destroy(world.Module.SceneObject));
        TweenModule.TweenFloat(behind.Add, 0f, 1f, 1f);

        world.Step(Frame, frames: 3);

        Assert.Empty(behind);
    }

    [Fact]
    public void AModuleOfAnotherWorldCountsAsAbsent()
    {
        // This world is disposed at the end of the block, after using ids 1 and 2. The static
        // methods must not carry its module into the next world, where numbering begins at 1
        // again, unlike for a second module in the same world.
        using (new TweenWorld())
        {
            TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f);
            TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f);
        }

        using var next = new TweenWorld();

        Assert.Equal(1, TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f));
        Assert.Equal(1, next.Module.activeTweenCount);
    }

    [Fact]
    public void AtCompletionTheFinalValueComesFirstAndTheTweenIsStillListedDuringItsCallback()
    {
        using var world = TweenWorld.WithWarmModule();
        var events = new List<string>();
        // Declared before the call because the callback captures it; when the callback runs, the
        // real id has been assigned.
        var id = 0;
        // The state is recorded inside the callback: the final value 1 is delivered, but the tween
        // still counts as active and isn't pooled yet. A callback can therefore still ask about
        // its own id, or end it.
        id = TweenModule.TweenFloat(value => events.Add($"value {value}"), 0f, 1f, 0.5f, callback: () =>
            events.Add($"callback: active {TweenModule.TweenIsActive(id)}, listed {world.Module.activeTweenCount}, pooled {world.Module.dormantTweenCount}"),
            tweenType: TweenType.Linear);

        world.Step(Frame);
        Assert.True(TweenModule.TweenIsActive(id));
        world.Step(Frame);

        Assert.Equal(new[] { "value 0.5", "value 1", "callback: active True, listed 1, pooled 0" }, events);
        Assert.False(TweenModule.TweenIsActive(id));
        Assert.Equal((0, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void EndingByIdLeavesTheValueWhereItStands(bool callCallback, int expectedCallbacks)
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<float>();
        var callbacks = 0;
        var id = TweenModule.TweenFloat(values.Add, 0f, 1f, 1f, callback: () => callbacks++, tweenType: TweenType.Linear);
        world.Step(Frame);

        // The second branch leaves the argument out, to check that the callback isn't called by
        // default.
        if (callCallback)
            TweenModule.EndTween(id, true);
        else
            TweenModule.EndTween(id);
        // Two more seconds, well past the duration, show that no further value and no late
        // callback follow.
        world.Step(Frame, frames: 8);

        Assert.Equal(new[] { 0.25f }, values);
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.False(TweenModule.TweenIsActive(id));
        Assert.Equal((0, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(99)]
    public void IdsThatMatchNoActiveTweenAreIgnored(int id)
    {
        using var world = TweenWorld.WithWarmModule();
        var stale = TweenModule.TweenFloat(_ => { }, 0f, 1f, 0f);
        world.Step(Frame);
        // Takes the object that the completed tween gave back. Ending the stale id must not reach
        // it, so the counts stay at one active and none pooled.
        var running = TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f);

        TweenModule.EndTween(id);
        TweenModule.EndTween(stale, true);

        Assert.False(TweenModule.TweenIsActive(id));
        Assert.False(TweenModule.TweenIsActive(stale));
        Assert.True(TweenModule.TweenIsActive(running));
        Assert.Equal((1, 0), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
    }

    /// <summary>Starts a tween of one value type that runs for one frame and then calls <c>onComplete</c>.</summary>
    public static TheoryData<string> ValueTypes => new(TweenOfType.Keys);

    /// <summary>
    /// The keys are the cases of the theory; each value starts a tween of that type and returns its
    /// id. With Frame as the duration, one step in a warm world completes it.
    /// </summary>
    private static readonly Dictionary<string, Func<Action, int>> TweenOfType = new()
    {
        ["float"] = done => TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame, callback: done),
        ["int"] = done => TweenModule.TweenInt(_ => { }, 0, 1, Frame, callback: done),
        ["Vector2"] = done => TweenModule.TweenVector2(_ => { }, Vector2.Zero, Vector2.One, Frame, callback: done),
        ["Vector3"] = done => TweenModule.TweenVector3(_ => { }, Vector3.Zero, Vector3.One, Frame, callback: done),
        ["Vector4"] = done => TweenModule.TweenVector4(_ => { }, Vector4.Zero, Vector4.One, Frame, callback: done),
        ["Color"] = done => TweenModule.TweenColor(_ => { }, Color.Black, Color.White, Frame, callback: done),
    };

    [Theory]
    [MemberData(nameof(ValueTypes))]
    public void ACompletedTweenReturnsToItsPoolAndTheNextOneOfItsTypeTakesItBack(string type)
    {
        using var world = TweenWorld.WithWarmModule();
        var start = TweenOfType[type];
        var other = TweenOfType[type == "float" ? "Color" : "float"];
        other(() => { });
        start(() => { });
        world.Step(Frame);
        Assert.Equal((0, 2), (world.Module.activeTweenCount, world.Module.dormantTweenCount));

        start(() => { });
        // The new tween took back the object of its own type, so the total stays 2; the one still
        // dormant belongs to the other type.
        Assert.Equal((1, 1, 2), (world.Module.activeTweenCount, world.Module.dormantTweenCount, world.Module.totalTweenCount));

        var completions = 0;
        start(() => completions++);
        start(() => completions++);
        // The type's own pool is empty now, so two objects are made and the total rises to 4. A
        // pool shared between types would have lent out the dormant one instead.
        Assert.Equal((3, 1, 4), (world.Module.activeTweenCount, world.Module.dormantTweenCount, world.Module.totalTweenCount));
        world.Step(Frame);
        Assert.Equal(2, completions);
        Assert.Equal((0, 4), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
    }

    [Fact]
    public void TheGenericFormsForwardBySupportedType()
    {
        using var world = TweenWorld.WithWarmModule();
        var ints = new List<int>();
        var colors = new List<Color>();
        var vectors = new List<Vector4>();
        // Slope 1 at both ends makes this the straight line from 0 to 1, so the custom tweens
        // behave like linear ones: 4 * 0.25 = 1.
        var straight = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

        TweenModule.TweenValue<int>(ints.Add, 0, 4, 1f, tweenType: TweenType.Linear);
        TweenModule.TweenValue<Color>(colors.Add, () => Color.Black, () => Color.White, 1f, tweenType: TweenType.Linear);
        TweenModule.TweenTweenValueCustom<Vector4>(vectors.Add, Vector4.Zero, new Vector4(4f), 1f, straight);
        TweenModule.TweenValueCustom<Vector4>(vectors.Add, () => Vector4.One, Vector4.One, 1f, straight);
        world.Step(Frame);

        Assert.Equal(new[] { 1 }, ints);
        Assert.Equal(new[] { new Color(0.25f, 0.25f, 0.25f, 1f) }, colors);
        Assert.Equal(new[] { new Vector4(1f), Vector4.One }, vectors);
        Assert.Empty(world.Log);
    }

    [Fact]
    public void TheGenericFormsRefuseOtherTypesWithAWarningAndNoTween()
    {
        using var world = TweenWorld.WithWarmModule();
        var calls = 0;

        // Values and getters in their combinations, plain and custom. Each call must return 0,
        // which can't be mistaken for a tween, as ids start at 1.
        var ids = new[]
        {
            TweenModule.TweenValue<string>(_ => calls++, "a", "b", 1f),
            TweenModule.TweenValue<string>(_ => calls++, () => "a", "b", 1f),
            TweenModule.TweenValue<double>(_ => calls++, () => 1.0, () => 2.0, 1f),
            TweenModule.TweenTweenValueCustom<Quaternion>(_ => calls++, Quaternion.Identity, Quaternion.Identity, 1f, null),
            TweenModule.TweenValueCustom<long>(_ => calls++, () => 1L, 2L, 1f, null),
            TweenModule.TweenValueCustom<long>(_ => calls++, () => 1L, () => 2L, 1f, null),
        };
        world.Step(Frame, frames: 8);

        Assert.All(ids, id => Assert.Equal(0, id));
        Assert.Equal(0, calls);
        Assert.Equal(0, world.Module.totalTweenCount);
        Assert.Equal(Enumerable.Repeat((LogLevel.Warning, "Этот тип значения не поддерживается модулем"), ids.Length), world.Log);
        // The refused calls used up no id.
        Assert.Equal(1, TweenModule.TweenFloat(_ => { }, 0f, 1f, 1f));
    }

    [Fact]
    public void ATweenCreatedDuringThePassIsReachedInThatPass()
    {
        using var world = TweenWorld.WithWarmModule();
        var chainedCompleted = false;
        // The chained tween is added while the pass is running, and the pass goes on until it has
        // reached that one too. With a duration of 0 it completes in the same frame.
        TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame, callback: () =>
            TweenModule.TweenFloat(_ => { }, 0f, 1f, 0f, callback: () => chainedCompleted = true));

        world.Step(Frame);

        Assert.True(chainedCompleted);
        Assert.Equal(0, world.Module.activeTweenCount);
    }

    [Fact]
    public void ATweenThatEndsNeverMakesThePassSkipTheOneBehindIt()
    {
        using var world = TweenWorld.WithWarmModule();
        var updates = new int[3];
        var ids = new int[3];
        // The middle tween also ends the first one from its callback, which moves both followers forward by two.
        ids[0] = TweenModule.TweenFloat(_ => updates[0]++, 0f, 1f, 10f);
        ids[1] = TweenModule.TweenFloat(_ => updates[1]++, 0f, 1f, Frame, callback: () => TweenModule.EndTween(ids[0]));
        ids[2] = TweenModule.TweenFloat(_ => updates[2]++, 0f, 1f, 10f);
        var last = 0;
        TweenModule.TweenFloat(_ => last++, 0f, 1f, 10f);

        // In the first frame tweens 0 and 1 get their one update, then both leave the list. A pass
        // that went on from its old position would miss the two behind, and they would count 2
        // updates instead of 3.
        world.Step(Frame, frames: 3);

        Assert.Equal(new[] { 1, 1, 3 }, updates);
        Assert.Equal(3, last);
    }

    [Fact]
    public void TweensEndedAfterOthersLeftTheListStillLeaveItExactly()
    {
        using var world = TweenWorld.WithWarmModule();
        var first = TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame);
        var second = TweenModule.TweenFloat(_ => { }, 0f, 1f, 10f);
        var third = TweenModule.TweenFloat(_ => { }, 0f, 1f, 10f);
        // The first tween completes and leaves, so the other two move one place forward. Ending
        // them by id, last one first, must still take out one tween each time.
        world.Step(Frame);
        Assert.False(TweenModule.TweenIsActive(first));

        TweenModule.EndTween(third);
        Assert.Equal((1, 2), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        TweenModule.EndTween(second);
        Assert.Equal((0, 3), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
    }

    [Fact]
    public void ATweenDroppedWhileBeingCreatedGoesBackToItsPoolOnly()
    {
        using var world = TweenWorld.WithWarmModule();

        // Without an update action the tween is dropped inside the creating call, which still
        // returns its id. The drop and the rest of the creation must not both pool the object or
        // leave it listed.
        var id = TweenModule.TweenFloat(null, 0f, 1f, 1f);

        Assert.Equal(1, id);
        Assert.False(TweenModule.TweenIsActive(id));
        Assert.Equal((0, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        Assert.Contains(world.Log, line => line.Message.Contains("Tween 1") && line.Message.Contains("no update action"));
        AssertPoolHandsOutDistinctTweens(world);
    }

    [Fact]
    public void EndingATweenAgainFromItsOwnCallbackCallsItOnceAndPoolsItOnce()
    {
        using var world = TweenWorld.WithWarmModule();
        var callbacks = 0;
        var id = 0;
        // The tween is still active during its callback, so these calls reach one that is already
        // ending. Running the callback again would recurse, and pooling it for each call would put
        // it in the pool more than once.
        id = TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame, callback: () =>
        {
            callbacks++;
            TweenModule.EndTween(id, true);
            TweenModule.EndTween(id, false);
        });

        world.Step(Frame);

        Assert.Equal(1, callbacks);
        Assert.Equal((0, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        AssertPoolHandsOutDistinctTweens(world);
    }

    [Fact]
    public void ATweenEndedByItsOwnFailingGetterIsPooledOnce()
    {
        using var world = TweenWorld.WithWarmModule();
        var id = 0;
        // The delay moves the getter into a pass, when id is assigned; without it the getter would
        // run inside the creating call and see 0. The EndTween call and the exception then both
        // end the tween in one update, and just one of them may pool it.
        id = TweenModule.TweenFloat(_ => { }, () =>
        {
            TweenModule.EndTween(id);
            throw new InvalidOperationException("no start");
        }, 1f, 1f, delay: 0.25f);

        world.Step(Frame);

        Assert.False(TweenModule.TweenIsActive(id));
        Assert.Equal((0, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        AssertPoolHandsOutDistinctTweens(world);
    }

    [Fact]
    public void ATweenEndedAndReplacedFromItsOwnCallbackLeavesTheReplacementRunning()
    {
        using var world = TweenWorld.WithWarmModule();
        var id = 0;
        var replacement = 0;
        var replacementValues = new List<float>();
        id = TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame, callback: () =>
        {
            // Sends the object to the pool at once, where the next call finds it. When the
            // callback returns, the completion that called it must not go on to end the tween, for
            // it would hit the replacement.
            TweenModule.EndTween(id);
            // Takes the very tween object that is still inside its callback.
            replacement = TweenModule.TweenFloat(replacementValues.Add, 0f, 1f, 1f, tweenType: TweenType.Linear);
        });

        world.Step(Frame);
        Assert.True(TweenModule.TweenIsActive(replacement));
        Assert.Equal((1, 0), (world.Module.activeTweenCount, world.Module.dormantTweenCount));

        world.Step(Frame);
        // Looks at the last value alone, so the test holds whether or not the replacement got a
        // value in the pass that created it.
        Assert.Equal(0.25f, replacementValues[^1]);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndThePassGoesOn()
    {
        using var world = TweenWorld.WithWarmModule();
        var secondCompleted = false;
        var failing = TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame, callback: () => throw new InvalidOperationException("callback broke"));
        TweenModule.TweenFloat(_ => { }, 0f, 1f, Frame, callback: () => secondCompleted = true);

        // Both tweens complete in this one pass. The exception becomes a single error line, and
        // the failing tween is pooled like the other.
        world.Step(Frame);

        Assert.True(secondCompleted);
        Assert.False(TweenModule.TweenIsActive(failing));
        Assert.Equal((0, 2), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        var line = Assert.Single(world.Log);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"Tween {failing}", line.Message);
        Assert.Contains("callback broke", line.Message);
    }

    [Fact]
    public void AnIntegerTweenWhoseGetterFailsAtCreationPassesTheFailureToTheCaller()
    {
        using var world = TweenWorld.WithWarmModule();

        // Without a delay the start is read in this call, so the caller gets the exception. The
        // object still goes back to the pool and its id stays used: the next tween takes the
        // object and gets id 2.
        var error = Assert.Throws<InvalidOperationException>(() =>
            TweenModule.TweenInt(_ => { }, () => throw new InvalidOperationException("no start"), 5, 1f));

        Assert.Equal("no start", error.Message);
        Assert.Equal((0, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        Assert.Equal(2, TweenModule.TweenInt(_ => { }, 0, 5, 1f));
        Assert.Equal((1, 0), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
    }

    [Fact]
    public void AnIntegerTweenWhoseGetterFailsAfterItsDelayIsLoggedAndDroppedInThePass()
    {
        using var world = TweenWorld.WithWarmModule();
        var others = new List<int>();
        // With a delay the getter is read in a pass, where the creating call has long returned, so
        // the failure is logged instead of thrown. The other tween runs on with 4 * 0.25 = 1 and
        // then 2.
        var failing = TweenModule.TweenInt(_ => { }, () => throw new InvalidOperationException("no start"), 5, 1f, delay: Frame);
        TweenModule.TweenInt(others.Add, 0, 4, 1f, tweenType: TweenType.Linear);

        world.Step(Frame, frames: 2);

        Assert.False(TweenModule.TweenIsActive(failing));
        Assert.Equal(new[] { 1, 2 }, others);
        Assert.Equal((1, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        var line = Assert.Single(world.Log);
        Assert.Contains($"Tween {failing}", line.Message);
        Assert.Contains("no start", line.Message);
    }

    [Fact]
    public void ANonIntegerTweenWhoseGetterFailsIsDroppedAtItsStart()
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<float>();
        var completed = false;

        // Unlike TweenInt, this call returns an id although the getter throws. The failure is
        // logged once, and eight frames, twice the duration, bring neither a value nor the
        // callback.
        var id = TweenModule.TweenFloat(values.Add, () => throw new InvalidOperationException("no start"), 5f, 1f, callback: () => completed = true);
        world.Step(Frame, frames: 8);

        Assert.False(TweenModule.TweenIsActive(id));
        Assert.Empty(values);
        Assert.False(completed);
        Assert.Contains("no start", Assert.Single(world.Log).Message);
    }

    [Fact]
    public void APooledTweenLetsGoOfWhatItsCallerGaveIt()
    {
        using var world = TweenWorld.WithWarmModule();
        var held = StartTweenHoldingAnObject();

        world.Step(Frame);
        // The pool still holds the tween itself, so the caller's object can be collected just if
        // the tween has let go of its delegates.
        Assert.Equal(1, world.Module.dormantTweenCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(held.IsAlive);
    }

    /// <summary>
    /// The update action, start getter and callback capture the object. It is created in a method
    /// that must not be inlined, so that no local of the test keeps it alive during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference StartTweenHoldingAnObject()
    {
        var level = new object();
        TweenModule.TweenFloat(_ => GC.KeepAlive(level), () => level.GetHashCode(), () => 1f, Frame, callback: () => GC.KeepAlive(level));
        return new WeakReference(level);
    }

    /// <summary>
    /// Called after a tween was ended in an unusual way. If the pool held one object twice, both
    /// calls would get the same one and the second would overwrite the first, leaving the first
    /// list empty. With two objects each delivers its own value: 0.25, and 10 + 10 * 0.25 = 12.5.
    /// </summary>
    private static void AssertPoolHandsOutDistinctTweens(TweenWorld world)
    {
        var first = new List<float>();
        var second = new List<float>();
        TweenModule.TweenFloat(first.Add, 0f, 1f, 1f, tweenType: TweenType.Linear);
        TweenModule.TweenFloat(second.Add, 10f, 20f, 1f, tweenType: TweenType.Linear);
        world.Step(Frame);

        Assert.Equal(new[] { 0.25f }, first);
        Assert.Equal(new[] { 12.5f }, second);
    }
}
