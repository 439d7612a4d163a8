/*
 * Checks the squeeze that a button with a BtnAni component plays when pressed. Pressable picks the
 * button and sets its X scale, Press sends the pointer down and runs one frame, and Watch samples
 * the scale once per frame afterwards. Press leaves the pointer down, so each test releases it
 * itself before watching.
 */
using System.Numerics;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Services;

public sealed class BtnAniTests
{
    private static Button Pressable(ShellRig rig, float xScale)
    {
        var button = rig.screen.speedButtons!.buttons[1]!;
        Assert.NotNull(button.gameObject.GetComponent<BtnAni>());
        // With a pressedScale of 1 the button adds no press scaling of its own, so the scale
        // measured later comes from BtnAni alone.
        Assert.Equal(1f, button.pressedScale);
        button.transform.localScale = new Vector3(xScale, 1, 1);
        rig.Frames(1);
        return button;
    }

    private static void Press(ShellRig rig, Button button)
    {
        rig.input.PointerDown(button.rectTransform.screenRect.center);
        rig.Frames(1);
    }

    /// <summary>The button's scale frame by frame for <paramref name="seconds"/>.</summary>
    private static List<Vector3> Watch(ShellRig rig, Button button, double seconds)
    {
        var seen = new List<Vector3>();
        // Rounds up to whole frames at 60 per second: 0.25 s gives 15 samples.
        for (int i = 0; i < Math.Ceiling(seconds * 60); i++)
        {
            rig.Frames(1);
            seen.Add(button.transform.localScale);
        }
        return seen;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void APressSqueezesTo0Point9AndBackInTwoTenthsOfARealSecond(float xScale, float sign)
    {
        using var rig = new ShellRig();
        // A stopped game clock leaves only real time to drive the squeeze.
        rig.world.Clock.timeScale = 0f;
        var button = Pressable(rig, xScale);
        Press(rig, button);
        rig.input.PointerUp();
        var seen = Watch(rig, button, 0.25);
        Assert.Equal(0.9f, seen.Min(v => v.Y), 3);
        // A mirrored button must stay mirrored: at X scale -1 the lowest point is (-0.9, 0.9,
        // 0.9).
        Assert.All(seen, v => Assert.True(MathF.Sign(v.X) == sign && MathF.Abs(v.X) == v.Y && v.Y == v.Z, $"scale {v}"));
        Assert.Equal(new Vector3(sign, 1f, 1f), seen[^1]);
        // Press has already run one frame, so index 4 is the sixth frame after pointer down, about
        // 0.1 s.
        int lowest = seen.FindIndex(v => MathF.Abs(v.Y - 0.9f) < 1e-3f);
        Assert.InRange(lowest, 4, 7);
    }

    [Fact]
    public void PressingAgainRestartsTheSqueezeFromWhereTheButtonIs()
    {
        using var rig = new ShellRig();
        var button = Pressable(rig, -1f);
        Press(rig, button);
        rig.input.PointerUp();
        rig.Step(0.05);
        float mid = button.transform.localScale.Y;
        Assert.InRange(mid, 0.9f, 0.999f);
        Press(rig, button);
        rig.input.PointerUp();
        var seen = Watch(rig, button, 0.3);
        // A restart that first jumped back to full size would make this sample larger than mid.
        Assert.True(seen[0].Y <= mid, "the second squeeze starts where the first one was");
        Assert.Equal(0.9f, seen.Min(v => v.Y), 3);
        Assert.Equal(new Vector3(-1f, 1f, 1f), seen[^1]);
    }
}
