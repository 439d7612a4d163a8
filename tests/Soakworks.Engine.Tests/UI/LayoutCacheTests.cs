/*
 * Drives pairs of UI worlds, and one small HUD, to check cached layout for both correctness and
 * saved work. Each nested Ui owns its world, input, seeded random source and lists of nodes and
 * canvases; its constructor builds the trees, Edit makes one change, and Frame ticks and lays out.
 * FirstDifference then compares a pair by position in their lists, so both have to make the same
 * random draws in the same order. A world must be made current before it is worked on. The saved
 * work is read from laidOutCanvasCount.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

/// <summary>
/// A UI tree laid out only where something changed must give exactly what a layout of everything every pass
/// gives. Two worlds are built and edited alike by the same random sequence — one keeps the layouts of trees
/// that did not change, the other lays everything out every pass — and every pass the drawing lists (graphic,
/// rectangle, placement, opacity, clip, hit-testing), every rectangle's placement, the controls' state tints and
/// the texts' lines are compared.
/// </summary>
public sealed class LayoutCacheTests
{
    /// <summary>
    /// Two instances with the same seed stay alike only while they draw the same random numbers.
    /// Several branches below draw or skip depending on what the picked object holds, so they may
    /// read only state that is equal in both worlds; a branch on cacheLayout or on a layout counter
    /// would shift the draws and make later passes differ.
    /// </summary>
    private sealed class Ui
    {
        public readonly World world = new();
        public readonly ScriptedInput input = new();
        /// <summary>
        /// Holds the canvas roots first, then each rectangle added since, inner parts included. The
        /// index is the identity across the two worlds: entry i in one is compared with entry i in
        /// the other.
        /// </summary>
        public readonly List<RectTransform> nodes = new();
        /// <summary>
        /// Fixed order: two screen canvases, then two world ones. Index 2 is "worldA", the one
        /// under anchor, and a test below relies on that.
        /// </summary>
        public readonly List<Canvas> canvases = new();
        public readonly Transform anchor;
        public readonly Camera camera;
        private readonly Random _random;
        /// <summary>
        /// Gives each added object its own name, so that a path leads to the matching object in
        /// both worlds.
        /// </summary>
        private int _serial;

        public Ui(int seed, bool cache)
        {
            _random = new Random(seed);
            world.UI.cacheLayout = cache;
            world.Screen.width = 540;
            world.Screen.height = 960;
            world.InputSource = input;
            // GameObject and UiBuilder take no world argument here, so the objects below depend on
            // this world being the current one.
            world.MakeCurrent();
            var cam = new GameObject("camera");
            cam.transform.position = new Vector3(0f, 8f, -10f);
            cam.transform.LookAt(Vector3.Zero);
            camera = cam.AddComponent<Camera>();
            camera.isMain = true;
            anchor = new GameObject("anchor").transform;
            canvases.Add(UiBuilder.ScreenCanvas("screenA"));
            canvases.Add(UiBuilder.ScreenCanvas("screenB", sortingOrder: 2));
            canvases.Add(UiBuilder.WorldCanvas(anchor, new Vector3(0f, 1.5f, 0f), new Vector2(300, 120), "worldA"));
            canvases.Add(UiBuilder.WorldCanvas(new GameObject("post").transform, new Vector3(2f, 1f, 3f), new Vector2(200, 80), "worldB"));
            foreach (var c in canvases) nodes.Add(c.rectTransform);
            for (int i = 0; i < 30; i++) Add();
        }

        private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

        private Vector2 V(float a, float b) => new(Range(a, b), Range(a, b));

        private RectTransform Pick() => nodes[_random.Next(nodes.Count)];

        private string Name() => "n" + _serial++;

        private void Add()
        {
            var parent = Pick().transform;
            RectTransform made;
            // 6 and 7 both reach the default, so a plain image is twice as likely as any other
            // kind.
            switch (_random.Next(8))
            {
                case 0: made = UiBuilder.Text(parent, "text " + _random.Next(1000) + (_random.Next(2) == 0 ? " with more words to wrap" : ""), Range(20, 60), name: Name()).rectTransform; break;
                case 1: made = UiBuilder.Button(parent, "go", null, V(80, 300), name: Name()).rectTransform; break;
                case 2: made = UiBuilder.ProgressBar(parent, V(100, 300), name: Name()).rectTransform; break;
                case 3: made = UiBuilder.Slider(parent, V(150, 300), name: Name()).rectTransform; break;
                case 4: made = UiBuilder.Toggle(parent, "on", _random.Next(2) == 0, name: Name()).rectTransform; break;
                case 5:
                    made = UiBuilder.Node(parent, Name());
                    made.AnchorAt(V(0, 1));
                    made.sizeDelta = V(50, 400);
                    break;
                default: made = UiBuilder.Image(parent, Name(), Color.white, V(20, 300)).rectTransform; break;
            }
            made.anchoredPosition = V(-200, 200);
            // Every object the builder made, its inner parts included, can be edited later.
            foreach (var rt in made.GetComponentsInChildren<RectTransform>(includeInactive: true)) nodes.Add(rt);
        }

        /// <summary>One random change of the kind the game makes between passes.</summary>
        public void Edit()
        {
            var rt = Pick();
            var go = rt.gameObject;
            // Canvas roots are not switched off, destroyed or reparented, which keeps the canvases
            // list valid for the whole run and leaves Pick at least those four nodes.
            bool isCanvas = go.GetComponent<Canvas>() != null;
            // The picks run from 0 to 27, and 27 alone reaches the default. A pick that does not
            // suit the object changes nothing.
            switch (_random.Next(28))
            {
                case 0: rt.transform.localPosition += new Vector3(V(-40, 40), 0f); break;
                case 1: rt.transform.localScale = new Vector3(V(0.5f, 1.5f), 1f); break;
                case 2: rt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Range(-0.5f, 0.5f)); break;
                case 3: rt.anchorMin = V(0, 0.5f); break;
                case 4: rt.anchorMax = V(0.5f, 1); break;
                case 5: rt.pivot = V(0, 1); break;
                case 6: rt.sizeDelta = V(10, 400); break;
                case 7: if (!isCanvas) go.SetActive(!go.activeSelf); break;
                case 8: Add(); break;
                case 9:
                    if (isCanvas) break;
                    GameObject.Destroy(go);
                    // The whole subtree leaves the list, since Pick must not return a destroyed
                    // node and FirstDifference would read its transform.
                    nodes.RemoveAll(n => n.transform.IsChildOf(go.transform));
                    break;
                case 10:
                    var to = Pick();
                    // Moving a node below its own descendant would close a loop in the tree. The
                    // target is drawn before the check, so a refused move still uses up one
                    // number.
                    if (isCanvas || to.transform.IsChildOf(rt.transform)) break;
                    rt.transform.SetParent(to.transform, worldPositionStays: _random.Next(2) == 0);
                    break;
                case 11:
                    var text = go.GetComponentInChildren<Text>();
                    if (text == null) break;
                    int what = _random.Next(4);
                    if (what == 0) text.text = "now " + _random.Next(100000) + (_random.Next(2) == 0 ? " and a longer line of words" : "");
                    else if (what == 1) text.fontSize = Range(12, 80);
                    else if (what == 2) text.wrap = !text.wrap;
                    else text.bestFit = !text.bestFit;
                    break;
                case 12:
                    // An object gets a single layout group, of either kind, and later picks change
                    // the one it has. The choice of kind is drawn only when none is there.
                    LayoutGroup group = go.GetComponent<LayoutGroup>()
                        ?? (_random.Next(2) == 0 ? go.AddComponent<VerticalLayoutGroup>() : go.AddComponent<HorizontalLayoutGroup>());
                    int setting = _random.Next(6);
                    if (setting == 0) group.spacing = Range(0, 30);
                    else if (setting == 1) group.padding = RectOffset.All(Range(0, 20));
                    else if (setting == 2) group.childAlignment = (TextAnchor)_random.Next(9);
                    else if (setting == 3) group.fitToContent = !group.fitToContent;
                    else if (setting == 4) group.childControlWidth = !group.childControlWidth;
                    else group.useChildScale = !group.useChildScale;
                    break;
                case 13:
                    var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
                    if (_random.Next(3) == 0) le.ignoreLayout = !le.ignoreLayout;
                    else le.preferredHeight = Range(-1, 200);
                    break;
                case 14:
                    var cg = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
                    int g = _random.Next(4);
                    if (g == 0) cg.alpha = Range(0, 1);
                    else if (g == 1) cg.interactable = !cg.interactable;
                    else if (g == 2) cg.blocksRaycasts = !cg.blocksRaycasts;
                    else cg.ignoreParentGroups = !cg.ignoreParentGroups;
                    break;
                case 15:
                    var mask = go.GetComponent<Mask>();
                    if (mask == null) go.AddComponent<Mask>();
                    else if (_random.Next(2) == 0) mask.showMaskGraphic = !mask.showMaskGraphic;
                    else mask.enabled = !mask.enabled;
                    break;
                case 16:
                    var sel = go.GetComponentInChildren<Selectable>();
                    if (sel == null) break;
                    if (_random.Next(2) == 0) sel.interactable = !sel.interactable;
                    else sel.pressedScale = Range(0.8f, 1f);
                    break;
                case 17:
                    var slider = go.GetComponentInChildren<Slider>();
                    if (slider == null) break;
                    if (_random.Next(3) == 0) slider.direction = (SliderDirection)_random.Next(4);
                    else slider.value = Range(0, 1);
                    break;
                case 18:
                    var toggle = go.GetComponentInChildren<Toggle>();
                    if (toggle != null) toggle.isOn = !toggle.isOn;
                    break;
                case 19:
                    var graphic = go.GetComponent<Graphic>();
                    if (graphic == null) break;
                    if (_random.Next(2) == 0) graphic.enabled = !graphic.enabled;
                    else graphic.raycastTarget = !graphic.raycastTarget;
                    break;
                case 20:
                    if (_random.Next(2) == 0) rt.transform.SetAsFirstSibling();
                    else rt.transform.SetAsLastSibling();
                    break;
                // Moves only the canvas under anchor, while moving the camera below shifts the
                // projection of both world canvases.
                case 21: anchor.position += new Vector3(Range(-1, 1), 0f, Range(-1, 1)); break;
                case 22: camera.transform.position += new Vector3(Range(-0.5f, 0.5f), 0f, Range(-0.5f, 0.5f)); break;
                case 23:
                    // One time in five the screen changes, width and height chosen separately,
                    // giving four possible sizes. Otherwise a canvas gets an order from 0 to 3,
                    // where ties can occur, so the order among equals is compared too.
                    if (_random.Next(5) == 0)
                    {
                        world.Screen.width = _random.Next(2) == 0 ? 540 : 720;
                        world.Screen.height = _random.Next(2) == 0 ? 960 : 1280;
                    }
                    else canvases[_random.Next(canvases.Count)].sortingOrder = _random.Next(4);
                    break;
                case 25:
                    var fit = go.GetComponent<ScaleToFit>();
                    if (fit == null) go.AddComponent<ScaleToFit>();
                    else if (_random.Next(2) == 0) fit.margin = Range(0, 60);
                    else fit.keep = _random.Next(2) == 0 ? null : new Rect(Range(-300, 0), Range(-300, 0), Range(50, 600), Range(50, 600));
                    break;
                case 26: world.UI.uiScale = _random.Next(3) == 0 ? 1f : Range(0.5f, 2f); break;
                case 24:
                    // A finger: press, drag or let go somewhere on the view.
                    var at = new Vector2(Range(0, world.Screen.width), Range(0, world.Screen.height));
                    if (_random.Next(3) == 0) input.PointerUp();
                    else input.PointerDown(at);
                    break;
                default:
                    // Only a world canvas can be rescaled, and only on half the picks; a screen
                    // canvas goes straight to the switch without the second draw, because && stops
                    // early.
                    var canvas = canvases[_random.Next(canvases.Count)];
                    if (canvas.renderMode == CanvasRenderMode.WorldSpace && _random.Next(2) == 0) canvas.worldUnitsPerUnit = Range(0.005f, 0.02f);
                    else world.UI.showWorldCanvases = !world.UI.showWorldCanvases;
                    break;
            }
        }

        /// <summary>
        /// Tick takes a fixed sixtieth of a second, so both worlds see the same time. The layout
        /// call after it makes sure the lists compared next reflect what the tick changed.
        /// </summary>
        public void Frame()
        {
            world.MakeCurrent();
            world.Tick(1f / 60f);
            world.UI.UpdateLayout();
        }
    }

    /// <summary>
    /// The two worlds hold different objects, so graphics are matched by path and component type;
    /// the type tells apart two components on one object.
    /// </summary>
    private static string Id(Component c) => c.transform.GetPath() + "#" + c.GetType().Name;

    // Equal as numbers, a NaN equal to a NaN (a rectangle squeezed to nothing by random edits).
    private static bool Same(float a, float b) => a.Equals(b);

    private static bool Same(Rect a, Rect b) => Same(a.x, b.x) && Same(a.y, b.y) && Same(a.width, b.width) && Same(a.height, b.height);

    private static bool Same(Matrix3x2 a, Matrix3x2 b) =>
        Same(a.M11, b.M11) && Same(a.M12, b.M12) && Same(a.M21, b.M21) && Same(a.M22, b.M22) && Same(a.M31, b.M31) && Same(a.M32, b.M32);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>
    /// Returns null when the worlds agree, otherwise a short text on the first mismatch. Lengths
    /// are compared before each paired loop, which lets both lists be read with one index.
    /// </summary>
    private static string? FirstDifference(Ui a, Ui b)
    {
        var la = a.world.UI.drawList;
        var lb = b.world.UI.drawList;
        if (la.Length != lb.Length) return $"drawing list of {la.Length} / {lb.Length}";
        for (int i = 0; i < la.Length; i++)
        {
            var x = la[i];
            var y = lb[i];
            if (Id(x.graphic) != Id(y.graphic)) return $"entry {i}: {Id(x.graphic)} / {Id(y.graphic)}";
            // The text shows only rectangle, placement and opacity. When it prints equal pairs,
            // the mismatch lies in the clip, hit-testing, visibility or canvas name.
            if (!Same(x.rect, y.rect) || !Same(x.toScreen, y.toScreen) || !Same(x.alpha, y.alpha) || !Same(x.clip, y.clip) || x.clipped != y.clipped
                || x.raycast != y.raycast || x.visible != y.visible || x.canvas.gameObject.name != y.canvas.gameObject.name)
                return $"entry {i} ({Id(x.graphic)}): rect {x.rect} / {y.rect}, placed {x.toScreen} / {y.toScreen}, alpha {x.alpha} / {y.alpha}";
            if (x.graphic.stateTint != y.graphic.stateTint) return $"tint of {Id(x.graphic)}";
            if (x.graphic is Text tx && y.graphic is Text ty && (tx.lines.Count != ty.lines.Count || !Same(tx.resolvedSize, ty.resolvedSize)))
                return $"lines of {Id(tx)}";
        }
        if (a.nodes.Count != b.nodes.Count) return "node lists";
        for (int i = 0; i < a.nodes.Count; i++)
        {
            // Covers nodes that the drawing list leaves out, such as switched-off ones, whose
            // placement must match too.
            var x = a.nodes[i];
            var y = b.nodes[i];
            if (!Same(x.toScreen, y.toScreen) || !Same(x.rect, y.rect) || !Same(x.transform.localPosition, y.transform.localPosition))
                return $"placement of {Id(x)}: {x.toScreen} / {y.toScreen}";
            // The second world is read without a check for null: the same edits add the same
            // components, so a Selectable in one implies one in the other.
            if (x.GetComponent<Selectable>() is { } sx && sx.IsInteractable() != y.GetComponent<Selectable>()!.IsInteractable())
                return $"interactable of {Id(sx)}";
        }
        return null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void LayingOutOnlyWhatChanged_GivesTheFullLayout_EveryPass(int seed)
    {
        var cached = new Ui(seed, cache: true);
        var full = new Ui(seed, cache: false);
        // Frame 0 makes no edits, so the first comparison is of the trees as built. Later counts
        // follow the frame: 4 gives 1 + 4 % 3 = 2, 5 gives none, 8 gives 1 + 8 % 3 = 3.
        for (int frame = 0; frame < 150; frame++)
        {
            // Some passes change nothing at all; others change several things.
            int edits = frame % 5 == 0 ? 0 : 1 + frame % 3;
            for (int e = 0; e < edits; e++)
            {
                cached.world.MakeCurrent();
                cached.Edit();
                full.world.MakeCurrent();
                full.Edit();
            }
            cached.Frame();
            full.Frame();
            var difference = FirstDifference(cached, full);
            Assert.True(difference == null, $"seed {seed}, frame {frame}: {difference}");
        }
        // An exception that both worlds hit alike would not show in the comparison, so the count
        // is checked separately.
        Assert.Equal(0, cached.world.Lifecycle.exceptionCount);
        // The cached world did skip work: far fewer trees were laid out than passes × trees.
        Assert.True(cached.world.UI.laidOutCanvasCount < full.world.UI.laidOutCanvasCount);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void LabelsOverAMovingCamera_MoveAndTurnWithoutBeingLaidOutAgain(int seed)
    {
        var cached = new Ui(seed, cache: true);
        var full = new Ui(seed, cache: false);
        foreach (var ui in new[] { cached, full })
        {
            // A masked child, so the clip box is carried along too.
            ui.world.MakeCurrent();
            var panel = UiBuilder.Image(ui.canvases[2].transform, "masked", Color.white, new Vector2(120, 60));
            panel.gameObject.AddComponent<Mask>();
            // The panel is 120 wide and this child 200, so the mask really cuts something. The
            // frame run next lays the new objects out before the counter is read.
            UiBuilder.Image(panel.transform, "inside", Color.white, new Vector2(200, 30));
            ui.Frame();
        }
        long laidOut = cached.world.UI.laidOutCanvasCount;
        for (int frame = 0; frame < 20; frame++)
        {
            foreach (var ui in new[] { cached, full })
            {
                ui.world.MakeCurrent();
                ui.camera.transform.position += new Vector3(0.05f * frame, 0.02f, 0.1f);
                ui.camera.transform.LookAt(Vector3.Zero);
                // A label turned to face the camera every frame, as the customers' bubbles are.
                ui.canvases[2].transform.rotation = ui.camera.transform.rotation;
                ui.Frame();
            }
            var difference = FirstDifference(cached, full);
            Assert.True(difference == null, $"frame {frame}: {difference}");
        }
        // Twenty passes of movement leave the count as it was: the new placement has to come from
        // the stored layout.
        Assert.Equal(laidOut, cached.world.UI.laidOutCanvasCount);
        // Without this the test could pass with nothing clipped on the label canvas, and the clip
        // would go unchecked.
        Assert.Contains(cached.world.UI.drawList.ToArray(), e => e.clipped && e.canvas.gameObject.name == "worldA");
    }

    [Fact]
    public void AnUnchangedHud_IsNotLaidOutAgain_AndAChangeLaysOutOnlyItsTree()
    {
        var ui = new UiFixture();
        var other = UiBuilder.ScreenCanvas("other", 1);
        var label = UiBuilder.Text(ui.canvas.transform, "12");
        UiBuilder.Image(other.transform, "pic", Color.white, new Vector2(40, 40));
        ui.Frame();
        // Read after the first frame, when both canvases have had their first layout, so the
        // checks below count only what later changes cause.
        long before = ui.world.UI.laidOutCanvasCount;
        for (int i = 0; i < 5; i++) ui.Frame();
        Assert.Equal(before, ui.world.UI.laidOutCanvasCount);

        label.text = "13";
        ui.Frame();
        Assert.Equal(before + 1, ui.world.UI.laidOutCanvasCount);
        // The same words again are no change.
        label.text = 13.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // That string is built at run time, not taken from the literal used before, so it is the
        // content that has to be compared.
        ui.Frame();
        Assert.Equal(before + 1, ui.world.UI.laidOutCanvasCount);

        ui.world.Screen.width = 600;
        ui.Frame();
        // The screen width concerns both canvases, so the count rises by two, from before + 1 to
        // before + 3.
        Assert.Equal(before + 3, ui.world.UI.laidOutCanvasCount);
    }
}
