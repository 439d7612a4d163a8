/*
 * Builds the staff screens entirely in code, in one pass from Build. The root object and its
 * StaffManager come first, then the camera, the canvas and the two panels, and the panel builders
 * store what they make in the manager's fields. The row helpers instead return a HireGrid or
 * StaffUpgradeGrid holding references to its own widgets, and the panel builders gather these into
 * arrays. Close and tab buttons call back through StaffManager.Instance, while row buttons are
 * created without a handler and handed to their grid. BtnAni is added last, because that sweep
 * only reaches buttons that already exist.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>
/// The staff manager ("StaffManager") with its canvas ("StaffCanvas", over the main screen): the hire panel
/// ("HirePanel": a scroll list of one "HireGrid" row per waiter beside a slider), the upgrade panel's dimmer
/// ("StaffPanelBG") and panel ("StaffUpgradePanel": "PlayerBtn"/"WaiterBtn" tabs over "PlayerUpgradePanel" and
/// "WaiterUpgradePanel", three "StaffUpgradeGrid" rows each), and the "StaffCamera" that shows a hired or
/// upgraded figure. "waiters" (default 3) sets how many hire rows there are.
/// </summary>
public sealed class StaffPanelsPrefab : PrefabBuilder
{
    public const string Name = "StaffManager";
    public const int SortingOrder = 20;

    public override string name => Name;

    /// <summary>
    /// The key must match the string that Build passes to GetInt and Fail.
    /// </summary>
    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Count("waiters")];

    /// <summary>
    /// Row order matters twice: it is the order in which the rows are added to the panel's layout
    /// group, and it fixes their indices in staffUpgradeGrids. The terms are the same as in the
    /// waiter table, so only the upgrade type tells the two sets apart.
    /// </summary>
    private static readonly (StaffUpgradeType type, UiIcon icon, string term)[] s_playerRows =
    [
        (StaffUpgradeType.PlayerSpeed, UiIcon.SpeedChevrons, "StrStaffSpeed"),
        (StaffUpgradeType.PlayerCarry, UiIcon.Bag, "StrStaffCarry"),
        (StaffUpgradeType.PlayerCollect, UiIcon.Clock, "StrStaffCollect"),
    ];

    private static readonly (StaffUpgradeType type, UiIcon icon, string term)[] s_waiterRows =
    [
        (StaffUpgradeType.WaiterSpeed, UiIcon.SpeedChevrons, "StrStaffSpeed"),
        (StaffUpgradeType.WaiterCarry, UiIcon.Bag, "StrStaffCarry"),
        (StaffUpgradeType.WaiterCollect, UiIcon.Clock, "StrStaffCollect"),
    ];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        int waiters = placement.GetInt("waiters", 3);
        // Checked before any object is created, so a bad count leaves no half-built tree behind. 1
        // and 20 pass; 0, negatives and 21 throw.
        if (waiters < 1 || waiters > 20) throw placement.Fail("waiters", $"{waiters} is outside 1–20");
        var go = new GameObject(Name, parent);
        // The manager is added while its fields are still empty and they are filled in over the
        // rest of Build, so anything that runs during AddComponent cannot rely on the camera,
        // canvas or panels.
        var manager = go.AddComponent<StaffManager>();

        var camGo = new GameObject("StaffCamera", go.transform);
        var cam = camGo.AddComponent<VirtualCamera>();
        cam.priority = 20;
        cam.fieldOfView = 30f;
        cam.followDamping = 0.08f;
        camGo.AddComponent<Follow>();
        manager.staffCamera = cam;

        var canvas = UiBuilder.ScreenCanvas("StaffCanvas", SortingOrder, go.transform);
        manager.staffCanvas = canvas;
        // Both panels have to be complete before the button sweep below. The sweep includes
        // inactive objects because the waiter upgrade panel is already switched off by then, and
        // its null check keeps a button that already has a BtnAni from getting a second one.
        BuildHirePanel(manager, canvas.transform, waiters);
        BuildUpgradePanel(manager, canvas.transform);
        // Every button squeezes under the finger, as the game's buttons do.
        foreach (var button in canvas.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.gameObject.GetComponent<BtnAni>() == null) button.gameObject.AddComponent<BtnAni>();
        return go;
    }

    /// <summary>
    /// The term serves both as the first text and as the LocalizedText key. Text that is not looked
    /// up by a term, such as a level number, goes through UiBuilder.Text directly instead.
    /// </summary>
    private static Text Label(Transform parent, string term, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var t = UiBuilder.Text(parent, term, size, color, alignment, name);
        t.gameObject.AddComponent<LocalizedText>().term = term;
        return t;
    }

    /// <summary>
    /// Returns the "Background" panel, not the named root. Callers add their content to the
    /// returned card and reach the root through its parent, so putting another node between the two
    /// would break them.
    /// </summary>
    private static Image Card(Transform parent, string name, Vector2 size, string titleTerm, Action close, string closeName)
    {
        var root = UiBuilder.Node(UiBuilder.FitNode(parent, name + "Fit").transform, name).Place(UiAnchor.Center, new Vector2(0, -40), size);
        var card = UiBuilder.Panel(root.transform, "Background");
        var header = UiBuilder.Image(card.transform, "Header", UiTheme.Header, radius: UiTheme.PanelRadius)
            .Place(UiAnchor.Top, new Vector2(0, 0), new Vector2(size.X, 150));
        header.gradientTo = UiTheme.HeaderDark;
        Label(header.transform, titleTerm, 64f, name: "Title");
        UiBuilder.IconButton(card.transform, UiIcon.Close, close, new Vector2(110), UiTheme.Red, closeName)
            .Place(UiAnchor.TopRight, new Vector2(30, 30), new Vector2(110));
        return card;
    }

    // ---- hire ----

    private static void BuildHirePanel(StaffManager manager, Transform canvas, int waiters)
    {
        // The lambda is static and looks up the manager on each click, so it captures nothing and
        // does nothing when there is no instance.
        var card = Card(canvas, "HirePanel", new Vector2(940, 1180), "StrHireTitle", static () => StaffManager.Instance?.HireCloseBtnOnclick(), "HireCloseBtn");
        // One step up from the background is the "HirePanel" root; the "HirePanelFit" node around
        // it is not what the manager holds.
        manager.hirePanel = card.transform.parent;

        var body = UiBuilder.Node(card.transform, "Body");
        // The 100 inset on the right keeps the list clear of the slider, which is 44 wide and sits
        // 50 in from the edge, so it takes up 50 to 94.
        body.Stretch(30, 100, 180, 40);
        var scroll = UiBuilder.ScrollView(body.transform, spacing: 24f, padding: RectOffset.All(16));
        manager.hireScrollRect = scroll;
        var slider = UiBuilder.Slider(card.transform, new Vector2(44, 900), vertical: true, name: "HireSlider")
            .Place(UiAnchor.Right, new Vector2(-50, -70), new Vector2(44, 900));
        // The slider works as a 0 to 1 fraction and starts at its upper end.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.value = 1f;
        manager.hireSlider = slider;

        var grids = new HireGrid[waiters];
        // Array index, row number and waiterNum are all the same zero-based value: with 3 waiters
        // the rows are HireGrid0 to HireGrid2.
        for (int i = 0; i < waiters; i++) grids[i] = HireRow(scroll.content!.transform, i);
        manager.hireGrids = grids;
    }

    private static HireGrid HireRow(Transform content, int num)
    {
        var row = UiBuilder.Image(content, "HireGrid" + num, Color.white, new Vector2(760, 230), radius: 36f).LayoutSize(760, 230);
        row.outlineColor = UiTheme.PanelOutline;
        row.outlineWidth = 5f;
        var portrait = UiBuilder.Image(row.transform, "Portrait", UiTheme.Blue.WithAlpha(0.25f), radius: 80f).Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(160, 160));
        UiBuilder.Icon(portrait.transform, UiIcon.Person, new Vector2(120), UiTheme.BlueDark).Place(UiAnchor.Center, Vector2.Zero, new Vector2(120));
        var title = Label(row.transform, "StrHireWaiter", 52f, UiTheme.TextDark, TextAnchor.MiddleLeft, "Name");
        title.Place(UiAnchor.Left, new Vector2(215, 40), new Vector2(300, 80));
        // Players see numbers from 1, so row 0 reads as waiter 1, while waiterNum stays
        // zero-based. Label has just added the LocalizedText, so the lookup finds it.
        title.gameObject.GetComponent<LocalizedText>()!.SetParameter("Number", (num + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var sub = Label(row.transform, "StrHireWaiterHint", 34f, UiTheme.TextDark.WithAlpha(0.7f), TextAnchor.MiddleLeft, "Hint");
        sub.Place(UiAnchor.Left, new Vector2(215, -35), new Vector2(300, 60));

        var btn = UiBuilder.Button(row.transform, "$0", null, new Vector2(240, 120), UiTheme.Green, "HireBtn", 48f)
            .Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(240, 120));
        // The button's own label is its only source of text here, so it is fetched from the
        // children and renamed to be recognisable in the tree.
        var priceText = btn.gameObject.GetComponentInChildren<Text>()!;
        priceText.gameObject.name = "HirePriceText";
        // Shares the hire button's anchor, offset and size, so the two occupy the same spot and
        // only one should show at a time. It starts hidden, leaving the button visible.
        var hired = UiBuilder.Node(row.transform, "HiredImg").Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(240, 120));
        UiBuilder.Icon(hired.transform, UiIcon.Check, new Vector2(90), UiTheme.GreenDark).Place(UiAnchor.Left, Vector2.Zero, new Vector2(90));
        Label(hired.transform, "StrHired", 44f, UiTheme.GreenDark, TextAnchor.MiddleLeft, "HiredText").Stretch(95, 0, 0, 0);
        hired.gameObject.SetActive(false);

        // The fields are set after the component is added, so code running inside AddComponent
        // would still see them unset.
        var grid = row.gameObject.AddComponent<HireGrid>();
        grid.waiterNum = num;
        grid.hireBtn = btn;
        grid.hirePriceText = priceText;
        grid.hiredImg = hired.gameObject;
        return grid;
    }

    // ---- upgrades ----

    private static void BuildUpgradePanel(StaffManager manager, Transform canvas)
    {
        // Created before the card so that it comes earlier among the canvas's children; keep this
        // order so the dimmer stays behind the panel.
        var dim = UiBuilder.Dimmer(canvas, "StaffPanelBG");
        dim.gameObject.SetActive(false);
        manager.staffPanelBG = dim;
        var card = Card(canvas, "StaffUpgradePanel", new Vector2(980, 1380), "StrStaffTitle", static () => StaffManager.Instance?.StaffCloseBtnOnclick(), "StaffCloseBtn");
        manager.staffUpgradePanel = card.transform.parent;

        // Two 430 wide tabs at opposite ends of a 900 wide strip leave a 40 gap. The strip starts
        // 175 down, below the 150 high header.
        var tabs = UiBuilder.Node(card.transform, "Tabs").Place(UiAnchor.Top, new Vector2(0, -175), new Vector2(900, 120));
        var playerTab = UiBuilder.Button(tabs.transform, "StrStaffPlayer", static () => StaffManager.Instance?.PlayerBtnOnclick(), new Vector2(430, 110), UiTheme.YellowDark, "PlayerBtn", 46f)
            .Place(UiAnchor.Left, Vector2.Zero, new Vector2(430, 110));
        // UiBuilder.Button makes its own text rather than going through Label, so the
        // LocalizedText has to be attached by hand.
        playerTab.gameObject.GetComponentInChildren<Text>()!.gameObject.AddComponent<LocalizedText>().term = "StrStaffPlayer";
        var waiterTab = UiBuilder.Button(tabs.transform, "StrStaffWaiters", static () => StaffManager.Instance?.WaiterBtnOnclick(), new Vector2(430, 110), UiTheme.Blue, "WaiterBtn", 46f)
            .Place(UiAnchor.Right, Vector2.Zero, new Vector2(430, 110));
        waiterTab.gameObject.GetComponentInChildren<Text>()!.gameObject.AddComponent<LocalizedText>().term = "StrStaffWaiters";
        manager.playerTabBtn = playerTab;
        manager.waiterTabBtn = waiterTab;

        // Both RowPanel calls append to this one list, so their order sets the indices: player
        // rows take 0 to 2 and waiter rows 3 to 5.
        var grids = new List<StaffUpgradeGrid>(6);
        manager.playerUpgradePanel = RowPanel(card.transform, "PlayerUpgradePanel", s_playerRows, grids);
        manager.waiterUpgradePanel = RowPanel(card.transform, "WaiterUpgradePanel", s_waiterRows, grids);
        // The player panel is left active as the first tab shown; both panels fill the same area,
        // so only one should be active.
        manager.waiterUpgradePanel.SetActive(false);
        manager.staffUpgradeGrids = grids.ToArray();
    }

    private static GameObject RowPanel(Transform card, string name, (StaffUpgradeType type, UiIcon icon, string term)[] rows, List<StaffUpgradeGrid> into)
    {
        var panel = UiBuilder.Node(card, name);
        // On the 980 by 1380 card this leaves 900 by 1020. Three 310 high rows with two gaps of 26
        // need 982, so a fourth row would not fit.
        panel.Stretch(40, 40, 320, 40);
        var list = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 26f;
        list.childAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < rows.Length; i++) into.Add(UpgradeRow(panel.transform, rows[i].type, rows[i].icon, rows[i].term));
        return panel.gameObject;
    }

    private static StaffUpgradeGrid UpgradeRow(Transform parent, StaffUpgradeType type, UiIcon icon, string term)
    {
        // The enum member's name becomes part of the object name, as in
        // StaffUpgradeGridPlayerSpeed, so renaming a member also renames its row.
        var row = UiBuilder.Image(parent, "StaffUpgradeGrid" + type, Color.white, new Vector2(900, 310), radius: 36f).LayoutSize(900, 310);
        row.outlineColor = UiTheme.PanelOutline;
        row.outlineWidth = 5f;
        var badge = UiBuilder.Image(row.transform, "IconBG", UiTheme.Yellow.WithAlpha(0.35f), radius: 70f).Place(UiAnchor.TopLeft, new Vector2(28, -28), new Vector2(140, 140));
        UiBuilder.Icon(badge.transform, icon, new Vector2(100), UiTheme.YellowDark).Place(UiAnchor.Center, Vector2.Zero, new Vector2(100));
        Label(row.transform, term, 50f, UiTheme.TextDark, TextAnchor.MiddleLeft, "Title").Place(UiAnchor.TopLeft, new Vector2(195, -30), new Vector2(420, 70));
        var value = UiBuilder.Text(row.transform, "", 40f, UiTheme.BlueDark, TextAnchor.MiddleLeft, "ValueText").Place(UiAnchor.TopLeft, new Vector2(195, -100), new Vector2(420, 60));

        var levelBox = UiBuilder.Image(row.transform, "Level", UiTheme.BlueDark, radius: 30f).Place(UiAnchor.BottomLeft, new Vector2(28, 30), new Vector2(140, 70));
        var levelCaption = Label(levelBox.transform, "StrStaffLevel", 34f, name: "LevelCaption");
        // Caption and number split the 140 wide box: the caption spans 8 to 76 and the number 70
        // to 132.
        levelCaption.Stretch(8, 64, 0, 0);
        var levelText = UiBuilder.Text(levelBox.transform, "1", 40f, name: "LevelText");
        levelText.Stretch(70, 8, 0, 0);
        var slider = UiBuilder.ProgressBar(row.transform, new Vector2(400, 40), UiTheme.Yellow, name: "LevelSlider")
            .Place(UiAnchor.BottomLeft, new Vector2(195, 45), new Vector2(400, 40));

        var upgrade = UiBuilder.Button(row.transform, "$0", null, new Vector2(250, 110), UiTheme.Green, "UpgradeBtn", 46f)
            .Place(UiAnchor.TopRight, new Vector2(-28, -30), new Vector2(250, 110));
        var upgradePrice = upgrade.gameObject.GetComponentInChildren<Text>()!;
        upgradePrice.gameObject.name = "UpgradePriceText";

        // In the 310 high row the upgrade button covers 30 to 140 from the top and this one 170 to
        // 280, leaving 30 between them.
        var discount = UiBuilder.Button(row.transform, "$0", null, new Vector2(250, 110), UiTheme.Purple, "DiscountBtn", 42f)
            .Place(UiAnchor.BottomRight, new Vector2(-28, 30), new Vector2(250, 110));
        var discountPrice = discount.gameObject.GetComponentInChildren<Text>()!;
        discountPrice.gameObject.name = "DiscountPriceText";
        discountPrice.Stretch(80, 12, 6, 14);
        UiBuilder.Icon(discount.transform, UiIcon.Video, new Vector2(64)).Place(UiAnchor.Left, new Vector2(18, 2), new Vector2(64));
        var wait = UiBuilder.Image(discount.transform, "DiscountWaitImg", new Color(0.1f, 0.1f, 0.15f, 0.55f), radius: UiTheme.ButtonRadius);
        wait.Stretch();
        // The overlay takes no pointer hits, so it only shows the waiting state; it does not
        // itself stop clicks on the discount button.
        wait.raycastTarget = false;
        UiBuilder.Icon(wait.transform, UiIcon.Clock, new Vector2(70)).Place(UiAnchor.Center, Vector2.Zero, new Vector2(70));
        wait.gameObject.SetActive(false);

        // Centred on the right edge, it spans 80 to 230 of the row's height and so overlaps both
        // buttons. It starts hidden along with the wait overlay, which leaves a new row showing
        // its two buttons.
        var full = UiBuilder.Image(row.transform, "FullImg", UiTheme.YellowDark, radius: 40f).Place(UiAnchor.Right, new Vector2(-28, 0), new Vector2(250, 150));
        full.gradientTo = UiTheme.Darker(UiTheme.YellowDark);
        UiBuilder.Icon(full.transform, UiIcon.Star, new Vector2(70)).Place(UiAnchor.Top, new Vector2(0, -8), new Vector2(70));
        var fullText = Label(full.transform, "StrStaffFull", 48f, name: "FullText");
        fullText.Stretch(0, 0, 70, 10);
        full.gameObject.SetActive(false);

        var grid = row.gameObject.AddComponent<StaffUpgradeGrid>();
        grid.upgradeType = type;
        grid.upgradeBtn = upgrade;
        grid.discountBtn = discount;
        grid.discountWaitImg = wait.gameObject;
        grid.upgradePriceText = upgradePrice;
        grid.discountPriceText = discountPrice;
        grid.levelText = levelText;
        grid.fullImg = full.gameObject;
        // Kept as a GameObject, unlike the other texts, which are stored as Text components; its
        // wording comes from its LocalizedText term.
        grid.fullText = fullText.gameObject;
        grid.levelSlider = slider;
        grid.valueText = value;
        return grid;
    }
}
