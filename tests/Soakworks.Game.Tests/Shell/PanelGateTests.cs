/*
 * Checks the gate in MainManager that lets one panel be open at a time, and the Escape key that
 * closes the open panel. The gate's state is curUIPanel, where Main means that no panel is open;
 * TryOpenPanel and TryClosePanel change it and answer whether they did. These members are static
 * but act on the current world, so tests with two rigs must call MakeCurrent before they use the
 * gate. Escape runs the close action registered for the open panel, and that action has to call
 * the gate itself.
 */
using Soakworks.Engine.Input;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Hud;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class PanelGateTests
{
    // Each step: open or close a panel; the result the gate answers and the panel open afterwards.
    public static TheoryData<string, (bool open, UIPanel panel, bool accepted, UIPanel after)[]> Sequences => new()
    {
        {
            "a panel opens from the main screen and closes with its own value",
            [(true, UIPanel.Setting, true, UIPanel.Setting), (false, UIPanel.Setting, true, UIPanel.Main)]
        },
        {
            "opening while another panel is open does nothing",
            [(true, UIPanel.Task, true, UIPanel.Task), (true, UIPanel.Skin, false, UIPanel.Task), (true, UIPanel.Task, false, UIPanel.Task)]
        },
        {
            "closing a panel that is not the open one does nothing",
            [(true, UIPanel.SignIn, true, UIPanel.SignIn), (false, UIPanel.Map, false, UIPanel.SignIn), (false, UIPanel.SignIn, true, UIPanel.Main)]
        },
        {
            "closing on the main screen does nothing, and Main is no panel to open",
            [(false, UIPanel.Investor, false, UIPanel.Main), (true, UIPanel.Main, false, UIPanel.Main), (false, UIPanel.Main, false, UIPanel.Main)]
        },
        {
            "a closed panel can open again, and then another one after it",
            [(true, UIPanel.Gashapon, true, UIPanel.Gashapon), (false, UIPanel.Gashapon, true, UIPanel.Main),
             (true, UIPanel.StaffUpgrade, true, UIPanel.StaffUpgrade)]
        },
    };

    /// <summary>
    /// Each sequence runs in one rig, so a step starts from the panel the step before it left open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void OnePanelAtATime(string because, (bool open, UIPanel panel, bool accepted, UIPanel after)[] steps)
    {
        using var rig = new ShellRig();
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        for (int i = 0; i < steps.Length; i++)
        {
            var (open, panel, accepted, after) = steps[i];
            bool got = open ? MainManager.TryOpenPanel(panel) : MainManager.TryClosePanel(panel);
            Assert.True(accepted == got, $"{because}: step {i} answered {got}");
            // The state is checked after refusals too, because a refused call must leave the open
            // panel as it was.
            Assert.Equal(after, MainManager.curUIPanel);
        }
    }

    [Fact]
    public void ANewMapStartsOnTheMainScreen()
    {
        using var rig = new ShellRig();
        // A panel is left open on purpose, so that the new scene has something to reset.
        Assert.True(MainManager.TryOpenPanel(UIPanel.Setting));
        rig.world.Scenes.Register("Scene2", static _ =>
            PrefabLibrary.Find(MainScreenPrefab.PrefabName)!.Build(Placement.Empty(MainScreenPrefab.PrefabName), null));
        rig.world.Scenes.LoadSceneNow("Scene2");
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        // The new scene brings its own manager; a reference kept from before the load points to
        // the old one.
        Assert.NotSame(rig.main, MainManager.Instance);
    }
}

/// <summary>
/// Covers the Escape key's path to the registered close actions, and the separation of two worlds.
/// </summary>
public sealed class EscapeClosesPanelTests
{
    [Fact]
    public void Escape_PressesTheOpenPanelsCloseButton_AndNothingOnTheMainScreen()
    {
        using var rig = new ShellRig();
        int settingCloses = 0, taskCloses = 0;
        // This action closes through the gate, as a real panel does. The Task action just counts,
        // which shows whether Escape reaches a panel that is not open.
        rig.main.RegisterPanelClose(UIPanel.Setting, () => { settingCloses++; MainManager.TryClosePanel(UIPanel.Setting); });
        rig.main.RegisterPanelClose(UIPanel.Task, () => taskCloses++);

        // On the main screen the key finds no panel to close, so both counts stay at zero.
        Press(rig);
        Assert.Equal((0, 0), (settingCloses, taskCloses));

        Assert.True(MainManager.TryOpenPanel(UIPanel.Setting));
        Press(rig);
        Assert.Equal((1, 0), (settingCloses, taskCloses));
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);

        // Held down, the key acts once.
        Assert.True(MainManager.TryOpenPanel(UIPanel.Setting));
        rig.input.Hold(Key.Escape);
        // Three frames with the key down bring the count from 1 to 2, not to 4, so the action
        // follows the press and not the held state.
        rig.Frames(3);
        rig.input.Release(Key.Escape);
        rig.Frames(1);
        Assert.Equal(2, settingCloses);
    }

    /// <summary>
    /// The frame after the release lets the game see the key up, so that the next call counts as a
    /// new press.
    /// </summary>
    private static void Press(ShellRig rig)
    {
        rig.input.Hold(Key.Escape);
        rig.Frames(1);
        rig.input.Release(Key.Escape);
        rig.Frames(1);
    }
    // Two games in one thread: each world keeps its own managers, panel gate and camera angle.
    [Fact]
    public void TwoWorlds_KeepTheirOwnManagersAndGate()
    {
        using var a = new ShellRig();
        using var b = new ShellRig();
        b.world.MakeCurrent();
        Assert.True(MainManager.TryOpenPanel(UIPanel.Setting));
        // Kept for later, because MainManager.Instance answers for whichever world is current.
        var mainB = MainManager.Instance;

        a.world.MakeCurrent();
        Assert.Same(a.main, MainManager.Instance);
        Assert.NotSame(mainB, MainManager.Instance);
        // The panel opened in the other world must not show here.
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        a.Frames(1);

        b.world.MakeCurrent();
        // Running a frame of the first world must leave this world's open panel alone.
        Assert.Equal(UIPanel.Setting, MainManager.curUIPanel);
        Assert.Same(b.main, mainB);
    }
}
