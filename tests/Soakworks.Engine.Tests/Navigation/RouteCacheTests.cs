using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Randomness;

namespace Soakworks.Engine.Tests.Navigation;

public sealed class RouteCacheTests
{
    // The route a search gives for a pair never changes while the graph stands: make one up from the pair.
    private static List<int> RouteOf(int start, int goal)
    {
        var cells = new List<int>();
        int length = 1 + (start * 31 + goal * 7) % 23;
        for (int i = 0; i < length; i++) cells.Add(start * 1000 + goal * 10 + i);
        return cells;
    }

    [Theory]
    [InlineData(60, 5)]
    [InlineData(25, 40)]
    [InlineData(200, 3)]
    public void ARingOfRoutes_AnswersOnlyWhatItWasGiven_AndKeepsTheNewest(int cells, int routes)
    {
        var cache = new RouteCache(cells, routes);
        var random = new Random(cells * 7 + routes);
        var got = new List<int>();
        int answered = 0;
        for (int step = 0; step < 5000; step++)
        {
            // Most asks go to a few routes, the rest anywhere.
            int spread = random.Next(4) == 0 ? 12 : 3;
            int start = random.Next(spread), goal = random.Next(spread);
            if (random.Next(40) == 0)
            {
                cache.Clear();
                Assert.False(cache.TryGet(start, goal, got));
                continue;
            }
            if (cache.TryGet(start, goal, got))
            {
                Assert.Equal(RouteOf(start, goal), got);
                answered++;
                continue;
            }
            var route = RouteOf(start, goal);
            cache.Add(start, goal, route);
            Assert.InRange(cache.count, 1, routes);
            // The route just kept is there, whatever it pushed out.
            Assert.True(cache.TryGet(start, goal, got));
            Assert.Equal(route, got);
        }
        Assert.True(answered > 400, $"only {answered} answers from the cache");
    }

    [Fact]
    public void ARouteLongerThanTheRing_IsNotKept()
    {
        var cache = new RouteCache(cells: 4, routes: 8);
        cache.Add(1, 2, new List<int> { 1, 2, 3, 4, 5 });
        Assert.False(cache.TryGet(1, 2, new List<int>()));
        Assert.Equal(0, cache.count);
    }

    /// <summary>Routes asked again give the very paths a fresh search gives, through rescans that open and close
    /// ways, with jump points and with plain A*.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void KnownRoutes_GiveWhatAFreshSearchGives_ThroughRescans(int seed, bool jumpPoints)
    {
        var f = new NavFixture(size: 24f, cellSize: 0.5f, agentRadius: 0.2f);
        f.grid.useJumpPoints = jumpPoints;
        var rng = new GameRandom(seed);
        var blocks = f.StrewBlocks(rng, 30, 22f);
        f.graph.Rescan();
        // A few places asked for again and again, as a centre's points are.
        var places = new Vector3[8];
        for (int i = 0; i < places.Length; i++) places[i] = new Vector3(rng.Range(0f, 24f), 0, rng.Range(0f, 24f));
        var kept = new PathResult();
        var fresh = new PathResult();
        for (int round = 0; round < 6; round++)
        {
            for (int q = 0; q < 40; q++)
            {
                var a = places[rng.Range(0, places.Length)];
                var b = places[rng.Range(0, places.Length)];
                f.grid.keepRoutes = true;
                bool found = f.grid.FindPath(a, b, kept);
                f.grid.keepRoutes = false;
                Assert.Equal(f.grid.FindPath(a, b, fresh), found);
                Assert.Equal(fresh.vectorPath, kept.vectorPath);
            }
            f.ToggleSome(rng, blocks, 3);
        }
        Assert.True(f.grid.routeCounts.known > 50, $"only {f.grid.routeCounts.known} routes known before");
    }
}
