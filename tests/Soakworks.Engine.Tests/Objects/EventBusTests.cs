/*
 * Checks that a world's event bus delivers each raised value to the listeners of its type, and
 * that worlds stay separate. Subscribing returns a handle whose disposal ends the listening. Raise
 * calls the listeners before it returns, so the tests compare what was heard straight afterwards,
 * without ticking the world.
 */
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tests.Objects;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so this one and
/// GridGraphTests, which both measure allocations, take turns.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class EventBusTests
{
    private readonly record struct Ping(int value);

    private readonly record struct Pong(int value);

    [Fact]
    public void ListenersHearTheirTypeOnly_AndLeaveWhenDisposed()
    {
        var world = new World();
        var heard = new List<int>();
        var a = world.Events.On<Ping>(e => heard.Add(e.value));
        // Negated so that the list shows which listener heard a value; Ping and Pong both carry a
        // single int.
        using var b = world.Events.On<Pong>(e => heard.Add(-e.value));

        world.Events.Raise(new Ping(1));
        world.Events.Raise(new Pong(2));
        a.Dispose();
        a.Dispose();
        world.Events.Raise(new Ping(3));

        Assert.Equal(new[] { 1, -2 }, heard);
        Assert.Equal(0, world.Events.ListenerCount<Ping>());
    }

    // A listener added while the event is raised hears the next one; one removed mid-raise is skipped at once.
    [Fact]
    public void ChangesDuringARaise_TakeEffectAtOnce_WithoutSkippingOthers()
    {
        var world = new World();
        var heard = new List<string>();
        // Declared ahead because the first listener captures both before they are assigned. A
        // default subscription counts as not subscribed, so the first raise adds the late listener
        // and the second does not add another.
        EventSubscription late = default, second = default;
        using var first = world.Events.On<Ping>(e =>
        {
            heard.Add("first" + e.value);
            second.Dispose();
            if (!late.isSubscribed) late = world.Events.On<Ping>(x => heard.Add("late" + x.value));
        });
        second = world.Events.On<Ping>(e => heard.Add("second" + e.value));
        using var third = world.Events.On<Ping>(e => heard.Add("third" + e.value));

        world.Events.Raise(new Ping(1));
        world.Events.Raise(new Ping(2));
        late.Dispose();

        Assert.Equal(new[] { "first1", "third1", "first2", "third2", "late2" }, heard);
    }

    [Fact]
    public void AThrowingListener_IsCounted_AndTheOthersStillHear()
    {
        var world = new World();
        int heard = 0;
        // Subscribed before the good listener, so the fault comes first and must not end the
        // raise.
        using var bad = world.Events.On<Ping>(_ => throw new InvalidOperationException("listener fault"));
        using var good = world.Events.On<Ping>(_ => heard++);

        world.Events.Raise(new Ping(1));

        Assert.Equal(1, heard);
        Assert.Equal(1, world.Lifecycle.exceptionCount);
    }

    [Fact]
    public void Raising_AllocatesNothing()
    {
        var world = new World();
        int sum = 0;
        using var s = world.Events.On<Ping>(e => sum += e.value);
        long bytes = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 1000; i++) world.Events.Raise(new Ping(i));
            // Covers a raise that has no listener as well.
            world.Events.Raise(new Pong(1));
        });
        Assert.Equal(0, bytes);
    }

    // Two worlds keep their own listeners and their own instance slots.
    [Fact]
    public void TwoWorlds_DoNotShareListenersOrInstances()
    {
        var a = new World();
        var b = new World();
        int heardA = 0;
        using var s = a.Events.On<Ping>(_ => heardA++);
        b.Events.Raise(new Ping(1));
        a.Instances.Set(new List<int> { 7 });

        Assert.Equal(0, heardA);
        Assert.Null(b.Instances.Get<List<int>>());
        Assert.Equal(7, a.Instances.Get<List<int>>()![0]);
        // A different list, though of the same type, must not empty the slot: only the type
        // matches, not the instance held.
        a.Instances.Clear(new List<int>());
        Assert.NotNull(a.Instances.Get<List<int>>());
    }
}
