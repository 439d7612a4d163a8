using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Input;
using Soakworks.Engine.Time;

namespace Soakworks.Game.Shell;

/// <summary>
/// The debug aid that moves the calendar clock while the game runs: F7 one day on, F8 one hour on. The daily
/// features read the date when a map starts, so the move shows at the next map start. Only with the debug aids
/// on and a clock that can be moved.
/// </summary>
public sealed class DevClock : Component
{
    protected override void OnUpdate()
    {
        if (world.Services.TryGet<DevOptions>() is not { enabled: true } || world.WallClock is not ShiftedWallClock clock) return;
        var by = world.Input.GetKeyDown(Key.F7) ? TimeSpan.FromDays(1) : world.Input.GetKeyDown(Key.F8) ? TimeSpan.FromHours(1) : TimeSpan.Zero;
        if (by == TimeSpan.Zero) return;
        clock.Shift(by);
        Log.Info($"dev clock: now {clock.Now:yyyy-MM-dd HH:mm} (the daily features read it at the next map start)");
    }
}
