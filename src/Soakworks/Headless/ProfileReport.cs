using System.Text.Json.Nodes;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Navigation;

namespace Soakworks.Headless;

/// <summary>The <c>profile</c> part of the run report (<c>--profile</c>): sections of the frame and the slowest frames.</summary>
internal static class ProfileReport
{
    public static JsonObject ToJson(FrameProfiler p, Engine.Core.World world)
    {
        var sections = new JsonObject();
        foreach (var (name, avg, max) in p.Sections().OrderByDescending(s => s.averageMs))
            sections[name] = new JsonObject { ["avgMs"] = Math.Round(avg, 5), ["maxMs"] = Math.Round(max, 3) };
        var slow = new JsonArray();
        foreach (var f in p.slowest)
        {
            var parts = new JsonObject();
            foreach (var (name, ms) in f.sections)
                if (ms >= 0.05) parts[name] = Math.Round(ms, 2);
            slow.Add((JsonNode)new JsonObject
            {
                ["frame"] = f.frame,
                ["gameTime"] = Math.Round(f.gameTime, 2),
                ["ms"] = Math.Round(f.ms, 2),
                ["sections"] = parts,
                ["gc"] = new JsonArray(f.gen0, f.gen1, f.gen2),
                ["allocatedBytes"] = f.allocatedBytes,
                ["slowestHook"] = f.slowestHook,
                ["slowestHookMs"] = Math.Round(f.slowestHookMs, 2),
            });
        }
        var routes = PathGraph.For(world)?.grid.routeCounts ?? default;
        return new JsonObject
        {
            ["frames"] = p.frames,
            // UI trees laid out per frame on average (a tree in which nothing changed keeps its last layout).
            ["uiTreesLaidOutPerFrame"] = Math.Round((double)world.UI.laidOutCanvasCount / Math.Max(1, p.frames), 2),
            // Routes answered from those found before, and routes searched (the graph forgets them when it changes).
            ["routesKnown"] = routes.known,
            ["routesSearched"] = routes.searched,
            ["sections"] = sections,
            ["slowest"] = slow,
        };
    }
}
