using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;

namespace Soakworks.Game.Maps;

/// <summary>
/// The "MapPanel" prefab: the map canvas (off until opened) with the picture of the two places in a view that pans
/// both ways, one button per place ("Scene1Btn", "Scene2Btn", each with its marker "LocalImg"; "Scene3Btn", a
/// place still to come, locked), the aeroplane, the close button and the cover ("CoverImg") that takes presses
/// during a switch. The dissolve sits on "MapView", so
/// the picture and everything on it dissolve together.
/// </summary>
public sealed class MapPanelPrefab : PrefabBuilder
{
    public const string PrefabName = "MapPanel";
    public const int SortingOrder = 45;
    public static readonly Vector2 PictureSize = new(1800, 2600);

    /// <summary>A place on the picture: its scene name, the term of its name, where it stands (from the picture's
    /// centre), the colour of its roof and whether it can be chosen.</summary>
    public readonly record struct Place(string map, string term, Vector2 position, Color roof, Color roofDark, bool unlocked);

    /// <summary>The places on the picture: the two maps, and a third one still to come, shown locked.</summary>
    public static readonly IReadOnlyList<Place> Places =
    [
        new("Scene1", "StrMapScene1", new Vector2(-260, -520), UiTheme.Red, UiTheme.RedDark, true),
        new("Scene2", "StrMapScene2", new Vector2(330, 480), UiTheme.Blue, UiTheme.BlueDark, true),
        new("Scene3", "StrMapScene3", new Vector2(-240, 190), UiTheme.Purple, UiTheme.PurpleDark, false),
    ];

    private static readonly Color s_sea = Color.FromHex("#5CC6E4");
    private static readonly Color s_seaDeep = Color.FromHex("#3AA5D6");
    private static readonly Color s_land = Color.FromHex("#9ED873");
    private static readonly Color s_landDark = Color.FromHex("#74BF55");
    private static readonly Color s_sand = Color.FromHex("#F3DFA6");
    private static readonly Color s_road = Color.FromHex("#E8E0D0");

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var canvas = UiBuilder.ScreenCanvas("MapCanvas", SortingOrder, parent);
        canvas.enabled = false;
        var map = canvas.gameObject.AddComponent<Map>();
        map.canvas = canvas;
        var t = canvas.transform;

