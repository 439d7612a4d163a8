using Soakworks.Engine.Core;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

/// <summary>
/// The random scene events' manager, as far as facilities reach it: whether an event is armed and of which
/// kind, and the call that stops the event timer when a facility takes a customer over. The events themselves
/// (dialogs, rewards, timers) fill in the rest of this class; until a map holds one, <see cref="Instance"/> is
/// none and every facility hook stays quiet.
/// </summary>
public sealed class SceneEvent : Component
{
    public static SceneEvent? Instance => World.Current?.Instances.Get<SceneEvent>();

    /// <summary>An event is running (a customer or the player is taken up with it).</summary>
    public bool IsEventExist;

    /// <summary>An event is armed and waits for its moment.</summary>
    public bool IsEventGenerated;

    public SceneEventType curEventType;

    /// <summary>Calls of <see cref="StopRecycleEvent"/> so far.</summary>
    public int stopRecycleCount;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>Stops the timer that would drop the armed event and arm another.</summary>
    public void StopRecycleEvent() => stopRecycleCount++;

    /// <summary>An event of <paramref name="type"/> is armed and none is running: a facility hook takes over.</summary>
    public static bool IsArmed(SceneEventType type) =>
        Instance is { destroyed: false } e && !e.IsEventExist && e.IsEventGenerated && e.curEventType == type;

}
