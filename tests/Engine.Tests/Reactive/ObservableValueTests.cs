/*
 * Checks the notification rules of ObservableValue, Signal and MessageBus through the R3
 * operators. An ObservableValue hands its current value to a new subscriber, whereas a signal or a
 * message reaches only those subscribed when it is sent. The handlers append to lists, and the
 * order of the entries is what the tests compare. Skip(1) drops the value handed over on
 * subscribing, where a test cares only about later sets.
 */
using Engine.Core;
using Engine.Reactive;
using Engine.Tests.Core;
using R3;

namespace Engine.Tests.Reactive;

public class ObservableValueTests
{
    private sealed class Owner : Component;

    /// <summary>
    /// The first 3 comes from subscribing. Setting 3 again and the second 4 are equal to the
    /// current value, so only one change is seen.
    /// </summary>
    [Fact]
    public void A_new_subscriber_is_told_the_current_value_and_equal_sets_notify_nobody()
    {
        var value = new ObservableValue<int>(3);
        var seen = new List<int>();
        using var subscription = value.Subscribe(seen.Add);
        value.Value = 3;
        value.Value = 4;
        value.Value = 4;
        Assert.Equal(new[] { 3, 4 }, seen);
    }

    [Fact]
    public void Subscribers_are_notified_in_order_inside_the_set_and_late_subscribers_do_not_join_a_running_notification()
    {
        var value = new ObservableValue<int>(0);
        var journal = new List<string>();
        IDisposable? late = null;
        using var first = value.Skip(1).Subscribe(v =>
        {
            journal.Add($"first {v}");
            // Subscribes once, from inside the first notification. Skip(1) swallows the value it
            // is handed at that moment, so a "late 1" in the journal would mean it had joined the
            // running notification.
            late ??= value.Skip(1).Subscribe(x => journal.Add($"late {x}"));
        });
        using var second = value.Skip(1).Subscribe(v => journal.Add($"second {v}"));

        value.Value = 1;
        journal.Add("after set");
        value.Value = 2;
        late!.Dispose();

        // "after set" follows both handlers of 1, which shows that the setter returns only after
        // all of them have run.
        Assert.Equal(new[] { "first 1", "second 1", "after set", "first 2", "second 2", "late 2" }, journal);
    }

    [Fact]
    public void Unsubscribing_during_a_notification_does_not_skip_the_others()
    {
        var value = new ObservableValue<int>(0);
        var journal = new List<string>();
        IDisposable? second = null;
        // Skip(1) is needed here: without it the handler would run during Subscribe, while second
        // is still null.
        using var first = value.Skip(1).Subscribe(_ =>
        {
            journal.Add("first");
            second!.Dispose();
        });
        second = value.Skip(1).Subscribe(_ => journal.Add("second"));
        using var third = value.Skip(1).Subscribe(_ => journal.Add("third"));

        value.Value = 1;
        // Only the ends are checked, so it is left open whether the removed subscriber still hears
        // the value that was being sent.
        Assert.Equal("first", journal[0]);
        Assert.Equal("third", journal[^1]);
    }

    /// <summary>
    /// The initial 0 and the 1 are skipped, and 3 is filtered out. Do stands after Where, so the
    /// side effect sees just the values that pass, 2 and 4.
    /// </summary>
    [Fact]
    public void Skip_filter_and_side_effect_compose()
    {
        var value = new ObservableValue<int>(0);
        var effects = new List<int>();
        var seen = new List<int>();
        using var subscription = value.Skip(2).Where(v => v % 2 == 0).Do(effects.Add).Subscribe(seen.Add);
        foreach (var v in new[] { 1, 2, 3, 4 })
            value.Value = v;
        Assert.Equal(new[] { 2, 4 }, seen);
        Assert.Equal(seen, effects);
    }

    /// <summary>
    /// The 0 is from subscribing. A step runs between the destroy and the set, so the release has
    /// to be complete by the end of that step.
    /// </summary>
    [Fact]
    public void Destroying_the_owner_releases_the_subscription()
    {
        var world = TestScenes.NewWorld();
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        var value = new ObservableValue<int>(0);
        var seen = new List<int>();
        value.Subscribe(seen.Add).AddTo(owner);

        world.Destroy(owner.SceneObject);
        world.Step(0.02f);
        value.Value = 1;
        Assert.Equal(new[] { 0 }, seen);
    }

    /// <summary>
    /// The first Execute has no subscribers and must leave no trace; the third comes after a was
    /// disposed, hence a single b.
    /// </summary>
    [Fact]
    public void A_signal_reaches_only_current_subscribers()
    {
        var signal = new Signal();
        var calls = new List<string>();
        signal.Execute();
        var a = signal.Subscribe(() => calls.Add("a"));
        using var b = signal.Subscribe(() => calls.Add("b"));
        signal.Execute();
        a.Dispose();
        signal.Execute();
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }

    /// <summary>
    /// The early message is lost, and the number 42 does not reach a receiver of strings.
    /// </summary>
    [Fact]
    public void The_message_bus_keeps_nothing_for_late_receivers()
    {
        var bus = new MessageBus();
        var seen = new List<string>();
        bus.Publish("early");
        using var subscription = bus.Receive<string>().Subscribe(seen.Add);
        bus.Publish("late");
        bus.Publish(42);
        Assert.Equal(new[] { "late" }, seen);
    }
}
