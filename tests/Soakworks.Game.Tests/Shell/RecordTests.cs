/*
 * Checks the Record component, whose letter keys hide and show the canvases and the debug buttons
 * when the debug aids are on. Rig builds a game with the aids on or off and puts a plain object in
 * place of the debug buttons, so a test can watch its active state. Press then sends the keys of
 * one frame at a time. The last test keeps the real debug buttons and follows a click into the
 * wallet.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Game.Tests.Fixtures;
using Record = Soakworks.Game.Shell.Record;

namespace Soakworks.Game.Tests.Shell;

public sealed class RecordTests
{
    // Keys pressed in one frame, and whether the canvases and the debug buttons show afterwards.
    public static TheoryData<string, Key[][], bool, bool> Presses => new()
    {
        { "A hides the canvases", [[Key.A]], false, true },
        { "W hides the debug buttons", [[Key.W]], true, false },
        { "D after A and W shows both again", [[Key.A], [Key.W], [Key.D]], true, true },
        { "A wins over D pressed in the same frame", [[Key.A, Key.D]], false, true },
        { "W wins over D pressed in the same frame", [[Key.D, Key.W]], true, false },
        { "other letters do nothing", [[Key.S], [Key.Q]], true, true },
    };

    private static (ShellRig rig, Record record, GameObject cheats) Rig(bool dev)
    {
        GameObject? cheats = null;
        // The extra callback runs while the rig is being built, which is why the object can be
        // returned below as not null.
        var rig = new ShellRig(dev: dev, extra: r =>
        {
            cheats = new GameObject("CheatBtns");
            r.root.GetComponentInChildren<Record>(includeInactive: true)!.cheatBtns = cheats;
        });
        // The rig is handed over undisposed; the caller has to dispose it.
        return (rig, RecordOf(rig), cheats!);
    }

    private static Record RecordOf(ShellRig rig) => rig.root.GetComponentInChildren<Record>(includeInactive: true)!;

    private static void Press(ShellRig rig, Key[] keys)
    {
        // All keys go down before the frame runs, so keys in one array count as pressed together
        // and their order in it does not matter.
        foreach (var k in keys) rig.input.Hold(k);
        rig.Frames(1);
        foreach (var k in keys) rig.input.Release(k);
        rig.Frames(1);
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void WithTheDebugAidsOnTheKeysHideAndShowTheUI(string because, Key[][] frames, bool canvases, bool cheatButtons)
    {
        var (rig, record, cheats) = Rig(dev: true);
        using (rig)
        {
            // Assert.All passes on an empty list, so the count is checked first.
            Assert.Equal(2, record.canvases.Count);
            foreach (var keys in frames) Press(rig, keys);
            Assert.All(record.canvases, c => Assert.True(c.enabled == canvases, because));
            Assert.True(cheats.activeSelf == cheatButtons, because);
        }
    }

    [Fact]
    public void WithoutTheDebugAidsTheLetterKeysAreThePlayers()
    {
        var (rig, record, cheats) = Rig(dev: false);
        using (rig)
        {
            Assert.False(cheats.activeSelf, "no debug buttons in a normal run");
            // A would hide the canvases and D would show them and the debug buttons; with the aids
            // off, neither may change anything.
            Press(rig, [Key.A]);
            Press(rig, [Key.D]);
            Assert.All(record.canvases, c => Assert.True(c.enabled));
            Assert.False(cheats.activeSelf);
        }
    }

    [Fact]
    public void TheMoneyButtonOfTheDebugAidsPaysIntoTheWallet()
    {
        using var rig = new ShellRig(dev: true);
        var cheats = RecordOf(rig).cheatBtns!;
        Assert.True(cheats.activeSelf);
        rig.Frames(1);
        var button = cheats.GetComponentInChildren<Soakworks.Engine.UI.Button>()!;
        rig.input.PointerDown(button.rectTransform.screenRect.center);
        rig.Frames(1);
        rig.input.PointerUp();
        rig.Frames(1);
        var wallet = Soakworks.Game.Economy.AssetManager.Instance!;
        // The start balance of 80 plus 1000 from the button.
        Assert.Equal(1080, wallet.moneyCount);
        // The shown balance runs after the real one, so time must pass before the two agree.
        rig.Step(2.5);
        Assert.Equal(1080, wallet.showMoneyCount);
        Assert.True(wallet.CheckInvariant());
    }
}
