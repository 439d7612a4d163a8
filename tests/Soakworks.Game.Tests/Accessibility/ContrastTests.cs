using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Accessibility;

public sealed class ContrastTests
{
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#0000FF", "#FFFFFF", 8.59)]
    public void Ratio_IsTheGuidelinesOwn(string a, string b, double expected) =>
        Assert.Equal(expected, UiContrast.Ratio(Color.Hex(a), Color.Hex(b)), 2);

    // Every text colour of the house look on what it is drawn over reads at 4.5 or more.
    [Fact]
    public void EveryTextPairOfTheTheme_HasAContrastOfAtLeast4_5()
    {
        var failing = UiTheme.TextPairs
            .Where(p => UiContrast.Ratio(p.text, p.background) < UiContrast.MinimumForText)
            .Select(p => $"{p.use}: {UiContrast.Ratio(p.text, p.background):0.00}")
            .ToList();
        Assert.True(failing.Count == 0, string.Join("; ", failing));
    }
}

public sealed class ShownTextTests
{
    // Every text on the main screen and in the settings panel at 540×960, at the smallest, the usual and the
    // largest UI scale: at least 14 px, and readable against what is behind it (its outline when it has one,
    // else the nearest filled image under it).
    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void ShownTexts_AreLargeEnoughAndReadable(float scale)
    {
        using var rig = PanelRig.Make(beforeStart: s => s.SetFloat(Soakworks.Game.Saves.SaveKeys.Global.uiScale, scale));
        Assert.Equal(scale, rig.world.UI.uiScale, 3);
        rig.world.Screen.width = 540;
        rig.world.Screen.height = 960;
        rig.Step(0.1);
        var problems = new List<string>();
        Check(rig, problems);
        rig.Tap(rig.screen.FeatureButton(Soakworks.Game.Settings.Setting.ButtonName)!);
        rig.Step(0.3);
        Check(rig, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    private static void Check(ShellRig rig, List<string> problems)
    {
        rig.world.UI.UpdateLayout();
        foreach (var t in rig.All<Text>())
        {
            if (!t.gameObject.activeInHierarchy || string.IsNullOrWhiteSpace(t.text) || t.color.a < 0.5f) continue;
            if (t.GetComponentInParent<Canvas>() is { renderMode: CanvasRenderMode.WorldSpace }) continue;
            var size = t.rectTransform.size;
            t.EnsureLayout(size.X, size.Y, FontMetrics.Shipped, t.leastSize);
            // As drawn: the canvas's pixels per unit times every scale above the text (a panel fitted to the view).
            var box = t.rectTransform.screenRect;
            float pixelsPerUnit = size.Y > 0 ? box.height / size.Y : rig.world.UI.scale;
            if (pixelsPerUnit <= 0.001f) continue; // a closed panel or a folded list
            float px = t.resolvedSize * pixelsPerUnit;
            if (px < 14f - 0.01f) problems.Add($"{Path(t)} '{t.text}': {px:0.0} px");
            var behind = t.outlineWidth > 0 && t.outlineColor.a >= 0.5f ? t.outlineColor : Behind(t);
            if (behind is not { } b) continue;
            float ratio = UiContrast.Ratio(UiContrast.Over(t.color, b), b);
            if (ratio < UiContrast.MinimumForText) problems.Add($"{Path(t)} '{t.text}': contrast {ratio:0.00}");
        }
    }

    private static Color? Behind(Text t)
    {
        for (var p = t.transform.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Image>() is { } img && img.color.a >= 0.5f && img.enabled) return UiContrast.Over(img.color, Color.Hex("#FFFFFF"));
        return null;
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var p = c.transform; p != null; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}

public sealed class ReduceMotionTests
{
    // The switch is stored at once; with it on a panel has its open size after one frame instead of growing over
    // 0.1 s, a pressed button keeps its size, and a start afterwards reads it back.
    [Fact]
    public void TheSwitch_IsStoredAndPanelsAndButtonsStopMoving()
    {
        var store = new Soakworks.Engine.Storage.MemoryKeyValueStore();
        using (var rig = PanelRig.Make(store: store))
        {
            var s = PanelRig.Setting;
            rig.Tap(rig.screen.FeatureButton(Soakworks.Game.Settings.Setting.ButtonName)!);
            rig.Step(0.3);
            Assert.False(s.isReduceMotion);
            rig.Tap(s.reduceMotionBtn!);
            Assert.Equal(1, store.GetInt(Soakworks.Game.Saves.SaveKeys.Global.isReduceMotion));
            Assert.True(Soakworks.Game.Shell.Motion.isReduced);

            s.CloseBtnOnclick();
            rig.Step(0.3);
            rig.Tap(rig.screen.FeatureButton(Soakworks.Game.Settings.Setting.ButtonName)!);
            rig.world.Tick(1f / 60f);
            Assert.Equal(Soakworks.Game.Shell.Config.UIScale_L, s.settingPanel!.transform.localScale.X, 3);

            // A button pressed and held does not squeeze.
            rig.input.PointerDown(s.musicBtn!.rectTransform.screenRect.center);
            rig.Step(0.05);
            Assert.Equal(1f, s.musicBtn.transform.localScale.X, 3);
            rig.input.PointerUp();
            rig.Step(0.1);
        }
        using var again = PanelRig.Make(store: store);
        Assert.True(PanelRig.Setting.isReduceMotion);
    }
}
