/*
 * Turns one map placement into a complete object tree, with a Skin component on the root that
 * holds references to the parts. Build makes the floor zone and the booth, adds Skin and hands it
 * to BuildStage and BuildCanvas, which fill its fields as they create each part. Once both have
 * run, Build joins the panel's picture to the stage camera through the camera's render texture.
 * The panel's own buttons call back through Skin.Instance, while each skin button in the row calls
 * its own SkinBtn. The preview camera, the backdrop and the panel start hidden.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>
/// The skin shop ("SkinShop" in map files): a fitting booth with a mirror and a clothes rail, its floor zone
/// (tagged "SkinArea") in front, the <see cref="Skin"/> component with its panel ("SkinCanvas"), and the
/// preview stage ("SkinStage", far below the map) whose camera draws into the panel's picture. Front is +Z.
/// </summary>
public sealed class SkinShopPrefab : PrefabBuilder
{
    public const string PrefabName = "SkinShop";

    /// <summary>Where the preview stage stands, out of every map's view.</summary>
    public static readonly Vector3 StagePosition = new(0f, -300f, 0f);

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(placement.name ?? PrefabName, parent);
        // The tag ties this trigger to the handler SkinZones registers for
        // PlayerZoneTags.SkinArea, which opens the panel when the player idles here; with another
        // tag, standing in the zone would not reach that handler.
        var zoneGo = new GameObject("SkinArea", go.transform) { tag = PlayerZoneTags.SkinArea };
        // Centred at z 1.3 with a depth of 1.4, the zone covers z 0.6 to 2.0. The booth's solid
        // box ends at z 0.3 (-0.1 + 0.4), so the two do not overlap.
        zoneGo.transform.localPosition = new Vector3(0f, 0f, 1.3f);
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(1.8f, 2f, 1.4f);
        zone.center = new Vector3(0f, 1f, 0f);
        var mark = Shapes.Part(zoneGo.transform, "Mark", PrimitiveShape.FlatRing, new Vector3(1.5f, 0.01f, 1.5f), Palette.Neon.WithAlpha(0.85f), new Vector3(0f, 0.02f, 0f), emissive: 0.5f);
        mark.thickness = 0.18f;
        RingLook.Add(mark);
        RingLook.Add(Shapes.Part(zoneGo.transform, "Icon", PrimitiveShape.Disc, new Vector3(0.6f, 0.01f, 0.6f), Palette.Neon.WithAlpha(0.5f), new Vector3(0f, 0.02f, 0f)), fill: true);
        BuildBooth(go.transform);

        var skin = go.AddComponent<Skin>();
        var (holder, camera) = BuildStage(go.transform, skin);
        BuildCanvas(go.transform, skin);
        // BuildCanvas has set skinRawImg by now; above that call it would still be null. The Image
        // lookup below succeeds because SkinRawImg was added to the object that carries the Image.
        var raw = skin.skinRawImg!;
        raw.skinCameraParent = holder;
        raw.previewCamera = camera;
        raw.gameObject.GetComponent<Image>()!.renderTexture = camera.targetTexture;
        return go;
    }

    /// <summary>
    /// Block heights are given from the bottom edge: the base is 0.12 high and the rail posts start
    /// at y 0.12, on top of it. In depth the layers step forward so that each stays visible: the
    /// frame's front lies at z -0.39 (-0.42 + 0.03), and the mirror, 0.02 thick around -0.38,
    /// begins there.
    /// </summary>
    private static void BuildBooth(Transform parent)
    {
        var model = Shapes.Node(parent, "Model");
        var solid = model.gameObject.AddComponent<BoxCollider>();
        solid.size = new Vector3(2.4f, 2f, 0.8f);
        solid.center = new Vector3(0f, 1f, -0.1f);
        Shapes.Block(model, "Base", new Vector3(2.4f, 0.12f, 0.9f), Palette.WoodDark, 0f, 0f, -0.1f);
        Shapes.Block(model, "Back", new Vector3(2.4f, 2.2f, 0.12f), Palette.Pink, 0f, 0f, -0.5f);
        Shapes.Block(model, "Frame", new Vector3(0.9f, 1.6f, 0.06f), Palette.Warm, -0.55f, 0.3f, -0.42f);
        Shapes.Block(model, "Mirror", new Vector3(0.76f, 1.46f, 0.02f), Palette.ScreenGlow, -0.55f, 0.37f, -0.38f, rounded: false, emissive: 0.35f);
        Shapes.Post(model, "RailL", 0.06f, 1.7f, Palette.Metal, 0.35f, 0.12f, -0.05f);
        Shapes.Post(model, "RailR", 0.06f, 1.7f, Palette.Metal, 1.1f, 0.12f, -0.05f);
        Shapes.Part(model, "Bar", PrimitiveShape.Cylinder, new Vector3(0.05f, 0.8f, 0.05f), Palette.Metal, new Vector3(0.72f, 1.78f, -0.05f), new Vector3(0f, 0f, 90f));
        Color[] clothes = [Palette.Rose, Palette.Lavender, Palette.Lime, Palette.Orange];
        // Steps of 0.2 put the clothes at x 0.45, 0.65, 0.85 and 1.05, between the posts at 0.35
        // and 1.1. A fifth colour would land at 1.25, beyond the rail.
        for (int i = 0; i < clothes.Length; i++)
            Shapes.Block(model, "Cloth" + i, new Vector3(0.16f, 0.7f, 0.42f), clothes[i], 0.45f + i * 0.2f, 1.02f, -0.05f);
        Shapes.Block(model, "Sign", new Vector3(1.4f, 0.36f, 0.08f), Palette.Neon, 0f, 2.25f, -0.5f, emissive: 0.5f);
        Shapes.Block(model, "SignText", new Vector3(1.1f, 0.12f, 0.02f), Palette.Cream, 0f, 2.37f, -0.45f, rounded: false, emissive: 0.4f);
    }

    private static (Transform holder, Camera camera) BuildStage(Transform parent, Skin skin)
    {
        var stage = new GameObject("SkinStage", parent);
        // World position and rotation, so the shop's own place and turn do not shift the stage
        // although it is the shop's child. Moving the shop after this point would carry the stage
        // along.
        stage.transform.position = StagePosition;
        stage.transform.rotation = Quaternion.Identity;
        skin.skinModelParent = Shapes.Node(stage.transform, "SkinModelParent");
        Shapes.Part(stage.transform, "Plinth", PrimitiveShape.Cylinder, new Vector3(1.3f, 0.08f, 1.3f), Palette.Warm, new Vector3(0f, -0.04f, 0f), isStatic: false);
        var holder = Shapes.Node(stage.transform, "SkinCameraParent");
        var camGo = new GameObject("SkinCamera", holder);
        // The camera sits 5.4 in front of the holder's axis, and its 180 degree yaw points it back
        // there. Turning the holder therefore swings the camera round the model at a constant
        // distance, well inside the clip range of 0.5 to 12.
        camGo.transform.localPosition = new Vector3(0f, 1.2f, 5.4f);
        camGo.transform.localRotation = EulerMath.FromEuler(2f, 180f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.depth = 10f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 12f;
        cam.backgroundColor = Color.FromHex("#CDE9F5");
        // The same 560 by 640 as the SkinRawImg picture in BuildCanvas; change both together, or
        // the preview is stretched.
        cam.targetTexture = new RenderTexture(560, 640);
        // Off until SkinRawImg.SetPreviewOn switches this object on, so the stage is not drawn
        // while nobody looks at it.
        camGo.SetActive(false);
        return (holder, cam);
    }

    /// <summary>
    /// The static lambdas look up Skin.Instance at the moment of the click, so a click while there
    /// is no instance does nothing. They do not use the skin passed in here, whose fields are
    /// filled along the way.
    /// </summary>
    private static void BuildCanvas(Transform parent, Skin skin)
    {
        var canvas = UiBuilder.ScreenCanvas("SkinCanvas", sortingOrder: 20, parent: parent);
        skin.canvas = canvas.gameObject;
        var bg = UiBuilder.Dimmer(canvas.transform);
        skin.panelBG = bg.gameObject;
        bg.gameObject.SetActive(false);

        var panelRoot = UiBuilder.Node(UiBuilder.FitNode(canvas.transform, "SkinFit").transform, "SkinPanel").Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(960, 1520));
        // A zero scale hides the panel although its object stays active. The window below starts
        // the same way inside it, so both scales must be raised before the preview and its buttons
        // can be seen.
        panelRoot.transform.localScale = Vector3.Zero;
        skin.skinPanel = panelRoot.transform;
        UiBuilder.Panel(panelRoot.transform, "Background");
        var header = UiBuilder.Image(panelRoot.transform, "Header", UiTheme.Header, radius: 40f).Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(620, 120));
        header.gradientTo = UiTheme.HeaderDark;
        header.outlineColor = Color.white;
        header.outlineWidth = 5f;
        UiBuilder.Text(header.transform, "Skins", 64f, name: "Title");
        var close = UiBuilder.IconButton(panelRoot.transform, UiIcon.Close, static () => Skin.Instance?.CloseBtnOnclick(), new Vector2(110), UiTheme.Red, "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(-10, -10), new Vector2(110));
        close.gameObject.AddComponent<BtnAni>();

        // The window: the preview, the name and the one action.
        var window = UiBuilder.Node(panelRoot.transform, "SkinWindow").Place(UiAnchor.Top, new Vector2(0, -130), new Vector2(900, 1000));
        skin.skinWindow = window.transform;
        window.transform.localScale = Vector3.Zero;
        var frame = UiBuilder.Image(window.transform, "PreviewFrame", Color.white, radius: 36f).Place(UiAnchor.Top, new Vector2(0, 0), new Vector2(600, 680));
        frame.outlineColor = UiTheme.PanelOutline;
        frame.outlineWidth = 8f;
        var raw = UiBuilder.Image(frame.transform, "SkinRawImg", Color.white, radius: 28f).Place(UiAnchor.Center, Vector2.Zero, new Vector2(560, 640));
        var rawImg = raw.gameObject.AddComponent<SkinRawImg>();
        skin.skinRawImg = rawImg;
        var hint = UiBuilder.Icon(frame.transform, UiIcon.Hand, new Vector2(70), UiTheme.TextDark.WithAlpha(0.35f), "DragHint").Place(UiAnchor.BottomRight, new Vector2(-20, 20), new Vector2(70));
        // The hand lies over the preview's corner; because it ignores the pointer, a drag that
        // starts on it still reaches SkinRawImg.
        hint.raycastTarget = false;
        UiBuilder.IconButton(window.transform, UiIcon.ArrowLeft, static () => Skin.Instance?.LeftBtnOnclick(), new Vector2(120), UiTheme.Blue, "LeftBtn")
            .Place(UiAnchor.Top, new Vector2(-380, -290), new Vector2(120)).gameObject.AddComponent<BtnAni>();
        UiBuilder.IconButton(window.transform, UiIcon.ArrowRight, static () => Skin.Instance?.RightBtnOnClick(), new Vector2(120), UiTheme.Blue, "RightBtn")
            .Place(UiAnchor.Top, new Vector2(380, -290), new Vector2(120)).gameObject.AddComponent<BtnAni>();
        var nameText = UiBuilder.Text(window.transform, "", 58f, UiTheme.TextDark, name: "SkinName").Place(UiAnchor.Top, new Vector2(0, -700), new Vector2(800, 90));
        skin.skinNameText = nameText;

        // The buy button, the ad group and the wear button share the centre of this node, so they
        // overlap unless just one is active. None is switched off here; Skin receives a reference
        // to each.
        var actions = UiBuilder.Node(window.transform, "Actions").Place(UiAnchor.Top, new Vector2(0, -810), new Vector2(800, 150));
        var buy = UiBuilder.Button(actions.transform, "", static () => Skin.Instance?.BuyBtnOnlick(), new Vector2(460, 140), UiTheme.Green, "BuyBtn")
            .Place(UiAnchor.Center, Vector2.Zero, new Vector2(460, 140));
        buy.gameObject.AddComponent<BtnAni>();
        UiBuilder.Icon(buy.transform, UiIcon.Coin, new Vector2(84), UiTheme.Coin, "Coin").Place(UiAnchor.Left, new Vector2(36, 4), new Vector2(84));
        skin.buyPriceText = UiBuilder.Text(buy.transform, "0", 58f, name: "BuyPriceText").Stretch(130, 24, 6, 14);
        skin.buyBtn = buy.gameObject;

        var adGroup = UiBuilder.Node(actions.transform, "ADUnlockBtns").Place(UiAnchor.Center, Vector2.Zero, new Vector2(800, 150));
        var ad = UiBuilder.Button(adGroup.transform, "", static () => Skin.Instance?.ADUnlockBtnOnclick(), new Vector2(460, 140), UiTheme.Purple, "ADUnlockBtn")
            .Place(UiAnchor.Center, Vector2.Zero, new Vector2(460, 140));
        ad.gameObject.AddComponent<BtnAni>();
        UiBuilder.Icon(ad.transform, UiIcon.Video, new Vector2(84), Color.white, "Video").Place(UiAnchor.Left, new Vector2(34, 4), new Vector2(84));
        UiBuilder.Text(ad.transform, "Free", 56f, name: "Label").Stretch(130, 24, 6, 14);
        var wait = UiBuilder.Icon(ad.transform, UiIcon.Clock, new Vector2(70), Color.white, "WaitImg").Place(UiAnchor.Right, new Vector2(-24, 4), new Vector2(70));
        var adButton = ad.gameObject.AddComponent<AdButton>();
        adButton.waitImage = wait.gameObject;
        var worth = UiBuilder.Text(adGroup.transform, "", 40f, UiTheme.TextDark, TextAnchor.MiddleLeft, "ADBuyPriceText").Place(UiAnchor.Right, new Vector2(-10, 0), new Vector2(150, 60));
        skin.ADBuyPriceText = worth;
        UiBuilder.Icon(adGroup.transform, UiIcon.Coin, new Vector2(50), UiTheme.Coin, "WorthCoin").Place(UiAnchor.Right, new Vector2(-160, 0), new Vector2(50));
        skin.ADUnlockBtns = adGroup.gameObject;

        var use = UiBuilder.Button(actions.transform, "Wear", static () => Skin.Instance?.UsingBtnOnclick(), new Vector2(460, 140), UiTheme.Blue, "UseBtn")
            .Place(UiAnchor.Center, Vector2.Zero, new Vector2(460, 140));
        use.gameObject.AddComponent<BtnAni>();
        skin.useBtn = use.gameObject;
        var getText = UiBuilder.Text(actions.transform, "", 54f, UiTheme.TextDark, name: "GetText");
        skin.getText = getText.gameObject.AddComponent<LocalizedText>();

        // The row of skin buttons and its slider.
        var rowBg = UiBuilder.Image(panelRoot.transform, "RowBG", UiTheme.PanelOutline.WithAlpha(0.6f), radius: 30f).Place(UiAnchor.Bottom, new Vector2(0, 80), new Vector2(900, 250));
        var scroll = UiBuilder.ScrollView(rowBg.transform, vertical: false, spacing: 18f, padding: RectOffset.All(20), name: "SkinBtnScrollView");
        scroll.movementType = ScrollMovement.Clamped;
        skin.skinBtnSrollRect = scroll;
        // Buttons are appended in the order of SkinTable.All, so the row and the list both follow
        // it. Eleven skins need 11 * 170 + 10 * 18 + 2 * 20 = 2090 units, more than twice the
        // row's 900, hence the scrolling.
        foreach (var id in SkinTable.All) skin.skinBtnList.Add(BuildSkinButton(scroll.content!.transform, id));
        var slider = UiBuilder.Slider(panelRoot.transform, new Vector2(820, 40), static _ => Skin.Instance?.OnSkinSliderValueChanged(), name: "SkinSlider")
            .Place(UiAnchor.Bottom, new Vector2(0, 26), new Vector2(820, 40));
        skin.skinSlider = slider;
        scroll.onValueChanged.AddListener(static _ => Skin.Instance?.OnSkinBtnScrollViewValueChanged());
    }

    /// <summary>
    /// The background image is the button itself: the picture and the selection frame above it
    /// ignore the pointer so that taps reach it. It starts in the not-owned look, with the lock
    /// showing and the selection frame and check mark off.
    /// </summary>
    private static SkinBtn BuildSkinButton(Transform row, SkinID id)
    {
        var bg = UiBuilder.Image(row, "SkinBtn" + id, SkinBtn.NotOwnedColor, new Vector2(170, 200), radius: 28f);
        bg.LayoutSize(170, 200);
        bg.outlineColor = Color.white;
        bg.outlineWidth = 5f;
        var btn = bg.gameObject.AddComponent<Button>();
        bg.gameObject.AddComponent<BtnAni>();
        var sb = bg.gameObject.AddComponent<SkinBtn>();
        sb.skinID = id;
        sb.btnBG = bg;
        // Bound to this SkinBtn rather than to Skin.Instance, so each button acts for its own
        // skinID.
        btn.onClick.AddListener(sb.SkinBtnOnclick);
        var img = UiBuilder.Image(bg.transform, "SkinImg", Color.white, radius: 60f).Place(UiAnchor.Top, new Vector2(0, -14), new Vector2(120, 120));
        img.sprite = SkinSprites.Of(id);
        img.raycastTarget = false;
        sb.skinImg = img;
        var label = UiBuilder.Text(bg.transform, SkinTable.DisplayName(id), 30f, UiTheme.TextDark, name: "Name").Place(UiAnchor.Bottom, new Vector2(0, 10), new Vector2(160, 50));
        // With wrapping off, a name too wide for 160 units shrinks from 30 towards 18 instead of
        // breaking onto a second line.
        label.bestFit = true;
        label.minSize = 18f;
        label.maxSize = 30f;
        label.wrap = false;
        // Negative insets push the frame 8 units past each edge, so 170 by 200 becomes 186 by 216.
        // The fill is clear, which leaves the button visible inside the outline.
        var select = UiBuilder.Image(bg.transform, "SelectImg", Color.clear, radius: 32f).Stretch(-8, -8, -8, -8);
        select.outlineWidth = 9f;
        select.raycastTarget = false;
        select.gameObject.SetActive(false);
        sb.selectImg = select;
        var usingImg = UiBuilder.Icon(bg.transform, UiIcon.Check, new Vector2(56), UiTheme.GreenDark, "UsingImg").Place(UiAnchor.TopRight, new Vector2(4, 4), new Vector2(56));
        usingImg.gameObject.SetActive(false);
        sb.usingImg = usingImg.gameObject;
        var lockImg = UiBuilder.Icon(bg.transform, UiIcon.Lock, new Vector2(50), UiTheme.TextDark.WithAlpha(0.7f), "LockImg").Place(UiAnchor.TopLeft, new Vector2(6, 6), new Vector2(50));
        sb.lockImg = lockImg.gameObject;
        return sb;
    }
}
