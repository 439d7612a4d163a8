using Soakworks.Cli;
using Soakworks.Engine.Navigation;
using Soakworks.Game.Facilities;
using Soakworks.Headless;

namespace Soakworks.Bench.Navigation;

/// <summary>The first map headless, every area and facility shown as a finished centre shows them, its path graph
/// scanned over all of it.</summary>
internal static class FinishedMap
{
    public static (GameSession session, PathGraph graph) Open()
    {
        var session = new GameSession(GameOptions.Parse(["--headless", "--map", "Scene1", "--seed", "7"], out _)!);
        while (session.world.Clock.time < 5) session.Tick(HeadlessHost.FrameSeconds);
        var world = session.world;
        foreach (var area in world.FindObjectsOfType<Area>())
            if (area.mainModel != null) area.mainModel.SetActive(true);
        foreach (var f in world.FindObjectsOfType<Facility>())
            if (f.mainModel != null) f.mainModel.SetActive(true);
        var graph = PathGraph.For(world) ?? throw new InvalidOperationException("the map has no path graph");
        graph.Rescan();
        return (session, graph);
    }
}
