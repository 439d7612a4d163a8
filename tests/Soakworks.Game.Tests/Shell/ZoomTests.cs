/*
 * Checks how two-finger pinches and the mouse wheel change the camera's field of view, and when
 * they must leave it alone. Each test builds a ShellRig, sets scripted input, runs frames and
 * compares the field with a number worked out by hand. A pinch multiplies the field by old
 * distance over new distance and a wheel ratio divides it, both held between 15 and 70. A frame
 * goes on from the field and finger distance the last one left, so the order of frames matters.
 */
using System.Numerics;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class ZoomTests
{
    private static readonly Vector2 P0 = new(300, 900);

    /// <summary>
    /// Puts touch 0 at P0 and touch 1 the given distance to its right, then runs one frame, so one
    /// call is one zoom step. A repeated call moves fingers that are already down.
    /// </summary>
    private static void Fingers(ShellRig rig, float distance)
    {
        rig.input.PointerDown(P0);
        rig.input.SecondDown(P0 + new Vector2(distance, 0));
        rig.Frames(1);
    }

    /// <summary>
    /// Allows 0.001 of difference because expected fields come from divisions, but the follow
    /// camera must hold exactly the manager's value. The test without follow cameras therefore does
    /// its own comparison.
    /// </summary>
    private static void AssertField(ShellRig rig, float expected, string because)
    {
        Assert.True(MathF.Abs(expected - rig.main.cameraField) < 1e-3f, $"{because}: field {rig.main.cameraField}, expected {expected}");
        Assert.Equal(rig.main.cameraField, rig.follow.fieldOfView);
    }

    // Finger distances frame by frame from a field of 40 degrees, and the field after each frame.
    public static TheoryData<string, (float distance, float field)[]> Pinches => new()
    {
        { "spreading narrows the view; the first frame only measures", [(200, 40), (400, 20), (500, 16)] },
        { "pinching widens it", [(400, 40), (200, 70), (250, 56)] },
        {
            "the view stops at 70 and the next pinch goes on from 70, not from the unclamped value",
            [(400, 40), (100, 70), (140, 50)]
        },
        {
            "the view stops at 15 and the next spread goes on from 15",
            [(100, 40), (1000, 15), (900, 15f * 1000 / 900)]
        },
        { "fingers on one spot change nothing", [(0, 40), (0, 40), (200, 40), (100, 70)] },
    };

    [Theory]
    [MemberData(nameof(Pinches))]
    public void TwoFingersZoomWithinTheLimits(string because, (float distance, float field)[] frames)
    {
        using var rig = new ShellRig();
        Assert.Equal(ShellRig.StartField, rig.main.cameraField);
        // One rig lives through the whole row. Distances 200, 400, 500 give 40, then 40 * 200 /
        // 400 = 20, then 20 * 400 / 500 = 16.
        for (int i = 0; i < frames.Length; i++)
        {
            Fingers(rig, frames[i].distance);
            AssertField(rig, frames[i].field, $"{because}, frame {i}");
        }
    }

    [Fact]
    public void TheJoystickHidesDuringAZoomAndComesBackWhenAFingerLifts()
    {
        using var rig = new ShellRig();
        var gesture = rig.screen.gesture!;
        Fingers(rig, 200);
        Assert.True(rig.main.isScaling);
        Assert.False(gesture.activeSelf);
        rig.input.SecondUp();
        rig.Frames(1);
        Assert.False(rig.main.isScaling);
        Assert.True(gesture.activeSelf);
    }

    [Fact]
    public void AThirdFingerEndsTheZoomAndTheNextFrameStartsAgainFromTheFirstTwo()
    {
        using var rig = new ShellRig();
        var gesture = rig.screen.gesture!;
        Fingers(rig, 200);
        Fingers(rig, 400);
        AssertField(rig, 20, "spread before the third finger");

        // Touches 0 and 1 stay where they are, so the extra finger alone is what ends the scaling.
        rig.input.FingerDown(2, new Vector2(700, 300));
        rig.Frames(1);
        Assert.False(rig.main.isScaling);
        Assert.True(gesture.activeSelf);
        AssertField(rig, 20, "three fingers do not zoom");

        // Still three fingers: the zoom starts again, measuring touches 0 and 1 as they are now.
        rig.input.SecondDown(P0 + new Vector2(300, 0));
        rig.Frames(1);
        Assert.True(rig.main.isScaling);
        Assert.False(gesture.activeSelf);
        Assert.Equal(300f, rig.main.oldFingerDis, 3);
        AssertField(rig, 20, "a restart only measures");

        // No frame runs between this lift and the new distance, so the zoom meets both at once and
        // still measures from 300.
        rig.input.FingerUp(2);
        Fingers(rig, 600);
        AssertField(rig, 15, "the zoom goes on from the new start distance (300 to 600 halves 20, held at 15)");
        Fingers(rig, 300);
        AssertField(rig, 30, "and back out");
    }

    [Fact]
    public void NoZoomWhileAPanelIsOpen()
    {
        using var rig = new ShellRig();
        var gesture = rig.screen.gesture!;
        // Opened before the fingers go down, so scaling never begins and the joystick stays
        // visible.
        Assert.True(MainManager.TryOpenPanel(UIPanel.Setting));
        Fingers(rig, 200);
        Fingers(rig, 400);
        Assert.False(rig.main.isScaling);
        Assert.True(gesture.activeSelf);
        AssertField(rig, 40, "a pinch over a panel");

        // A zoom that began on the main screen holds still while a panel opens over it.
        Assert.True(MainManager.TryClosePanel(UIPanel.Setting));
        // Sets a start distance of 400. Closing to 200 would give 40 * 400 / 200 = 80, held at 70,
        // so a field still at 40 proves the step was skipped while isScaling stayed true.
        Fingers(rig, 400);
        Assert.True(MainManager.TryOpenPanel(UIPanel.Task));
        Fingers(rig, 200);
        Assert.True(rig.main.isScaling);
        AssertField(rig, 40, "two fingers while another panel is open");
    }

    // Wheel notches as the input layer reports them (a distance ratio) and the field after each frame.
    public static TheoryData<string, (float factor, float field)[]> Wheel => new()
    {
        { "a notch away zooms in, a notch back out", [(1.25f, 32), (0.8f, 40)] },
        { "the wheel stops at 15", [(2f, 20), (2f, 15), (0.5f, 30)] },
        { "and at 70", [(0.5f, 70), (0.5f, 70), (2f, 35)] },
        { "a broken ratio is ignored", [(0f, 40), (-1f, 40), (float.NaN, 40), (float.PositiveInfinity, 40)] },
    };

    [Theory]
    [MemberData(nameof(Wheel))]
    public void TheMouseWheelFeedsTheSameZoom(string because, (float factor, float field)[] frames)
    {
        using var rig = new ShellRig();
        for (int i = 0; i < frames.Length; i++)
        {
            // Set anew before each frame. Ratios 1.25 and 0.8 give 40 / 1.25 = 32 and 32 / 0.8 =
            // 40; at the limit 20 / 2 = 10 is held at 15, and 0.5 then gives 30.
            rig.input.pinchFactor = frames[i].factor;
            rig.Frames(1);
            AssertField(rig, frames[i].field, $"{because}, notch {i}");
        }
    }

    [Fact]
    public void TheWheelDoesNothingWhileAPanelIsOpen()
    {
        using var rig = new ShellRig();
        MainManager.TryOpenPanel(UIPanel.Skin);
        // On the main screen this ratio would take the field from 40 to 20.
        rig.input.pinchFactor = 2f;
        rig.Frames(1);
        AssertField(rig, 40, "wheel over a panel");
    }

    [Fact]
    public void OnAMapWithoutFollowCamerasTheZoomDrivesTheMainCamera()
    {
        using var rig = new ShellRig(followCamera: false);
        Assert.Null(rig.main.mainFollowCamera);
        Fingers(rig, 200);
        Fingers(rig, 400);
        Assert.Equal(20f, rig.main.cameraField, 3);
        Assert.Equal(20f, rig.camera.fieldOfView, 3);
    }
}
