/*
 * Loads whole maps, and the loading screen, at a stored interface scale and gathers every place
 * where something drawn leaves the view or a text gets too small. Each case writes scale and
 * language into the store before loading, then walks the entries of Panels, opening, measuring and
 * closing one at a time. Check does the measuring from the interface's draw list, after a fresh
 * layout, and HudButtonsApart reads that same list for overlaps. Faults go into a shared list of
 * strings that is asserted empty at the end, so one run reports all of them.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Events;
using Soakworks.Game.Hud;
using Soakworks.Game.Maps;
using Soakworks.Game.Progression.Quests;
using Soakworks.Game.Progression.SignIn;
using Soakworks.Game.Rewards.Gashapon;
using Soakworks.Game.Rewards.Investor;
using Soakworks.Game.Rewards.Props;
using Soakworks.Game.Rewards.Skins;
using Soakworks.Game.Saves;
using Soakworks.Game.Services;
using Soakworks.Game.Settings;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;
using Soakworks.Game.Tests.Fixtures;
using TaskPanel = Soakworks.Game.Progression.Tasks.Task;

namespace Soakworks.Game.Tests.Accessibility;

public sealed class UiScaleFitTests
{
    /// <summary>
    /// The default view in pixels; the tall-phone row in Cases passes its own size instead.
    /// </summary>
    public const int Width = 540, Height = 960;

    /// <summary>
    /// Gives nine rows: two maps at three scales in English, then two Chinese rows and one tall
    /// view.
    /// </summary>
    public static TheoryData<string, float, string, int, int> Cases()
    {
        var data = new TheoryData<string, float, string, int, int>();
        foreach (var map in new[] { "Scene1", "Scene2" })
            foreach (var scale in new[] { 0.8f, 1f, 1.5f })
                data.Add(map, scale, "English", Width, Height);
        // Chinese texts are shorter but their glyphs are square: the ends of the range once more.
        data.Add("Scene1", 1.5f, "ChineseSimplified", Width, Height);
        data.Add("Scene2", 0.8f, "ChineseTraditional", Width, Height);
        // A tall phone's view, narrower in units than the window's 9:16.
        data.Add("Scene1", 1.5f, "English", 1080, 2400);
        return data;
    }

    // Both maps at 540×960 (and a tall phone's view) with the scale stored from an earlier run: the main screen with every side-bar button
    // shown, then every panel and dialog opened as the game opens it. Each time every shown button and text lies
    // inside the view, texts are at least 14 px, and no two of the main screen's buttons cover each other.
    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryPanelAndTheHud_FitTheViewAtEveryScale(string map, float scale, string language, int width, int height)
    {
        using var t = new GameTestWorld(sceneID: map);
        t.world.Screen.width = width;
        t.world.Screen.height = height;
        t.world.Services.Set(PanelRig.ShippedTerms());
        // Press casts the world's input source to ScriptedInput, so this has to be in place before
        // any panel is closed with Escape.
        t.world.InputSource = new ScriptedInput();
        // Scale and language go into the store before the map loads, so they arrive the way a
        // saved setting does and not through a live change.
        t.store.SetFloat(SaveKeys.Global.uiScale, scale);
        t.store.SetString(SaveKeys.Global.Language, language);
        var text = File.ReadAllText(System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "maps", map + ".json"));
        t.Load(map, _ => MapLoader.Instantiate(MapLoader.Parse("maps/" + map + ".json", text, map)));
        t.Frames(90);
        // Without these two checks a setting that was ignored would leave the case quietly
        // measuring the default scale or language.
        Assert.Equal(scale, t.world.UI.uiScale, 3);
        Assert.Equal(language, Config.curLanguage.ToString());

        var faults = new List<string>();
        var screen = MainScreen.Instance!;
        // Features that are still hidden would not be drawn and so not measured; switching on each
        // holder gives the fullest side bars.
        foreach (var holder in FeatureHolders(screen)) holder.SetActive(true);
        SceneEvent.Instance!.sceneEventBtn!.SetActive(true);
        MainManager.LeftRightBarDisplayEnable(true);
        t.Step(0.5);
        Check(t.world, "main screen", faults);
        // Must follow Check, which updates the layout; this method reads the draw list as it finds
        // it.
        HudButtonsApart(t.world, screen, faults);

        SceneEvent.Instance.sceneEventBtn.SetActive(false);
        // Panels is a lazy iterator, so each entry is produced only after the previous one has
        // been opened, measured and closed.
        foreach (var (name, open, close) in Panels(t))
        {
            open();
            // Time for the opening movement to end, so that the resting position is measured; the
            // same wait after closing lets the panel go before the next one opens.
            t.Step(1.5);
            Check(t.world, name, faults);
            close();
            t.Step(1.5);
            // A panel left open would spoil the measurements of those after it, so this stops the
            // test at once instead of adding a fault.
            Assert.True(MainManager.curUIPanel == UIPanel.Main, $"{name} did not close: {MainManager.curUIPanel}");
        }
        // The same element can be reported under the same name more than once, hence Distinct.
        Assert.True(faults.Count == 0, $"{map} at {scale} in {language}, {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    // The loading screen, first thing at every start, with the stored scale already applied; and its error card.
    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.5f)]
    public void TheLoadingScreenFitsTheViewAtEveryScale(float scale)
    {
        using var t = new GameTestWorld();
        t.world.Screen.width = Width;
        t.world.Screen.height = Height;
        t.store.SetFloat(SaveKeys.Global.uiScale, scale);
        // No map is named and the loading screen is not skipped, so one frame later it is what the
        // world shows.
        GameEntry.Install(t.world, new GameStartOptions { assetsDirectory = System.IO.Path.Combine(AppContext.BaseDirectory, "assets") });
        t.Frames(1);
        Assert.Equal(scale, t.world.UI.uiScale, 3);
        var faults = new List<string>();
        Check(t.world, "loading", faults);
        // The error card is switched on directly, with no failed load behind it; Check lays out
        // again, so no frame is needed in between.
        t.world.FindObjectOfType<Loading>()!.errorPanel!.SetActive(true);
        Check(t.world, "loading error", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Yields the direct children of both bars, whether active or not.
    /// </summary>
    private static IEnumerable<GameObject> FeatureHolders(MainScreen screen)
    {
        foreach (var bar in new[] { screen.leftBar!, screen.rightBar! })
            for (int i = 0; i < bar.transform.childCount; i++)
                yield return bar.transform.GetChild(i).gameObject;
    }

    /// <summary>
    /// Each entry pairs an action that opens something with one that closes it. An empty close
    /// means nothing is pressed: the caller's wait must be enough for the current panel to be Main
    /// again.
    /// </summary>
    private static IEnumerable<(string name, Action open, Action close)> Panels(GameTestWorld t)
    {
        void Escape() => Press(t, Key.Escape);
        yield return ("settings", () => Setting.Instance!.SettingBtnOnclick(), Escape);
        yield return ("settings, languages unfolded", () =>
        {
            // The language list is part of the settings panel, so the panel is opened and given
            // half a second first.
            Setting.Instance!.SettingBtnOnclick();
            t.Step(0.5);
            Setting.Instance.LanguageBtnOnclick();
        }, Escape);
        yield return ("map", () => Map.Instance!.MapBtnOnclick(), Escape);
        yield return ("sign-in", () => SignIn.Instance!.ShowSignInPanel(), Escape);
        yield return ("tasks", () => TaskPanel.Instance!.TaskBtnOnclick(), Escape);
        yield return ("main quests", () => MainQuests.Instance!.MainQuestsBtnOnclick(), Escape);
        yield return ("skins", () => Skin.Instance!.ShowSkinPanel(), Escape);
        yield return ("investor", () =>
        {
            Investor.Instance!.ShowInvestorBtn();
            Investor.Instance.InvestorBtnOnclick();
        }, Escape);
        yield return ("staff upgrade", () => StaffManager.Instance!.ShowStaffUpgradePanel(), Escape);
        yield return ("hiring", () => StaffManager.Instance!.ShowHirePanel(), () => StaffManager.Instance!.HideHirePanel());
        yield return ("gashapon", () => GashaponMachine.Instance!.Focus(), Escape);
        yield return ("scene event", () => SceneEvent.Instance!.ShowDialog(Gender.Male, 0), () => SceneEvent.Instance!.HideDialog());
        yield return ("prop", () =>
        {
            var props = PropManager.Instance!;
            props.GenerateProp();
            // First throws if GenerateProp left no prop in the world, so the entry cannot pass
            // without a panel to measure.
            var prop = t.world.FindObjectsOfType<Prop>().First();
            props.ShowPropPanel(prop);
        }, () => PropManager.Instance!.HidePropPanel());
        yield return ("tip", () => Tip.Instance!.ShowTip("StrSetting"), () => { });
        yield return ("item window", () => Tip.ShowGetItemWindow(null), () => { });
        yield return ("prop found", () => PropManager.Instance!.ShowGetPropWindow(PropType.RunningShoes), () => { });
        yield return ("three prop countdowns", () =>
        {
            PropManager.Instance!.TriggerEffect(PropType.RunningShoes);
            PropManager.Instance.TriggerEffect(PropType.FourleafClover);
            PropManager.Instance.TriggerEffect(PropType.DiscountCoupon);
            t.Step(3);
        }, () => { }
        );
        // Declared outside the lambdas because open assigns it and close uses it; close is
        // therefore valid only after open has run.
        AdOverlay? ad = null;
        yield return ("advertisement", () =>
        {
            ad = AdOverlay.Build(new GameObject("Ads").transform);
            ad.Present(new SimulatedAdNetwork(new AdNetworkSettings()), AdFormat.Rewarded, 1, 30f);
        }, () => ad!.CloseBtnOnclick());
    }

    /// <summary>
    /// The key is held for one frame and released for another, so the next Press counts as a new
    /// one.
    /// </summary>
    private static void Press(GameTestWorld t, Key key)
    {
        var input = (ScriptedInput)t.world.InputSource!;
        input.Hold(key);
        t.Frames(1);
        input.Release(key);
        t.Frames(1);
    }

    /// <summary>Every drawn button and text of the screen canvases: inside the view (where a mask clips it, its
    /// visible part), and texts at least 14 px.</summary>
    internal static void Check(World world, string what, List<string> faults)
    {
        world.UI.UpdateLayout();
        // Half a pixel of slack on each side keeps rounding from being reported as a fault.
        var view = Rect.MinMax(-0.5f, -0.5f, world.Screen.width + 0.5f, world.Screen.height + 0.5f);
        foreach (ref readonly var e in world.UI.drawList)
        {
            if (e.canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay || e.alpha < 0.05f) continue;
            var g = e.graphic;
            bool isText = g is Text tx && !string.IsNullOrWhiteSpace(tx.text) && tx.color.a >= 0.05f;
            bool isButton = g.gameObject.GetComponent<Button>() != null && e.raycast;
            // Pictures too (cards, bars, plates), except faint decoration and the parts of a picture that pans
            // under a scroll view.
            bool isPicture = g is Image && g.color.a >= 0.5f && g.GetComponentInParent<ScrollRect>() is not { horizontal: true, vertical: true };
            if (!isText && !isButton && !isPicture) continue;
            var box = Box(e.rect, e.toScreen);
            // A text's rectangle may be much larger than its glyphs, so the glyphs' own box is
            // tested instead.
            if (g is Text label) box = GlyphBox(label, e.rect, e.toScreen);
            if (box.width <= 0.5f || box.height <= 0.5f) continue; // scaled to nothing (closed, folded)
            // Inside a list within a panel, what the list clips is only scrolled away; a clip as large as the
            // view (a picture that pans) cuts what it hides at the view's edge.
            if (e.clipped && InsideBy(e.clip, view, 2f))
            {
                // The two-pixel margin tells a list's clip from one as large as the view: a clip
                // starting at x = 0 fails, since it would need to start at 1.5 or more.
                box = box.Intersect(e.clip);
                if (box.width <= 0.5f || box.height <= 0.5f) continue;
            }
            // The side bars and their buttons slide wholly out of view while a panel is open.
            if (!Overlaps(box, view) && e.canvas.gameObject.name == "MainCanvas") continue;
            // Only items of MainCanvas that lie wholly outside were let off above; one that is
            // partly outside is still reported here.
            if (!Inside(box, view)) faults.Add($"{what}: {PathOf(g.transform)} at {box} leaves the {world.Screen.width}x{world.Screen.height} view");
            if (g is Text small)
            {
                // The laid-out size times the vertical scale to the screen: size 20 at a factor of
                // 0.8 gives 16 px and passes, size 17 gives 13.6 and fails.
                float px = small.resolvedSize * MathF.Abs(e.toScreen.M22);
                if (px < 14f - 0.01f) faults.Add($"{what}: {PathOf(g.transform)} '{small.text}' is {px:0.0} px");
            }
        }
    }

    // The main screen's buttons (side bars, speed buttons, the scene-event button) never cover one another.
    private static void HudButtonsApart(World world, MainScreen screen, List<string> faults)
    {
        var boxes = new List<(string, Rect)>();
        foreach (ref readonly var e in world.UI.drawList)
        {
            if (e.canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay || !e.raycast) continue;
            if (e.graphic.gameObject.GetComponent<Button>() == null) continue;
            boxes.Add((PathOf(e.graphic.transform), Box(e.rect, e.toScreen)));
        }
        // Starting j after i compares each pair once and no button with itself.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // Boxes must overlap by more than one pixel on both axes to count: spans 0 to 100
                // and 99 to 200 still pass.
                var (a, ra) = boxes[i];
                var (b, rb) = boxes[j];
                if (ra.xMin < rb.xMax - 1 && rb.xMin < ra.xMax - 1 && ra.yMin < rb.yMax - 1 && rb.yMin < ra.yMax - 1)
                    faults.Add($"main screen: {a} {ra} covers {b} {rb}");
            }
        // The balance bar gets no such slack; only boxes that merely touch its edge pass.
        var money = screen.moneyBar!.screenRect;
        foreach (var (a, ra) in boxes)
            if (ra.xMin < money.xMax && money.xMin < ra.xMax && ra.yMin < money.yMax && money.yMin < ra.yMax)
                faults.Add($"main screen: {a} {ra} lies under the balance bar {money}");
    }

    /// <summary>
    /// All four corners are transformed and their extremes taken, because a matrix that flips or
    /// turns the rectangle changes which corner is the smallest.
    /// </summary>
    private static Rect Box(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>Where a text's glyphs are: its laid-out lines inside its rectangle, by its alignment.</summary>
    private static Rect GlyphBox(Text t, Rect r, Matrix3x2 m)
    {
        // The widest line gives the width and the line count times the pitch the height; with no
        // lines both are zero, and Check skips the box as empty.
        float w = 0;
        foreach (var line in t.lines) w = MathF.Max(w, line.width);
        float h = t.lines.Count * t.LinePitch(t.resolvedSize);
        // The alignment is read as a three by three grid, remainder for the column and quotient
        // for the row: 5 gives column 2 and row 1, so the box sits against xMax and is centred
        // vertically.
        int a = (int)t.alignment;
        float x = (a % 3) switch { 0 => r.xMin, 1 => r.center.X - w / 2, _ => r.xMax - w };
        float y = (a / 3) switch { 0 => r.yMax - h, 1 => r.center.Y - h / 2, _ => r.yMin };
        return Box(new Rect(x, y, w, h), m);
    }

    private static bool InsideBy(Rect r, Rect view, float margin) =>
        r.xMin >= view.xMin + margin && r.xMax <= view.xMax - margin && r.yMin >= view.yMin + margin && r.yMax <= view.yMax - margin;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, whereas Inside
    /// accepts a shared edge.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static bool Inside(Rect r, Rect view) => r.xMin >= view.xMin && r.xMax <= view.xMax && r.yMin >= view.yMin && r.yMax <= view.yMax;

    /// <summary>
    /// Recurses up to the root, so a fault names the element by its full path.
    /// </summary>
    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
