/*
 * Checks that PanelAnimation scales a panel up to the size its view asks for and back down to zero
 * within 0.1 seconds, and that a close can be reversed by an open.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class PanelAnimationTests
{
    [Theory]
    [InlineData(1080, 1920, false, 1f)]
    [InlineData(1536, 2048, false, 4f / 3f)]
    [InlineData(1536, 2048, true, 1f)]
    [InlineData(1080, 2400, false, 0.8f)]
    [InlineData(1080, 2400, true, 0.8f)]
    public void PanelsOpenToTheirScaleAndCloseToNothingInATenthOfARealSecond(int width, int height, bool small, float scale)
    {
        using var rig = new ShellRig(width: width, height: height);
        // With game time stopped, the animation can finish only if it runs on real time.
        rig.world.Clock.timeScale = 0f;
        var panel = new GameObject("SettingPanel").transform;
        panel.localScale = Vector3.Zero;

        PanelAnimation.Open(panel, small);
        rig.Step(0.1);
        Assert.True(Vector3.Distance(new Vector3(scale), panel.localScale) < 1e-4f, $"open at {panel.localScale}");

        int closed = 0;
        PanelAnimation.Close(panel, _ => closed++, 0);
        // Halfway through, the callback must not have run yet; it comes once, when the scale has
        // reached zero.
        rig.Step(0.05);
        Assert.Equal(0, closed);
        rig.Step(0.05);
        Assert.Equal(Vector3.Zero, panel.localScale);
        Assert.Equal(1, closed);

        // Opening again while it closes turns it round.
        PanelAnimation.Close(panel);
        PanelAnimation.Open(panel, small);
        // The extra 0.02 seconds leave room for the turn.
        rig.Step(0.12);
        Assert.True(Vector3.Distance(new Vector3(scale), panel.localScale) < 1e-4f);
    }
}
