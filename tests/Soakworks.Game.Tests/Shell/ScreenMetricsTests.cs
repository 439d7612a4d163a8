/*
 * Checks how a view size becomes the UI width and the two panel scales, first by direct
 * calculation and then through the statics that a loaded map sets.
 */
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class ScreenMetricsTests
{
    [Theory]
    [InlineData(1080, 2400, 864f, 0.8f, 0.8f)]
    [InlineData(1536, 2048, 1440f, 4f / 3f, 1f)]
    [InlineData(1080, 1920, 1080f, 1f, 1f)]
    [InlineData(540, 960, 1080f, 1f, 1f)]
    [InlineData(1920, 1080, 3413.3333f, 3.1604938f, 1f)]
    // A minimized window reports no size: the reference portrait screen stands in rather than a division by zero.
    [InlineData(0, 0, 1080f, 1f, 1f)]
    [InlineData(800, 0, 1080f, 1f, 1f)]
    public void TheViewSizeGivesTheUIWidthAndPanelScales(int width, int height, float wide, float large, float small)
    {
        // For 1536x2048 the width is 1920 * 1536 / 2048 = 1440 units, the large scale is 1440 /
        // 1080 = 4/3, and the small scale is the same value capped at 1.
        var s = ScreenScales.For(width, height);
        Assert.Equal(wide, s.screenWide, 3);
        Assert.Equal(large, s.UIScale_L, 5);
        Assert.Equal(small, s.UIScale_S, 5);
    }

    [Fact]
    public void TheConfigOfAMapSetsTheStaticsFromTheGameView()
    {
        using var rig = new ShellRig(width: 1080, height: 2400);
        Assert.Equal(864f, Config.screenWide, 3);
        Assert.Equal(0.8f, Config.UIScale_L, 5);
        Assert.Equal(0.8f, Config.UIScale_S, 5);
    }
}
