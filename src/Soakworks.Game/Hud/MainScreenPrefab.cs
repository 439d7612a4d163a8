/*
 * Assembles a map's main screen in code, as one tree of managers, HUD canvas, tip canvas and label
 * camera. Build creates the managers first, then the HUD, whose MainScreen component gathers
 * references to its parts as the helper methods make them. Those references are then copied into
 * MainManager, the wallet and Record, so wiring has to follow the canvas that supplies it. The
 * button callbacks hold no such references: they look up the current manager or wallet when
 * pressed and do nothing if it is absent.
 */
using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Hud;

/// <summary>
/// The main screen of a map ("MainScreen" in map files): the shell's managers, the HUD canvas and the tip
/// canvas. Names under the root, for features that look parts up:
/// <list type="bullet">
/// <item>"Managers": <see cref="MainManager"/>, <see cref="Config"/>, <see cref="Common"/>, <see cref="AudioManager"/> (one-shot holder
/// "Managers/SoundParent"), the wallet <see cref="AssetManager"/> wired to the balance bar, and <see cref="Record"/>.</item>
/// <item>"MainCanvas/MoneyBar" with "MoneyImg" (the icon flying money ends at) and "MoneyText" (the balance).</item>
/// <item>"MainCanvas/LeftBar", "MainCanvas/RightBar": the side bars, with the later features' placeholder buttons
/// (<see cref="LeftBarButtons"/>, <see cref="RightBarButtons"/>) hidden, and "RightBar/SpeedBtns".</item>
/// <item>"MainCanvas/GestureArea": the joystick's touch surface.</item>
/// <item>"MainCanvas/MoneyImgParent" (flying images, floating amounts) with "MoneyImgSpawnPoint".</item>
/// <item>"TipCanvas" with <see cref="Tip"/>, and "TipCanvas/GetItemWindow/GetItemImg".</item>
/// <item>"WorldUICamera": the world-label camera object (<see cref="MainManager.worldUICamrea"/>).</item>
/// </list>
/// </summary>
public sealed class MainScreenPrefab : PrefabBuilder
{
    public const string PrefabName = "MainScreen";

    /// <summary>The templates the shell hands out (<see cref="Common"/>), by prefab name; a missing one stays unset.</summary>
    public const string MoneyObjPrefabName = Facility.MoneyObjPoolName;
    public const string StuffPrefabName = StuffRack.StuffPoolName;
    public const string CarPrefabName = "Car";

    /// <summary>Placeholders of the left bar, top to bottom: sign-in, tasks, main quests, skins.</summary>
    public static readonly IReadOnlyList<(string name, UiIcon icon, string caption)> LeftBarButtons =
    [
        ("SignInBtn", UiIcon.Calendar, "Daily"),
        ("TaskBtn", UiIcon.List, "Tasks"),
        ("MainQuestsBtn", UiIcon.Trophy, "Quests"),
        ("SkinBtn", UiIcon.Person, "Skins"),
    ];

    /// <summary>Placeholders of the right bar, above the speed buttons: settings, map, investor.</summary>
    public static readonly IReadOnlyList<(string name, UiIcon icon, string caption)> RightBarButtons =
    [
        ("SettingBtn", UiIcon.Cog, "Settings"),
        ("MapBtn", UiIcon.Map, "Map"),
        ("InvestorBtn", UiIcon.Cash, "Investor"),
    ];

    /// <summary>
    /// Shared by the balance bar and the speed button group; the alpha of 0.82 lets a little of the
    /// scene show through both.
    /// </summary>
    public static readonly Color barColor = Color.FromHex("#15324B").WithAlpha(0.82f);

    public override string name => PrefabName;

    /// <summary>
    /// Returns the root with everything parented below it. The placement is not read here, so it
    /// has no effect on the result.
    /// </summary>
    public override GameObject Build(Placement placement, Transform? parent)
    {
        var root = new GameObject(PrefabName, parent);
        var managers = new GameObject("Managers", root.transform);
        var main = managers.AddComponent<MainManager>();
        managers.AddComponent<Config>();
        var common = managers.AddComponent<Common>();
        common.moneyObjTemplate = PrefabLibrary.Get(MoneyObjPrefabName);
        common.stuffTemplate = PrefabLibrary.Get(StuffPrefabName);
        // Cars go into a list, so a missing prefab is skipped rather than added as a null entry;
        // the two templates above are single fields that can simply stay null.
        if (PrefabLibrary.Get(CarPrefabName) is { } car) common.carTemplates.Add(car);
        var audio = managers.AddComponent<AudioManager>();
        audio.soundParent = new GameObject("SoundParent", managers.transform);

        var wallet = managers.AddComponent<AssetManager>();
        var record = managers.AddComponent<Record>();
        managers.AddComponent<DevClock>();

        var screen = BuildMainCanvas(root.transform);
        main.leftBar = screen.leftBar;
        main.rightBar = screen.rightBar;
        main.gesture = screen.gesture;
        // Needs the finished screen: the references are copied once, so a part assigned to the
        // screen later would not reach the wallet.
        WireWallet(wallet, screen);

        var tipCanvas = BuildTipCanvas(root.transform);
        record.canvases.Add(screen.canvas!);
        record.canvases.Add(tipCanvas);
        // Added after the other HUD parts, which makes it the last child of the main canvas and
        // puts it above the gesture area for presses.
        record.cheatBtns = BuildCheatButtons(screen.canvas!.transform);

        var labelCamera = new GameObject("WorldUICamera", root.transform);
        labelCamera.AddComponent<WorldUICamera>();
        main.worldUICamrea = labelCamera;
        return root;
    }

