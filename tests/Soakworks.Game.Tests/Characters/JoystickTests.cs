using System.Numerics;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Characters;

public sealed class JoystickTests
{
    private static CharacterRig LoadWithJoystick()
    {
        var rig = new CharacterRig();
        rig.world.Screen.width = 1080;
        rig.world.Screen.height = 1920;
        rig.Load(CharacterMaps.PlayerOnFloor("""{ "prefab": "Joystick" }"""));
        return rig;
    }

    // A press that lands on UI belongs to the UI for its whole life: the joystick never sees it, however far it drags.
    [Fact]
    public void ATouchOnUI_IsIgnored_ATouchElsewhereSteers()
    {
        using var rig = LoadWithJoystick();
        var canvas = UiBuilder.ScreenCanvas("Hud", sortingOrder: 5);
        UiBuilder.Button(canvas.transform, "Speed", () => { }, new Vector2(300, 200)).rectTransform.anchoredPosition = new Vector2(0, -700);
        rig.test.Frames(2);
        var knob = GestureController.Instance!;
        var onButton = new Vector2(540, 960 - 700);

        rig.input.PointerDown(onButton);
        rig.test.Frames(2);
        rig.input.PointerDown(onButton + new Vector2(0, 400));
        rig.test.Step(0.5);
        Assert.Equal(DownType.Up, knob.downType);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        Assert.Equal(0f, rig.player.transform.position.Z, 3);
        rig.input.PointerUp();
        rig.test.Frames(2);

        var start = new Vector2(540, 1200);
        rig.input.PointerDown(start);
        rig.test.Frames(1);
        Assert.Equal(DownType.Down, knob.downType);
        Assert.Equal(1f, GestureBaseController.Instance!.gesture!.alpha);
        Assert.Equal(CommonUnit.ScreenToUIPos(start), GestureBaseController.Instance.clickPos);

        // Pushed further than the base's radius, the knob stops at the radius, in the same direction.
        rig.input.PointerDown(start + new Vector2(0, 500));
        rig.test.Step(0.5);
        Assert.Equal(DownType.Move, knob.downType);
        Assert.Equal((0f, knob.maxRadius), (knob.horizontal, knob.vertical));
        Assert.Equal(CharacterState.Move, rig.player.characterState);
        Assert.True(rig.player.transform.position.Z > 2f);

        rig.input.PointerUp();
        rig.test.Frames(2);
        Assert.Equal(DownType.Up, knob.downType);
        Assert.Equal((0f, 0f), (knob.horizontal, knob.vertical));
        Assert.Equal(0f, GestureBaseController.Instance.gesture.alpha);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
    }

    // On a map with a main screen the joystick moves into the screen's joystick area (under every button), and
    // the base still appears under the finger.
    [Theory]
    [InlineData(540f, 1200f)]
    [InlineData(200f, 500f)]
    public void OnTheMainScreen_TheBaseShowsUnderTheFinger(float x, float y)
    {
        using var rig = new CharacterRig();
        rig.world.Screen.width = 1080;
        rig.world.Screen.height = 1920;
        rig.Load(CharacterMaps.PlayerOnFloor("""{ "prefab": "MainScreen" }, { "prefab": "Joystick" }"""));
        var surface = GestureBaseController.Instance!;
        Assert.Same(Soakworks.Game.Hud.MainScreen.Instance!.gesture!.transform, surface.transform.parent);

        rig.input.PointerDown(new Vector2(x, y));
        rig.test.Frames(2);
        rig.world.UI.UpdateLayout();
        var rect = surface.gesture!.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(x, rect.center.X, 0);
        Assert.Equal(y, rect.center.Y, 0);
        Assert.Equal(1f, surface.gesture.alpha);
    }

    [Fact]
    public void ASecondFinger_StopsThePlayer_AndHidesTheJoystick()
    {
        using var rig = LoadWithJoystick();
        var start = new Vector2(540, 1200);
        rig.input.PointerDown(start);
        rig.test.Frames(1);
        rig.input.PointerDown(start + new Vector2(200, 0));
        rig.test.Frames(3);
        Assert.Equal(CharacterState.Move, rig.player.characterState);

        rig.input.SecondDown(new Vector2(200, 400));
        rig.input.PointerDown(start + new Vector2(220, 0));
        rig.test.Frames(2);
        Assert.Equal(DownType.Up, GestureController.Instance!.downType);
        Assert.Equal(0f, GestureBaseController.Instance!.gesture!.alpha);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
    }

    // Keys and sticks steer through the knob; the direction is turned by the camera's yaw, and the speed does
    // not depend on how far the stick is pushed.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0.2f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, -45f, -0.70710677f, 0.70710677f)]
    [InlineData(1f, 0f, -45f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, -1f, 90f, -1f, 0f)]
    public void MoveAxis_SteersRelativeToTheCamera_AtFullSpeed(float ax, float ay, float cameraYaw, float dx, float dz)
    {
        using var rig = LoadWithJoystick();
        CommonUnit.cameraAngle = new Vector3(50f, cameraYaw, 0f);
        rig.input.moveAxis = new Vector2(ax, ay);
        rig.test.Step(1);
        var from = rig.player.transform.position;
        rig.test.Step(0.5);
        var moved = rig.player.transform.position - from;
        moved.Y = 0f;

        Assert.Equal(5f * 0.5f, moved.Length(), 1);
        var dir = Vector3.Normalize(moved);
        Assert.Equal(dx, dir.X, 2);
        Assert.Equal(dz, dir.Z, 2);
        Assert.Equal(dx, rig.player.transform.forward.X, 2);
        Assert.Equal(dz, rig.player.transform.forward.Z, 2);
        Assert.True(rig.player.animator!.GetBool("IsMove"));

        // The animation follows at the next fixed step (frames of 1/60 s do not all hold one).
        rig.input.moveAxis = Vector2.Zero;
        rig.test.Frames(3);
        Assert.False(rig.player.animator.GetBool("IsMove"));
        Assert.Equal(DownType.Up, GestureController.Instance!.downType);
    }

    // Hiding the joystick (a hire or upgrade presentation) releases it: the player stops even with a finger down.
    [Fact]
    public void HidingTheJoystick_ReleasesIt()
    {
        using var rig = LoadWithJoystick();
        rig.input.moveAxis = new Vector2(0f, 1f);
        rig.test.Frames(3);
        Assert.Equal(CharacterState.Move, rig.player.characterState);

        GestureBaseController.Instance!.gameObject.SetActive(false);
        rig.test.Frames(2);
        Assert.Equal(DownType.Up, GestureController.Instance!.downType);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
    }
    // The joystick's base appears under the finger at any UI scale (its canvas's units follow the scale).
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.8f)]
    public void TheBaseShowsUnderTheFinger_AtEveryUiScale(float scale)
    {
        using var rig = LoadWithJoystick();
        rig.world.UI.uiScale = scale;
        rig.test.Frames(2);
        var at = new Vector2(300, 500);
        rig.input.PointerDown(at);
        rig.test.Frames(2);
        rig.world.UI.UpdateLayout();
        var pad = GestureBaseController.Instance!.gesture!.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(at.X, pad.center.X, 1);
        Assert.Equal(at.Y, pad.center.Y, 1);
        rig.input.PointerUp();
        rig.test.Frames(2);
    }
}
