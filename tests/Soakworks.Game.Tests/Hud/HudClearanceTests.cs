/*
 * Loads a shipped map file into a test world, lets it run for a moment, and compares screen
 * rectangles. The HUD parts give one list; unlock rings and world-space labels give the other,
 * each reduced to a rectangle by RingRect or TextRect. Items wholly in view must not overlap a HUD
 * part, and items that cross the view's edge are reported as cut. Faults are gathered first and
 * asserted together, so one run names them all.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Hud;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Hud;

public sealed class HudClearanceTests
{
    // Both shipped maps in the window's 9:16 view, as it comes into play: every unlock ring and every world
    // label in view lies wholly inside the view and clear of the HUD — the money bar and both side bars over
    // their whole height (their later buttons appear there), the speed buttons with them.
    [Theory]
    [InlineData(1080, 1920, "Scene1")]
    [InlineData(540, 960, "Scene1")]
    [InlineData(1080, 1920, "Scene2")]
    [InlineData(540, 960, "Scene2")]
    public void AtTheDefaultZoom_NoRingOrWorldLabel_HidesUnderTheHud(int width, int height, string map)
    {
        using var t = new GameTestWorld(sceneID: map);
        t.world.Screen.width = width;
        t.world.Screen.height = height;
        var text = File.ReadAllText(System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "maps", map + ".json"));
        t.Load(map, _ => MapLoader.Instantiate(MapLoader.Parse("maps/" + map + ".json", text, map)));
        // 90 frames of 1/60 s are 1.5 s of play, stepped before anything is measured.
        t.Frames(90);
        // Rectangles come from the layout, so it is brought up to date after the last frame and
        // before any screenRect is read.
        t.world.UI.UpdateLayout();

        var screen = MainScreen.Instance!;
        var hud = new List<(string, Rect)>
        {
            ("money bar", screen.moneyBar!.screenRect),
            ("left bar", screen.leftBar!.GetComponent<RectTransform>()!.screenRect),
            ("right bar", screen.rightBar!.GetComponent<RectTransform>()!.screenRect),
            ("speed buttons", screen.speedButtons!.GetComponent<RectTransform>()!.screenRect),
        };
        var view = Rect.MinMax(0, 0, width, height);
        var camera = RenderScene.Of(t.world).mainCamera!;
        var things = new List<(string, Rect)>();
        foreach (var ring in t.world.FindObjectsOfType<MeshRenderer>())
            if (ring.gameObject.name == "UnlockRing" && ring.gameObject.activeInHierarchy) things.Add((NameOf(ring.transform), RingRect(camera, ring)));
        foreach (var label in t.world.FindObjectsOfType<Text>())
        {
            var canvas = label.GetComponentInParent<Canvas>();
            // Screen-space canvases are skipped, which keeps the HUD's own texts from being
            // compared with the HUD.
            if (canvas == null || canvas.renderMode != CanvasRenderMode.WorldSpace || !canvas.visibleLastPass) continue;
            if (!label.gameObject.activeInHierarchy || string.IsNullOrEmpty(label.text)) continue;
            things.Add((NameOf(label.transform) + " \"" + label.text + "\"", TextRect(label)));
        }
        // With nothing collected both loops below would pass without checking anything.
        Assert.NotEmpty(things);
        var faults = new List<string>();
        foreach (var (what, r) in things)
        {
            // An item partly in view is skipped here and reported by the second loop instead.
            if (!Inside(r, view)) continue; // out of view entirely is fine; partly out is not
            foreach (var (part, h) in hud)
                if (Overlaps(r, h)) faults.Add($"{what} at {r} lies under the {part} {h}");
        }
        foreach (var (what, r) in things)
            if (Overlaps(r, view) && !Inside(r, view)) faults.Add($"{what} at {r} is cut by the edge of the view");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one ending at x = 100 and
    /// one starting at x = 100 give false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Inclusive, so an item flush with the view's edge still counts as inside.
    /// </summary>
    private static bool Inside(Rect r, Rect view) => r.xMin >= view.xMin && r.xMax <= view.xMax && r.yMin >= view.yMin && r.yMax <= view.yMax;

    /// <summary>Where the label's glyphs are: its text's size, centred in its rectangle.</summary>
    private static Rect TextRect(Text label)
    {
        var rt = label.GetComponent<RectTransform>()!;
        var box = rt.screenRect;
        // Pixels per layout unit: a box 200 pixels wide over a 100-unit rectangle gives 2, so a
        // preferred width of 60 becomes 120 pixels. The result is capped at the box's own size.
        float perUnit = box.width / rt.rect.width;
        float w = MathF.Min(box.width, label.preferredWidth * perUnit), h = MathF.Min(box.height, label.preferredHeight * perUnit);
        var c = (box.min + box.max) * 0.5f;
        return Rect.MinMax(c.X - w / 2, c.Y - h / 2, c.X + w / 2, c.Y + h / 2);
    }

    private static Rect RingRect(Camera camera, MeshRenderer ring)
    {
        // Half the mesh's width times its world scale: a size of 2 at scale 1.5 gives a radius of
        // 1.5.
        float radius = ring.size.X * 0.5f * ring.transform.lossyScale.X;
        var c = ring.transform.position;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // Projects 16 points, one every 22.5 degrees on the ring's horizontal circle, and keeps
        // their extremes, because a tilted camera does not show the ring as a circle.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            var p = camera.WorldToScreenPoint(c + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Builds the path from the topmost parent down, so a fault message tells apart objects that
    /// share a name.
    /// </summary>
    private static string NameOf(Transform t) => t.parent == null ? t.gameObject.name : NameOf(t.parent) + "/" + t.gameObject.name;
}