    /// <summary>
    /// Creates the HUD canvas and fills the MainScreen fields that Build and WireWallet read
    /// afterwards. Child order matters, because later siblings lie above earlier ones.
    /// </summary>
    private static MainScreen BuildMainCanvas(Transform parent)
    {
        var canvas = UiBuilder.ScreenCanvas("MainCanvas", sortingOrder: 0, parent: parent);
        var go = canvas.gameObject;
        var screen = go.AddComponent<MainScreen>();
        screen.canvas = canvas;
        var t = go.transform;

        // First child, so every button is above it: a press on a button never reaches the joystick.
        screen.gesture = UiBuilder.Node(t, "GestureArea").gameObject;

        BuildMoneyBar(t, screen);
        screen.leftBar = BuildBar("LeftBar", t, left: true, LeftBarButtons, screen);
        screen.rightBar = BuildBar("RightBar", t, left: false, RightBarButtons, screen);
        // The right bar must exist already, since the group becomes its last child and the
        // vertical layout therefore places it below the feature buttons.
        screen.speedButtons = BuildSpeedButtons(screen.rightBar.transform);

        // Comes after the bars so that flying money is drawn over them.
        var imgParent = UiBuilder.Node(t, "MoneyImgParent");
        screen.moneyImgParent = imgParent;
        // The burst starts 160 units below the screen centre, as a child of the node that holds
        // the flying images.
        screen.moneyImgSpawnPoint = UiBuilder.Node(imgParent.transform, "MoneyImgSpawnPoint")
            .Place(UiAnchor.Center, new Vector2(0, -160), new Vector2(10, 10));
        return screen;
    }

    /// <summary>
    /// Builds the balance pill and stores its bar, coin and text on the screen, the three parts the
    /// wallet later animates or writes to.
    /// </summary>
    private static void BuildMoneyBar(Transform parent, MainScreen screen)
    {
        var bar = UiBuilder.Image(parent, "MoneyBar", barColor, radius: 52f).Place(UiAnchor.Top, new Vector2(0, -60), new Vector2(430, 104));
        bar.outlineColor = Color.white.WithAlpha(0.9f);
        bar.outlineWidth = 5f;
        bar.shadowColor = UiTheme.Shadow;
        bar.shadowOffset = UiTheme.ShadowOffset;
        // The bar is only a display, so a touch on it can pass through to the joystick area
        // beneath.
        bar.raycastTarget = false;
        screen.moneyBar = bar.rectTransform;

        var coin = UiBuilder.Image(bar.transform, "MoneyImg", UiTheme.Coin).Place(UiAnchor.Left, new Vector2(0, 0), new Vector2(128, 128));
        // Puts the pivot 44.8 units from the coin's left edge (0.35 of 128), leaving 83.2 units to
        // its right; positioning and scaling work from that point.
        coin.rectTransform.pivot = new Vector2(0.35f, 0.5f);
        MoneyImgPrefab.Coin(coin);
        screen.moneyImgTarPoint = coin.rectTransform;

        var text = UiBuilder.Text(bar.transform, "0", 66f, alignment: TextAnchor.MiddleLeft, name: "MoneyText")
            .Place(UiAnchor.Right, new Vector2(-18, 0), new Vector2(280, 96));
        // With wrapping off and best fit on, a long balance stays on one line and shrinks from 66
        // towards 30 to fit the 280-unit box.
        text.wrap = false;
        text.bestFit = true;
        text.minSize = 30f;
        text.maxSize = 66f;
        screen.moneyText = text;
    }

