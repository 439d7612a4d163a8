/*
 * Checks the main screen's HUD through a ShellRig, which builds a running game at a chosen view
 * size and is disposed at the end of each test. The tests cover the wiring between the wallet and
 * the bar, the feature buttons that start hidden, the layout over several view sizes and the text
 * fit of a large balance. Input goes through the rig and takes effect when frames run, so each
 * press or release is followed by a frame. Positions are read as screen rectangles in pixels,
 * while text is laid out in canvas units and needs the UI scale before it can be compared with the
 * view.
 */
using Soakworks.Engine.UI;
using Soakworks.Game.Economy;
using Soakworks.Game.Hud;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class MainScreenTests
{
    [Fact]
    public void TheWalletShowsTheStartBalanceOnTheBar()
    {
        using var rig = new ShellRig();
        var wallet = AssetManager.Instance!;
        // The wallet must hold the very objects of the screen: an equal but separate text or bar
        // would take its updates without the player seeing them.
        Assert.Same(rig.screen.moneyText!.gameObject, wallet.moneyText);
        Assert.Same(rig.screen.moneyImgTarPoint!.transform, wallet.moneyImgTarPoint);
        Assert.Same(rig.screen.moneyBar!.transform, wallet.moneyBar);
        Assert.NotNull(wallet.moneyImgTemplate);
        Assert.Equal("80", rig.screen.moneyText.text);
        Assert.NotNull(rig.root.transform.Find("MainCanvas/MoneyBar/MoneyText"));
        Assert.NotNull(rig.root.transform.Find("MainCanvas/MoneyImgParent/MoneyImgSpawnPoint"));
        Assert.NotNull(rig.root.transform.Find("TipCanvas/GetItemWindow/GetItemImg"));
        Assert.Equal("MoneyObj", rig.common.moneyObjTemplate?.name);
        Assert.Equal("Stuff", rig.common.stuffTemplate?.name);
    }

    [Fact]
    public void LaterFeaturesFindTheirButtonsHiddenAndShowThem()
    {
        using var rig = new ShellRig();
        var names = MainScreenPrefab.LeftBarButtons.Concat(MainScreenPrefab.RightBarButtons).Select(b => b.name).ToArray();
        foreach (var name in names)
        {
            var b = rig.screen.FeatureButton(name);
            Assert.NotNull(b);
            Assert.False(b!.gameObject.activeInHierarchy, name + " hides until its feature shows it");
        }
        // An unknown name answers null from both calls instead of throwing, so callers have to
        // check the result.
        Assert.Null(rig.screen.FeatureButton("NoSuchBtn"));
        Assert.Null(rig.screen.ShowFeatureButton("NoSuchBtn", static () => { }));

        int clicks = 0;
        var setting = rig.screen.ShowFeatureButton("SettingBtn", () => clicks++)!;
        // A frame runs before the button's rectangle is read, so that the newly shown button has
        // been laid out.
        rig.Frames(1);
        Assert.True(setting.gameObject.activeInHierarchy);
        var at = setting.rectTransform.screenRect.center;
        // Press and release each get a frame of their own, and the pair must count as exactly one
        // click.
        rig.input.PointerDown(at);
        rig.Frames(1);
        rig.input.PointerUp();
        rig.Frames(1);
        Assert.Equal(1, clicks);
        rig.screen.HideFeatureButton("SettingBtn");
        Assert.False(setting.gameObject.activeInHierarchy);
    }

    public static TheoryData<int, int> Views => new() { { 540, 960 }, { 1080, 1920 }, { 1080, 2400 }, { 1536, 2048 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheHudFitsTheViewAndStaysReadable(int width, int height)
    {
        using var rig = new ShellRig(width: width, height: height);
        // Every feature button is shown first, so the checks below meet the fullest HUD.
        foreach (var (name, _, _) in MainScreenPrefab.LeftBarButtons.Concat(MainScreenPrefab.RightBarButtons))
            rig.screen.ShowFeatureButton(name, static () => { });
        rig.Frames(2);

        var parts = new List<(string name, Rect rect)>
        {
            ("MoneyBar", rig.screen.moneyBar!.screenRect),
        };
        var speed = rig.screen.speedButtons!;
        for (int i = 0; i < 3; i++) parts.Add(("speed " + (i + 1), speed.buttons[i]!.rectTransform.screenRect));
        foreach (var (name, _, _) in MainScreenPrefab.LeftBarButtons.Concat(MainScreenPrefab.RightBarButtons))
            parts.Add((name, rig.screen.FeatureButton(name)!.rectTransform.screenRect));

        // Touch targets scale with the view: 4.5 % of the height is 43.2 pixels at 960 and 86.4 at
        // 1920.
        float minTouch = 0.045f * height;
        foreach (var (name, r) in parts)
        {
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} {r} lies outside the {width}x{height} view");
            // The bar is judged by width alone. On views wider than 9:16 the limit shrinks with
            // the height: 1536x2048 gives a factor of 0.75, so 0.3 * 1536 * 0.75 = 345.6 pixels,
            // while 1080x2400 caps the factor at 1 and asks for 324.
            if (name == "MoneyBar") Assert.True(r.width >= 0.3f * width * MathF.Min(1f, 1080f * height / (1920f * width)), $"the balance bar is narrow: {r}");
            else Assert.True(r.width >= minTouch && r.height >= minTouch, $"{name} is a small target: {r}");
        }
        // Starting k after i tests each pair once and keeps a part from being compared with
        // itself.
        for (int i = 0; i < parts.Count; i++)
            for (int k = i + 1; k < parts.Count; k++)
                Assert.False(Overlap(parts[i].rect, parts[k].rect), $"{parts[i].name} overlaps {parts[k].name}");

        // The balance is drawn at least 2.5 % of the view's height tall (24 px on a 960-pixel view).
        var text = rig.screen.moneyText!;
        var tr = text.rectTransform.rect;
        // The layout must be up to date for this box before resolvedSize is read.
        text.EnsureLayout(tr.width, tr.height, rig.world.UI.fontMetrics);
        Assert.True(text.resolvedSize * rig.world.UI.scale >= 0.025f * height, $"balance text {text.resolvedSize} units at scale {rig.world.UI.scale}");
    }

    [Fact]
    public void ALargeBalanceShrinksToFitTheBar()
    {
        using var rig = new ShellRig(width: 540, height: 960);
        var text = rig.screen.moneyText!;
        // Two billion is close to the largest int, 2,147,483,647, so this stands for about the
        // longest balance text.
        text.text = CommonUnit.IntegerFormat(2_000_000_000);
        var tr = text.rectTransform.rect;
        text.EnsureLayout(tr.width, tr.height, rig.world.UI.fontMetrics);
        Assert.All(text.lines, l => Assert.True(l.width <= tr.width + 0.5f, $"line {l.width} wider than {tr.width}"));
    }

    /// <summary>
    /// Half a pixel of slack lets neighbours touch: [0, 10] and [9.5, 20] do not overlap, but [0,
    /// 10] and [9, 20] do.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
