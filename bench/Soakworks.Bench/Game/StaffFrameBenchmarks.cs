using Soakworks.Game.Staff;
using Soakworks.Headless;

namespace Soakworks.Bench.Game;

/// <summary>
/// The first map's steady frame with all three waiters hired and carrying (the rest as in
/// <see cref="Scene1FrameBenchmarks"/>: the bot playing, 40 customers on the floor). Goals: at most 0.3 ms and
/// 0 bytes per frame.
/// </summary>
public class StaffFrameBenchmarks : Scene1FrameBenchmarks
{
    private protected override void AfterWarmUp(GameSession session)
    {
        var staff = StaffManager.Instance!;
        for (int i = 0; i < 3; i++)
            if (Soakworks.Game.Characters.CharacterManager.Instance!.IsWaiterHired(i) is false) staff.HireWaiter(i);
        // A minute for the shots to end and the waiters to settle into their rounds.
        double until = session.world.Clock.time + 60;
        while (session.world.Clock.time < until) session.Tick(HeadlessHost.FrameSeconds);
        int working = 0;
        for (int i = 0; i < 3; i++)
            if (staff.WaiterOf(i) is { } w && w.gameObject.activeInHierarchy && (w.tarPoint != null || w.handItemList.Count > 0)) working++;
        Console.WriteLine($"// waiters working: {working}");
    }
}
