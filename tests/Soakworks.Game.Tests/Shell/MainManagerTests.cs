/*
 * Tests MainManager on a full ShellRig: speed buttons, side bars, the joystick and label camera
 * switches, objects held back until the meta-game starts, passing cars and camera blend data. Most
 * tests change the clock or call a switch, step the rig and read the scene back. Whether a feature
 * runs on real or game time matters throughout, so several tests freeze or speed up the clock
 * first. Scene objects and services that must exist at load go in through the rig's callbacks.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class MainManagerTests
{
    /// <summary>
    /// The handlers are found by name through reflection, so renaming one makes GetMethod return
    /// null and the test fail.
    /// </summary>
    [Theory]
    [InlineData("NomalSpeedBtnOnclick", 1f)]
    [InlineData("DoubleSpeedBtnOnclick", 2f)]
    [InlineData("ThirdSpeedBtnOnclick", 3f)]
    public void TheSpeedButtonsSetTheTimeScale(string handler, float scale)
    {
        using var rig = new ShellRig();
        // Starts from a scale that no button sets, so a handler that does nothing cannot pass.
        rig.world.Clock.timeScale = 0.5f;
        typeof(MainManager).GetMethod(handler)!.Invoke(rig.main, null);
        Assert.Equal(scale, rig.world.Clock.timeScale);
    }

    /// <summary>
    /// The highlight follows the clock's scale rather than the last press: scales 1, 2 and 3 light
    /// buttons 0, 1 and 2, and a scale without a button, such as 0, gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 3f)]
    public void PressingASpeedButtonOnTheScreenSetsTheScaleAndHighlightsIt(int index, float scale)
    {
        using var rig = new ShellRig();
        var speed = rig.screen.speedButtons!;
        Assert.Equal(0, speed.activeIndex);
        Tap(rig, speed.buttons[index]!);
        Assert.Equal(scale, rig.world.Clock.timeScale);
        Assert.Equal(index, speed.activeIndex);
        Assert.Contains("sound click", rig.audio.calls);

        // An advertisement's reset to 1 moves the highlight back by itself.
        rig.world.Clock.timeScale = 0f;
        rig.Frames(1);
        Assert.Equal(-1, speed.activeIndex);
        rig.world.Clock.timeScale = 1f;
        rig.Frames(1);
        Assert.Equal(0, speed.activeIndex);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the UI sees the pointer go down before
    /// it comes up.
    /// </summary>
    private static void Tap(ShellRig rig, Button button)
    {
        var at = button.rectTransform.screenRect.center;
        rig.input.PointerDown(at);
        rig.Frames(1);
        rig.input.PointerUp();
        rig.Frames(1);
    }

    /// <summary>
    /// The recorded bar positions are the resting places the slide tests rely on. Left is positive
    /// and right negative because each is measured from its own edge.
    /// </summary>
    [Fact]
    public void ComingIntoPlayRecordsTheBarsTheFieldAndTheCameraAngle()
    {
        using var rig = new ShellRig();
        Assert.Equal(rig.screen.leftBar!.GetComponent<RectTransform>()!.anchoredPosition.X, rig.main.leftPos);
        Assert.Equal(rig.screen.rightBar!.GetComponent<RectTransform>()!.anchoredPosition.X, rig.main.rightPos);
        Assert.True(rig.main.leftPos > 0 && rig.main.rightPos < 0, $"the bars sit inside the two edges: {rig.main.leftPos}, {rig.main.rightPos}");
        Assert.Equal(ShellRig.StartField, rig.main.cameraField);
        Assert.Same(rig.follow, rig.main.mainFollowCamera);
        Assert.True(Vector3.Distance(ShellRig.CameraAngle, CommonUnit.cameraAngle) < 1e-3f, $"camera angle {CommonUnit.cameraAngle}");
    }

    /// <summary>
    /// Starting the meta-game shows the desk and the machine and enables the floor's unlock
    /// collider. Switching the manager off and on hides the two objects again, and StartOthers
    /// brings them back.
    /// </summary>
    [Fact]
    public void TheStaffDeskAndCapsuleMachineHideUntilTheMetaGameStarts()
    {
        BoxCollider? zone = null;
        using var rig = new ShellRig(extra: r =>
        {
            r.main.staffDesk = new GameObject("StaffDesk");
            r.main.gashaponMachine = new GameObject("GashaponMachine");
            zone = new GameObject("FloorUnlockZone").AddComponent<BoxCollider>();
            zone.isTrigger = true;
            zone.enabled = false;
            r.main.floorUnlockModels.Add(zone);
        });
        // No tutorial exists, so the meta-game started as the map came into play; no later feature exists either.
        Assert.True(rig.main.staffDesk!.activeSelf);
        Assert.True(rig.main.gashaponMachine!.activeSelf);
        Assert.True(zone!.enabled);

        rig.main.enabled = false;
        rig.main.enabled = true;
        Assert.False(rig.main.staffDesk.activeSelf);
        Assert.False(rig.main.gashaponMachine.activeSelf);
        rig.main.StartOthers();
        Assert.True(rig.main.staffDesk.activeSelf);
        Assert.True(rig.main.gashaponMachine.activeSelf);
        Assert.Equal(0, rig.world.Lifecycle.exceptionCount);
    }

    /// <summary>
    /// The clock stands still, so the slide can only advance on real time. Each bar moves 500 units
    /// outward, left to minus and right to plus, and must return to exactly where it began.
    /// </summary>
    [Fact]
    public void TheSideBarsSlideOutAndBackInRealTime()
    {
        using var rig = new ShellRig();
        var left = rig.screen.leftBar!.transform;
        var right = rig.screen.rightBar!.transform;
        float l = left.localPosition.X, r = right.localPosition.X;

        rig.world.Clock.timeScale = 0f;
        MainManager.LeftRightBarDisplayEnable(false);
        rig.Step(0.1);
        Assert.Equal(l - 500f, left.localPosition.X, 3);
        Assert.Equal(r + 500f, right.localPosition.X, 3);

        MainManager.LeftRightBarDisplayEnable(true);
        rig.Step(0.1);
        Assert.Equal(l, left.localPosition.X, 3);
        Assert.Equal(r, right.localPosition.X, 3);

        // Out and at once in again: the slide out is killed, the bars end where they rest.
        MainManager.LeftRightBarDisplayEnable(false);
        rig.Frames(2);
        MainManager.LeftRightBarDisplayEnable(true);
        rig.Step(0.2);
        Assert.Equal(l, left.localPosition.X, 3);
        Assert.Equal(r, right.localPosition.X, 3);

        // Out, the UI made larger (the view narrower in units), and in again: they come back to the view's edges.
        MainManager.LeftRightBarDisplayEnable(false);
        rig.Step(0.2);
        rig.world.UI.uiScale = 1.5f;
        MainManager.LeftRightBarDisplayEnable(true);
        rig.Step(0.2);
        // leftPos is in UI units, so multiplying by the UI scale gives pixels, the unit of
        // screenRect. The right bar is expected at the same inset from the other edge.
        float inset = rig.main.leftPos * rig.world.UI.scale;
        Assert.Equal(inset, rig.screen.leftBar!.GetComponent<RectTransform>()!.screenRect.xMin, 1);
        Assert.Equal(rig.world.Screen.width - inset, rig.screen.rightBar!.GetComponent<RectTransform>()!.screenRect.xMax, 1);
    }

    /// <summary>
    /// The first three calls run before this test has built a manager and must simply return.
    /// </summary>
    [Fact]
    public void TheJoystickAndLabelCameraSwitchesWorkWithAndWithoutAManager()
    {
        MainManager.GestureDisplayEnable(false);
        MainManager.WorldUICameraEnable(false);
        MainManager.LeftRightBarDisplayEnable(false);

        using var rig = new ShellRig();
        MainManager.GestureDisplayEnable(false);
        Assert.False(rig.screen.gesture!.activeSelf);
        MainManager.GestureDisplayEnable(true);
        Assert.True(rig.screen.gesture.activeSelf);

        // A price label in front of the camera is drawn only while the label camera is on.
        var anchor = new GameObject("Price", rig.camera.transform).transform;
        anchor.localPosition = new System.Numerics.Vector3(0, 0, 10); // wherever the camera goes, in front of it
        var label = Soakworks.Engine.UI.UiBuilder.WorldCanvas(anchor, System.Numerics.Vector3.Zero, new System.Numerics.Vector2(100, 40));
        // visibleLastPass describes the latest drawn frame, so a frame has to run after each
        // switch before it is read.
        rig.Frames(1);
        Assert.True(label.visibleLastPass);
        MainManager.WorldUICameraEnable(false);
        rig.Frames(1);
        Assert.False(rig.main.worldUICamrea!.activeSelf);
        Assert.False(label.visibleLastPass);
        MainManager.WorldUICameraEnable(true);
        rig.Frames(1);
        Assert.True(label.visibleLastPass);
    }

    /// <summary>
    /// Cars counts by the name "Car", so the prefab must keep giving that name.
    /// </summary>
    private static readonly Prefab Car = new("Car", static parent => new GameObject("Car", parent));

    /// <summary>
    /// Sets up the templates and two car points, at x = -20 and x = 20, before the map comes into
    /// play.
    /// </summary>
    private static ShellRig Traffic(string scene, bool withCars) => new(scene, r =>
    {
        // The main screen brings the game's car model when there is one; "without car models" means none at all.
        if (!withCars) r.common.carTemplates.Clear();
        if (withCars) r.common.carTemplates.Add(Car);
        for (int i = 0; i < 2; i++)
        {
            var p = new GameObject("CarPoint" + i);
            p.transform.position = new Vector3(-20 + 40 * i, 0, 30);
            r.main.carPoints.Add(p);
        }
    });

    /// <summary>
    /// Counts cars as children of the car points, so a car parented elsewhere would not be seen.
    /// </summary>
    private static int Cars(ShellRig rig)
    {
        int n = 0;
        foreach (var p in rig.main.carPoints)
            for (int i = 0; i < p.transform.childCount; i++)
                if (p.transform.GetChild(i).gameObject.name == "Car") n++;
        return n;
    }

    /// <summary>
    /// At double speed 0.95 real seconds are 1.9 game seconds, too early for a car. By 3.1 game
    /// seconds the first must be there, and by 6.1 the second, as two gaps take 4 to 6.
    /// </summary>
    [Fact]
    public void CarsArriveOnTheFirstMapEveryTwoToThreeGameSeconds()
    {
        using var rig = Traffic("Scene1", withCars: true);
        rig.world.Clock.timeScale = 2f;
        rig.Step(0.95);
        Assert.Equal(0, Cars(rig));
        rig.Step(0.6);
        Assert.Equal(1, Cars(rig));
        rig.Step(1.5);
        Assert.Equal(2, Cars(rig));
    }

    /// <summary>
    /// Ten seconds leave room for several of the first map's gaps, so a count of zero means no
    /// traffic and not a late car.
    /// </summary>
    [Theory]
    [InlineData("Scene2", true)]
    [InlineData("Scene1", false)]
    public void NoCarsOnTheSecondMapOrWithoutCarModels(string scene, bool withCars)
    {
        using var rig = Traffic(scene, withCars);
        rig.Step(10);
        Assert.Equal(0, Cars(rig));
        Assert.Equal(0, rig.world.Lifecycle.exceptionCount);
    }

    /// <summary>
    /// The rows are a valid rule, a negative time, text that is not JSON and no file at all. In the
    /// last three customBlends stays null; the two broken files must also leave a log message that
    /// names CameraBlends.
    /// </summary>
    [Theory]
    [InlineData("[{ \"from\": \"*\", \"to\": \"StaffCamera\", \"style\": \"Linear\", \"time\": 0.3 }]", true)]
    [InlineData("[{ \"from\": \"*\", \"to\": \"StaffCamera\", \"time\": -1 }]", false)]
    [InlineData("{ not json", false)]
    [InlineData(null, false)]
    public void TheCameraBlendsAreADataAssetAndABrokenOneKeepsTheDefault(string? json, bool installed)
    {
        // Each run has its own assets folder, with the file at the path the loader looks under.
        var assets = Directory.CreateTempSubdirectory("soakworks-blends").FullName;
        try
        {
            if (json != null)
            {
                Directory.CreateDirectory(Path.Combine(assets, "data", "Data"));
                File.WriteAllText(Path.Combine(assets, "data", "Data", "CameraBlends.json"), json);
            }
            Soakworks.Engine.Diagnostics.Log.ClearRecent();
            // The loader has to be registered before the map loads, since the blends are read
            // during that load. The rig is disposed at the end of the try block, before finally
            // deletes the folder.
            using var rig = new ShellRig(beforeLoad: w => w.Services.Set(new Soakworks.Engine.Assets.AssetLoader(assets)));
            var blends = rig.brain.customBlends;
            Assert.Equal(installed, blends != null);
            // The rule's "*" must match MainFollowCamera, giving 0.3 rather than the default blend
            // passed as the fallback.
            if (blends != null)
                Assert.Equal(0.3f, blends.GetBlend("MainFollowCamera", "StaffCamera", rig.brain.defaultBlend).time, 5);
            else if (json != null)
                Assert.Contains(Soakworks.Engine.Diagnostics.Log.Recent, m => m.Contains("CameraBlends", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Reads the game's real asset folder, so a mistake in the actual blend file, or an empty rule
    /// list, fails here.
    /// </summary>
    [Fact]
    public void TheShippedCameraBlendsRead()
    {
        var root = Soakworks.Engine.Assets.AssetLoader.FindAssetsRoot();
        Assert.NotNull(root);
        using var rig = new ShellRig(beforeLoad: w => w.Services.Set(new Soakworks.Engine.Assets.AssetLoader(root!)));
        Assert.NotNull(rig.brain.customBlends);
        Assert.NotEmpty(rig.brain.customBlends!.rules);
    }
}
