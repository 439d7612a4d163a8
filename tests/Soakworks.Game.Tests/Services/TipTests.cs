/*
 * Tests two kinds of notice: tip lines that rise and vanish, and a window that pops up with an
 * item's picture. Rig builds a shell whose texts name their own TipType, and Lines finds the tip
 * lines still alive. The tests call the static Tip methods, step the rig and read positions,
 * scales, sounds and haptic pulses. Both animations must keep real time, so they are repeated with
 * the game clock stopped, normal and fast.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Haptics;
using Soakworks.Engine.Localization;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Services;

public sealed class TipTests
{
    /// <summary>
    /// The localizer is registered before the shell loads and has one entry per TipType, such as
    /// "text of Owned", so a line's text reveals which kind was looked up.
    /// </summary>
    private static ShellRig Rig() => new(beforeLoad: w =>
    {
        var localizer = new Localizer();
        var terms = new Dictionary<string, string>();
        foreach (var type in Enum.GetValues<TipType>()) terms[Tip.TermOf(type)!] = "text of " + type;
        localizer.AddTable("English", terms);
        w.Services.Set(localizer);
    });

    private static List<GameObject> Lines(Tip tip)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < tip.transform.childCount; i++)
        {
            var go = tip.transform.GetChild(i).gameObject;
            // Skips children with other names and lines already destroyed, so the count covers
            // only live tip lines.
            if (go.name == "TipImg" && !go.destroyed) list.Add(go);
        }
        return list;
    }

    [Theory]
    [InlineData(TipType.NoEnoughMoney, "StrTipNoEnoughMoney", true)]
    [InlineData(TipType.SignedIn, "StrTipSignedIn", true)]
    [InlineData(TipType.HirePrevious, "StrTipHirePrevious", true)]
    [InlineData(TipType.NoYet, "StrTipNoYet", true)]
    [InlineData(TipType.PreviousQuests, "StrTipPreviousQuests", true)]
    [InlineData(TipType.LoadingAD, "StrTipLoadingAD", true)]
    [InlineData(TipType.Owned, "StrTipOwned", false)]
    [InlineData(TipType.WaitUpdate, "StrTipWaitUpdate", true)]
    public void EachKindShowsItsLocalizedTermWithTheWarningUnlessOwned(TipType type, string term, bool warns)
    {
        using var rig = Rig();
        Assert.Equal(term, Tip.TermOf(type));
        Tip.ShowTip(type);
        var line = Assert.Single(Lines(Tip.Instance!));
        Assert.Equal("text of " + type, line.GetComponentInChildren<Text>()!.text);
        // The whole list is compared, so a second sound fails as well as a missing one; Owned must
        // leave both lists empty.
        Assert.Equal(warns ? new[] { "warming" } : Array.Empty<string>(), rig.audio.heard);
        Assert.Equal(warns ? new[] { HapticPulse.Warning } : Array.Empty<HapticPulse>(), rig.haptics.pulses);
    }

    [Fact]
    public void AValueOutsideTheKindsShowsAnEmptyLineSilently()
    {
        using var rig = Rig();
        // C# does not check a cast from int to an enum, so 42 reaches ShowTip although no member
        // has that value.
        Tip.ShowTip((TipType)42);
        Assert.Equal("", Assert.Single(Lines(Tip.Instance!)).GetComponentInChildren<Text>()!.text);
        Assert.DoesNotContain(rig.audio.calls, c => c.StartsWith("sound", StringComparison.Ordinal));
        Assert.Empty(rig.haptics.pulses);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void TipLinesRiseFrom100To300InOneRealSecondAndVanish(float timeScale)
    {
        using var rig = Rig();
        rig.world.Clock.timeScale = timeScale;
        var tip = Tip.Instance!;
        // Three calls without a frame between them must give three separate lines, all starting at
        // the same height.
        for (int i = 0; i < 3; i++) Tip.ShowTip(TipType.NoEnoughMoney);
        var lines = Lines(tip);
        Assert.Equal(3, lines.Count);
        Assert.Equal(3, rig.audio.heard.Count(c => c == "warming"));
        Assert.All(lines, l => Assert.Equal(new Vector3(0, 100, 0), l.transform.localPosition));

        rig.Step(0.5);
        // A steady rise would be at 200 by now; the wide range leaves room for easing but excludes
        // a line that has not moved or has already arrived.
        Assert.All(lines, l => Assert.InRange(l.transform.localPosition.Y, 150f, 299f));
        rig.Step(0.5);
        Assert.Empty(Lines(tip));
        // An empty list could also mean renamed or moved objects, so the references kept from the
        // start are checked for destruction.
        Assert.All(lines, l => Assert.True(l.destroyed));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void TheItemWindowOpensPopsItsPictureAndClosesAfter2Point1RealSeconds(float timeScale)
    {
        using var rig = Rig();
        rig.world.Clock.timeScale = timeScale;
        var tip = Tip.Instance!;
        var window = tip.getItemWindow!;
        var img = tip.getItemImg!;
        var sprite = new Sprite { name = "Watch", icon = UiIcon.Clock };
        Assert.False(window.activeSelf);

        Tip.ShowGetItemWindow(sprite);
        Assert.True(window.activeSelf);
        Assert.Same(sprite, img.sprite);
        // The steps add up from the call: at 0.1 s the picture is still at zero, at 0.35 s the
        // window is full size and the picture growing, at 0.5 s the picture is full size too.
        rig.Step(0.1);
        Assert.Equal(Vector3.Zero, img.transform.localScale);
        rig.Step(0.25);
        Assert.Equal(Vector3.One, window.transform.localScale);
        Assert.True(img.transform.localScale.X > 0f);
        rig.Step(0.15);
        Assert.Equal(Vector3.One, img.transform.localScale);

        // Reaches 2.05 s after the call, when the window must still be active; the next step
        // reaches 2.15 s, past its end at 2.1 s.
        rig.Step(1.55);
        Assert.True(window.activeSelf);
        rig.Step(0.1);
        Assert.False(window.activeSelf);
        Assert.Equal(Vector3.Zero, window.transform.localScale);
        Assert.Equal(Vector3.Zero, img.transform.localScale);
    }

    [Fact]
    public void ASecondWindowWithinTwoSecondsShowsItsPictureButClosesAtTheFirstOnesTime()
    {
        using var rig = Rig();
        var tip = Tip.Instance!;
        var first = new Sprite { name = "Watch" };
        var second = new Sprite { name = "Customer" };
        Tip.ShowGetItemWindow(first);
        rig.Step(1.5);
        Tip.ShowGetItemWindow(second);
        Assert.Same(second, tip.getItemImg!.sprite);
        // Now 2.15 s after the first call but only 0.65 s after the second, so the close must
        // belong to the first.
        rig.Step(0.65);
        Assert.False(tip.getItemWindow!.activeSelf);

        // The second call's own close comes later and leaves the window closed.
        rig.Step(2);
        // By now 2.65 s have passed since the second call, so its own close at 2.1 s is over as
        // well.
        Assert.False(tip.getItemWindow.activeSelf);
        Assert.Equal(Vector3.Zero, tip.getItemImg.transform.localScale);

        // A call just after a close began reopens the window and is not cut short by the closing tween.
        Tip.ShowGetItemWindow(first);
        // Falls between the start of the close at 2 s and its end at 2.1 s, so the next call
        // arrives while the window is shrinking.
        rig.Step(2.02);
        Tip.ShowGetItemWindow(second);
        rig.Step(0.5);
        Assert.True(tip.getItemWindow.activeSelf);
        Assert.Equal(Vector3.One, tip.getItemWindow.transform.localScale);
    }

    /// <summary>
    /// This world has no Tip, so Instance is null and both calls must return without throwing, even
    /// with a null sprite.
    /// </summary>
    [Fact]
    public void WithoutATipCanvasTheCallsDoNothing()
    {
        using var t = new GameTestWorld();
        Tip.ShowTip(TipType.NoEnoughMoney);
        Tip.ShowGetItemWindow(null);
        Assert.Null(Tip.Instance);
    }
}