    /// <summary>
    /// Makes one hidden holder per entry, each with a "Button" and a "Label" child, and registers
    /// the button under the entry's name for MainScreen.FeatureButton. Names must be unique within
    /// both bars together, as a repeated one would replace the earlier button in the dictionary.
    /// </summary>
    private static GameObject BuildBar(string name, Transform parent, bool left,
        IReadOnlyList<(string name, UiIcon icon, string caption)> buttons, MainScreen screen)
    {
        var anchor = left ? UiAnchor.TopLeft : UiAnchor.TopRight;
        // The height has to hold a full bar. On the right that is three holders of 176, the speed
        // group of 444 and three gaps of 22, or 1038 of the 1150 units; the left needs 770.
        var bar = UiBuilder.Node(parent, name).Place(anchor, new Vector2(left ? 26 : -26, -220), new Vector2(176, 1150));
        var layout = bar.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 22f;
        layout.childAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < buttons.Count; i++)
        {
            // The name serves as object name, lookup key and, prefixed with "Str", translation
            // term ("StrMapBtn" for "MapBtn"), so renaming an entry affects all three.
            var (btnName, icon, caption) = buttons[i];
            var holder = UiBuilder.Node(bar.transform, btnName).Size(176, 176);
            var b = UiBuilder.IconButton(holder.transform, icon, null, new Vector2(128), UiTheme.Blue, "Button")
                .Place(UiAnchor.Top, Vector2.Zero, new Vector2(128));
            // Must be on the button's own object, where PanelFocus.Press looks for it to play the
            // squeeze on a key press.
            b.gameObject.AddComponent<BtnAni>();
            var label = UiBuilder.Text(holder.transform, caption, 32f, name: "Label").Place(UiAnchor.Bottom, new Vector2(0, 4), new Vector2(176, 44));
            label.wrap = false;
            label.bestFit = true;
            label.minSize = 20f;
            label.maxSize = 32f;
            // The caption follows the language; the English one stands until the first translation.
            label.gameObject.AddComponent<LocalizedText>().term = "Str" + btnName;
            // Only the holder is switched off. ShowFeatureButton activates the button's parent, so
            // a further level between the two would leave the feature hidden.
            holder.gameObject.SetActive(false);
            screen.featureButtons[btnName] = b;
        }
        return bar.gameObject;
    }

    /// <summary>
    /// Builds the three speed buttons and fills the parallel arrays of SpeedButtons, where index i
    /// means the same button in each array and in OnSpeedButton.
    /// </summary>
    private static SpeedButtons BuildSpeedButtons(Transform rightBar)
    {
        var group = UiBuilder.Image(rightBar, "SpeedBtns", barColor, radius: 78f).Size(156, 444);
        group.outlineColor = Color.white.WithAlpha(0.55f);
        group.outlineWidth = 4f;
        group.shadowColor = UiTheme.Shadow;
        group.shadowOffset = UiTheme.ShadowOffset;
        var speed = group.gameObject.AddComponent<SpeedButtons>();
        string[] names = ["NomalSpeedBtn", "DoubleSpeedBtn", "ThirdSpeedBtn"];
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, which would be 3 for all
            // three buttons by the time one is pressed.
            int speedIndex = i;
            // Labels read 1×, 2× and 3×. The vertical offsets are -18, -158 and -298, so a step of
            // 140 leaves 20 units between discs of 120.
            var button = UiBuilder.Button(group.transform, (i + 1).ToString(CultureInfo.InvariantCulture) + "\u00d7",
                    () => OnSpeedButton(speedIndex), new Vector2(120), SpeedButtons.idleColor, names[i], textSize: 50f)
                .Place(UiAnchor.Top, new Vector2(0, -18 - i * 140), new Vector2(120, 120));
            button.gameObject.AddComponent<BtnAni>();
            var disc = button.gameObject.GetComponent<Image>()!;
            // Half of the 120-unit side, which turns the square into a circle.
            disc.cornerRadius = 60f;
            speed.buttons[i] = button;
            speed.discs[i] = disc;
            speed.labels[i] = button.gameObject.GetComponentInChildren<Text>();
        }
        return speed;
    }

    /// <summary>
    /// Maps the button index to a speed: 0 and 1 have their own case and any other value selects
    /// the third. Without a MainManager it returns before the click sound.
    /// </summary>
    private static void OnSpeedButton(int index)
    {
        var m = MainManager.Instance;
        if (m == null) return;
        AudioManager.PlayClickSound();
        switch (index)
        {
            case 0: m.NomalSpeedBtnOnclick(); break;
            case 1: m.DoubleSpeedBtnOnclick(); break;
            default: m.ThirdSpeedBtnOnclick(); break;
        }
    }

    /// <summary>The debug buttons (shown only with the debug aids on, see <see cref="Record"/>): money for trying
    /// out unlocks and purchases.</summary>
    private static GameObject BuildCheatButtons(Transform canvas)
    {
        var panel = UiBuilder.Node(canvas, "CheatBtns").Place(UiAnchor.BottomLeft, new Vector2(24, 24), new Vector2(300, 110));
        var layout = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16f;
        UiBuilder.Button(panel.transform, "+$1000", static () => GiveMoney(1000), new Vector2(200, 90), UiTheme.Purple, "MoneyCheatBtn", 36f)
            .gameObject.AddComponent<BtnAni>();
        // Starts hidden; Record receives this panel through cheatBtns and decides whether it
        // appears.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Finds the wallet at press time because the static lambda that calls it cannot capture one.
    /// Both wallet calls take the same amount and should stay in step.
    /// </summary>
    private static void GiveMoney(int amount)
    {
        var wallet = AssetManager.Instance;
        if (wallet == null) return;
        wallet.GetMoneyAni(amount);
        wallet.GetMoneyTextAni(amount);
    }

    /// <summary>The wallet shows its balance on this screen's bar and flies its money images here.</summary>
    private static void WireWallet(AssetManager wallet, MainScreen screen)
    {
        // The wallet takes the text as a GameObject but the other parts as transforms. An unset
        // screen field passes on null instead of throwing.
        wallet.moneyText = screen.moneyText?.gameObject;
        wallet.moneyImgTarPoint = screen.moneyImgTarPoint?.transform;
        wallet.moneyImgParent = screen.moneyImgParent?.transform;
        wallet.moneyBar = screen.moneyBar?.transform;
        wallet.moneyImgSpawnPoint = screen.moneyImgSpawnPoint?.transform;
        wallet.moneyImgTemplate = PrefabLibrary.Get(MoneyImgPrefab.Name);
        wallet.getMoneyTextTemplate = PrefabLibrary.Get(GetMoneyTextPrefab.Name);
    }

    /// <summary>
    /// Sorting order 100 puts tips above the main canvas at 0 and below the focus ring's canvas at
    /// 900.
    /// </summary>
    private static Canvas BuildTipCanvas(Transform parent)
    {
        var canvas = UiBuilder.ScreenCanvas("TipCanvas", sortingOrder: 100, parent: parent);
        var tip = canvas.gameObject.AddComponent<Tip>();
        // TipLine is handed over as the template's builder, not called here, so no tip line exists
        // yet.
        tip.tipImgTemplate = new Prefab("TipImg", TipLine);

        var window = UiBuilder.Image(canvas.transform, "GetItemWindow", UiTheme.PanelFill, radius: UiTheme.PanelRadius)
            .Place(UiAnchor.Center, new Vector2(0, 120), new Vector2(560, 560));
        window.outlineColor = UiTheme.YellowDark;
        window.outlineWidth = 8f;
        window.shadowColor = UiTheme.Shadow;
        window.shadowOffset = new Vector2(0, -14);
        // The window, glow and item image all ignore presses, so the popup does not block the
        // buttons under it.
        window.raycastTarget = false;
        var glow = UiBuilder.Icon(window.transform, UiIcon.Sparkle, new Vector2(470), UiTheme.Yellow.WithAlpha(0.7f), "Glow")
            .Place(UiAnchor.Center, Vector2.Zero, new Vector2(470));
        glow.raycastTarget = false;
        var img = UiBuilder.Image(window.transform, "GetItemImg", Color.white, radius: 40f).Place(UiAnchor.Center, Vector2.Zero, new Vector2(340));
        img.raycastTarget = false;
        // A child's scale multiplies with its parent's, so both this image and the window must be
        // scaled up, and the window activated, before the item can be seen.
        img.transform.localScale = Vector3.Zero;
        window.transform.localScale = Vector3.Zero;
        window.gameObject.SetActive(false);
        tip.getItemWindow = window.gameObject;
        tip.getItemImg = img;
        return canvas;
    }

    /// <summary>One floating tip line: a dark pill with the text as its child.</summary>
    private static GameObject TipLine(Transform? parent)
    {
        // Rejects a null parent before any object is created, so a failed call leaves no stray
        // pill behind.
        ArgumentNullException.ThrowIfNull(parent);
        var bg = UiBuilder.Image(parent, "TipImg", Color.FromHex("#1A1F2B").WithAlpha(0.86f), radius: 50f).Place(UiAnchor.Center, Vector2.Zero, new Vector2(780, 100));
        bg.outlineColor = UiTheme.Red;
        bg.outlineWidth = 4f;
        bg.raycastTarget = false;
        var text = UiBuilder.Text(bg.transform, "", 44f).Stretch(36, 36, 8, 8);
        // Keeps a tip on one line: longer text shrinks from 44 down to 22 to fit inside the pill.
        text.wrap = false;
        text.bestFit = true;
        text.minSize = 22f;
        text.maxSize = 44f;
        return bg.gameObject;
    }

}