        var view = UiBuilder.Node(t, "MapView");
        // A free picture that pans both ways, not a list: no layout group, centred in the view at the start.
        var scrollRoot = UiBuilder.Node(view.transform, "MapScrollRect");
        var hitArea = scrollRoot.gameObject.AddComponent<Image>();
        hitArea.color = Color.clear;
        var scroll = scrollRoot.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = true;
        scroll.movementType = ScrollMovement.Clamped;
        var viewport = UiBuilder.Node(scrollRoot.transform, "Viewport");
        viewport.gameObject.AddComponent<Image>().color = Color.clear;
        viewport.gameObject.AddComponent<Mask>();
        var content = new GameObject("Content", viewport.transform).AddComponent<RectTransform>();
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 0.5f);
        content.sizeDelta = PictureSize;
        content.anchoredPosition = Vector2.Zero;
        scroll.viewport = viewport;
        scroll.content = content;
        map.mapScrollRect = scroll;
        Picture(content.transform);

        foreach (var place in Places) map.mapBtns.Add(MapButton(content.transform, place));
        // The picture shrinks where the view is too small for the places and their names (a large UI scale);
        // the rest of it still pans.
        var fit = content.gameObject.AddComponent<ScaleToFit>();
        fit.keep = PlacesBounds();
        fit.margin = 8f;
        map.airPlane = AirPlane(content.transform);

        var header = UiBuilder.Image(view.transform, "Header", UiTheme.Header, radius: 50f).Place(UiAnchor.Top, new Vector2(0, -60), new Vector2(520, 130));
        header.gradientTo = UiTheme.HeaderDark;
        header.outlineColor = Color.white.WithAlpha(0.8f);
        header.outlineWidth = 5f;
        header.raycastTarget = false;
        var title = UiBuilder.Text(header.transform, "", 70f, name: "Title");
        title.gameObject.AddComponent<LocalizedText>().term = "StrMap";
        title.outlineWidth = 5f;
        title.wrap = false;
        var close = UiBuilder.IconButton(view.transform, UiIcon.Close, map.CloseBtnOnclick, new Vector2(120), UiTheme.Red, "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(-50, -60), new Vector2(120, 120));
        close.gameObject.AddComponent<BtnAni>();

        map.uiDissolve = view.gameObject.AddComponent<UIDissolve>();

        var cover = UiBuilder.Image(t, "CoverImg", Color.clear).Stretch();
        cover.gameObject.SetActive(false);
        map.coverImg = cover.gameObject;
        return canvas.gameObject;
    }

    // Every place: the button, its name below it (and "coming soon" under a locked one's) and the "you are here"
    // marker above it, in the picture's units from its centre.
    private static Rect PlacesBounds()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var place in Places)
        {
            var p = place.position;
            x0 = MathF.Min(x0, p.X - 200);
            x1 = MathF.Max(x1, p.X + 200);
            y0 = MathF.Min(y0, p.Y - (place.unlocked ? 210 : 305));
            y1 = MathF.Max(y1, p.Y + 340);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static Image Shape(Transform parent, string name, Color color, Vector2 position, Vector2 size, float radius, float angle = 0f)
    {
        var img = UiBuilder.Image(parent, name, color, radius: radius).Place(UiAnchor.Center, position, size);
        img.raycastTarget = false;
        if (angle != 0f) img.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        return img;
    }

    /// <summary>The sea with two coasts: the springs' green valley below, the seaside retreat's bay above.</summary>
    private static void Picture(Transform content)
    {
        var sea = UiBuilder.Image(content, "Sea", s_sea).Stretch();
        sea.gradientTo = s_seaDeep;
        // The sea takes the drag of the whole picture.
        sea.raycastTarget = true;
        Shape(content, "LowerSand", s_sand, new Vector2(-150, -760), new Vector2(1700, 1150), 420f);
        var lower = Shape(content, "LowerLand", s_land, new Vector2(-170, -800), new Vector2(1600, 1060), 400f);
        lower.gradientTo = s_landDark;
        Shape(content, "UpperSand", s_sand, new Vector2(380, 760), new Vector2(1300, 900), 380f);
        var upper = Shape(content, "UpperLand", s_land, new Vector2(420, 800), new Vector2(1200, 820), 360f);
        upper.gradientTo = s_landDark;
        // The wooded island of the place still to come.
        Shape(content, "IsleSand", s_sand, new Vector2(-250, 160), new Vector2(660, 470), 210f);
        var isle = Shape(content, "Isle", s_land, new Vector2(-255, 180), new Vector2(580, 390), 185f);
        isle.gradientTo = s_landDark;
        (float x, float y, float d)[] pines = [(-480, 290, 80), (-430, 220, 64), (-500, 150, 70), (-30, 300, 80), (-70, 230, 60), (10, 170, 66)];
        for (int i = 0; i < pines.Length; i++)
        {
            var (x, y, d) = pines[i];
            var pine = Shape(content, "Pine" + i, Color.FromHex("#2E7D3A"), new Vector2(x, y), new Vector2(d, d), d / 2f);
            pine.shape = ImageShape.Ellipse;
            pine.shadowColor = UiTheme.Shadow;
            pine.shadowOffset = new Vector2(0, -8);
        }

        // Roads to each place, a river in the valley, trees and hills.
        Shape(content, "RoadLower", s_road, new Vector2(-260, -800), new Vector2(46, 560), 23f);
        Shape(content, "RoadLowerCross", s_road, new Vector2(-360, -980), new Vector2(900, 46), 23f);
        Shape(content, "RoadUpper", s_road, new Vector2(330, 700), new Vector2(46, 420), 23f, 20f);
        Shape(content, "River", Color.FromHex("#7FD3EC"), new Vector2(260, -860), new Vector2(60, 700), 30f, -25f);
        (float x, float y, float d)[] trees = [(-720, -620, 110), (-640, -1080, 90), (120, -1120, 120), (-20, -560, 80), (560, -700, 100),
            (120, 980, 100), (700, 1000, 120), (820, 640, 90), (-40, 700, 80)];
        for (int i = 0; i < trees.Length; i++)
        {
            var (x, y, d) = trees[i];
            var tree = Shape(content, "Tree" + i, Color.FromHex("#3E9A45"), new Vector2(x, y), new Vector2(d, d), d / 2f);
            tree.shape = ImageShape.Ellipse;
            tree.shadowColor = UiTheme.Shadow;
            tree.shadowOffset = new Vector2(0, -8);
        }
        // Waves on the open sea, clear of the island.
        Vector2[] waves = [new(200, 110), new(430, 230), new(640, 50), new(190, -100), new(-60, -130), new(-700, -120)];
        for (int i = 0; i < waves.Length; i++)
        {
            var wave = Shape(content, "Wave" + i, Color.white.WithAlpha(0.35f), waves[i], new Vector2(120, 18), 9f);
            wave.hollow = false;
        }
    }

    private static MapBtn MapButton(Transform content, Place place)
    {
        var holder = UiBuilder.Node(content, place.map + "Btn").Place(UiAnchor.Center, place.position, new Vector2(300, 300));
        var btnComp = holder.gameObject.AddComponent<MapBtn>();
        btnComp.mapName = place.map;
        btnComp.isUnlock = place.unlocked;
        btnComp.centerPoint = holder.transform;

        var house = UiBuilder.Image(holder.transform, "House", Color.FromHex("#FFF4E2"), radius: 36f).Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(230, 190));
        house.outlineColor = Color.FromHex("#C9875A");
        house.outlineWidth = 6f;
        house.shadowColor = UiTheme.Shadow;
        house.shadowOffset = new Vector2(0, -12);
        var button = house.gameObject.AddComponent<Button>();
        button.onClick.AddListener(btnComp.MapBtnOnclick);
        house.gameObject.AddComponent<BtnAni>();
        var roof = Shape(house.transform, "Roof", place.roof, new Vector2(0, 70), new Vector2(250, 80), 30f);
        roof.gradientTo = place.roofDark;
        var steam = Shape(house.transform, "Pool", Color.FromHex("#6FD0EE"), new Vector2(0, -30), new Vector2(150, 60), 30f);
        steam.outlineColor = Color.white;
        steam.outlineWidth = 4f;

        var label = UiBuilder.Text(holder.transform, "", 46f, name: "Label").Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 70));
        label.gameObject.AddComponent<LocalizedText>().term = place.term;
        label.wrap = false;
        label.outlineWidth = 5f;

        var marker = UiBuilder.Node(holder.transform, "LocalImg").Place(UiAnchor.Top, new Vector2(0, 70), new Vector2(120, 140));
        var pin = UiBuilder.Icon(marker.transform, UiIcon.Pin, new Vector2(110), UiTheme.Red, "Pin").Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(110, 110));
        pin.raycastTarget = false;
        var here = UiBuilder.Text(marker.transform, "", 34f, name: "HereText").Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(360, 50));
        here.gameObject.AddComponent<LocalizedText>().term = "StrMapYouAreHere";
        here.wrap = false;
        marker.gameObject.SetActive(false);
        btnComp.localImg = marker.gameObject;

        var lockImg = UiBuilder.Image(holder.transform, "LockImg", Color.black.WithAlpha(0.45f), radius: 36f).Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(230, 190));
        lockImg.icon = UiIcon.Lock;
        lockImg.iconColor = Color.white;
        lockImg.raycastTarget = false;
        // Under the name of a place that cannot be chosen yet: when it comes.
        var soon = UiBuilder.Text(lockImg.transform, "", 34f, name: "LockText").Place(UiAnchor.Bottom, new Vector2(0, -190), new Vector2(360, 50));
        soon.gameObject.AddComponent<LocalizedText>().term = "StrMapLocked";
        soon.wrap = false;
        soon.outlineWidth = 4f;
        lockImg.gameObject.SetActive(false);
        btnComp.lockImg = lockImg.gameObject;
        return btnComp;
    }

    /// <summary>A small aeroplane seen from above, nose to the left (flights to the right mirror it).</summary>
    private static GameObject AirPlane(Transform content)
    {
        var plane = UiBuilder.Node(content, "AirPlane").Place(UiAnchor.Center, Vector2.Zero, new Vector2(200, 200));
        var p = plane.transform;
        var wing = Shape(p, "Wing", Color.FromHex("#E9F2F7"), new Vector2(10, 0), new Vector2(60, 200), 28f);
        wing.outlineColor = Color.FromHex("#5E7A8C");
        wing.outlineWidth = 4f;
        var tail = Shape(p, "Tail", Color.FromHex("#E9F2F7"), new Vector2(70, 0), new Vector2(34, 90), 16f);
        tail.outlineColor = Color.FromHex("#5E7A8C");
        tail.outlineWidth = 4f;
        var body = Shape(p, "Body", Color.white, new Vector2(0, 0), new Vector2(190, 46), 23f);
        body.outlineColor = Color.FromHex("#5E7A8C");
        body.outlineWidth = 4f;
        body.shadowColor = UiTheme.Shadow;
        body.shadowOffset = new Vector2(0, -14);
        Shape(p, "Stripe", UiTheme.Red, new Vector2(-10, 0), new Vector2(110, 12), 6f);
        Shape(p, "Cockpit", UiTheme.BlueDark, new Vector2(-70, 0), new Vector2(30, 26), 13f);
        plane.gameObject.SetActive(false);
        return plane.gameObject;
    }
}
