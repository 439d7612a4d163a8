using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;

namespace Soakworks.Engine.UI;

/// <summary>
/// The retained UI of a world: lays out every canvas tree in reference units (1920 / <see cref="uiScale"/> high,
/// scaled to the view by height), keeps the list of graphics in drawing order for the host, and turns this frame's touches into pointer
/// events, top-down. A touch whose press lands on UI is marked <see cref="Touch.overUI"/> for its whole life, so the
/// game's joystick never sees it.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Height of every screen canvas in reference units.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Reference width the layouts are designed for (a 1080 × 1920 portrait screen).</summary>
    public const float ReferenceWidth = 1080f;

    private const int MaxPointers = 16;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _order = new();
    private UiDrawEntry[] _entries = new UiDrawEntry[256];
    private int _count;
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    private readonly PointerEventData _scrollData = new();
    private readonly IUiProjector _defaultProjector;
    private IUiProjector? _projector;

    internal UiSystem(World world)
    {
        _world = world;
        _defaultProjector = new MainCameraProjector(world);
        for (int i = 0; i < MaxPointers; i++) _pointers[i] = new PointerState();
    }

    internal World world => _world;

    /// <summary>Places world-space canvases: by default through the main camera (none: they are not drawn or hit).</summary>
    public IUiProjector projector
    {
        get => _projector ?? _defaultProjector;
        set => _projector = value;
    }

    /// <summary>Metrics of the UI font (the shipped font's, or an approximation when its file is missing).</summary>
    public IFontMetrics fontMetrics
    {
        get => _fontMetrics;
        set
        {
            if (ReferenceEquals(_fontMetrics, value)) return;
            _fontMetrics = value;
            MarkAllDirty();
        }
    }

    private IFontMetrics _fontMetrics = FontMetrics.Shipped;

    private void MarkAllDirty()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i]._layoutDirty = true;
    }

    /// <summary>The smallest and largest <see cref="uiScale"/>.</summary>
    public const float MinUiScale = 0.5f, MaxUiScale = 2f;

    /// <summary>Smallest em size, in units of a screen canvas at scale 1, a screen text keeps when
    /// <see cref="uiScale"/> is below 1: 14 px on a 960-pixel-high view.</summary>
    public const float MinTextSize = 28f;

    private float _uiScale = 1f;

    /// <summary>
    /// How large everything on screen canvases is drawn: at scale s a screen canvas is 1920 / s units high, so its
    /// contents grow by s and the width in units shrinks by s. World canvases sized by distance do not follow.
    /// Values outside <see cref="MinUiScale"/>–<see cref="MaxUiScale"/> are clamped; one that is not a number is 1.
    /// </summary>
    public float uiScale
    {
        get => _uiScale;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
            if (_uiScale == value) return;
            _uiScale = value;
            MarkAllDirty();
        }
    }

    /// <summary>Height of every screen canvas in units: 1920 / <see cref="uiScale"/>.</summary>
    public float referenceHeight => ReferenceHeight / _uiScale;

    /// <summary>View pixels per screen-canvas unit: view height / <see cref="referenceHeight"/>.</summary>
    public float scale => _world.Screen.height / referenceHeight;

    /// <summary>View width in screen-canvas units: width × <see cref="referenceHeight"/> / height.</summary>
    public float screenWide => _world.Screen.height <= 0 ? ReferenceWidth / _uiScale : _world.Screen.width * referenceHeight / _world.Screen.height;

    /// <summary>The least em size a screen text is laid out at: below scale 1 it keeps <see cref="MinTextSize"/>
    /// of the scale-1 canvas, so the smaller scale never takes a text under 14 px on a 960-pixel-high view.</summary>
    public float minScreenTextSize => _uiScale < 1f ? MinTextSize / _uiScale : 0f;

    /// <summary>Off: world-space canvases (labels and bars over the scene) are neither drawn nor hit, as when the
    /// world-label camera is switched off.</summary>
    public bool showWorldCanvases { get; set; } = true;

    /// <summary>A press moves at least this far (reference units) before it becomes a drag.</summary>
    public float dragThreshold { get; set; } = 24f;

    /// <summary>The control last pressed (null after a press on anything else).</summary>
    public Selectable? currentSelected { get; set; }

    /// <summary>Graphics of the last UI pass in drawing order (world canvases far to near, then screen canvases
    /// by sort order).</summary>
    public ReadOnlySpan<UiDrawEntry> drawList => _entries.AsSpan(0, _count);

    /// <summary>Canvases (root ones) of the last pass in drawing order.</summary>
    public IReadOnlyList<Canvas> canvasOrder => _order;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>A view pixel (bottom-left origin) in screen-canvas units, origin at the view's centre.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float w = _world.Screen.width, h = _world.Screen.height;
        if (w <= 0 || h <= 0) return Vector2.Zero;
        return new Vector2(screenWide * (screen.X - w * 0.5f) / w, (screen.Y - h * 0.5f) * referenceHeight / h);
    }

    /// <summary>Screen-canvas units (origin at the centre) to view pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(canvas.X * scale + _world.Screen.width * 0.5f, canvas.Y * scale + _world.Screen.height * 0.5f);

    /// <summary>True when the press of this finger landed on UI (it stays so until the finger lifts).</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            var p = _pointers[i];
            if (p.active && p.fingerId == fingerId) return p.overUI;
        }
        return false;
    }

    /// <summary>True when a raycast target of the last pass covers this view pixel.</summary>
    public bool IsOverUI(Vector2 screen) => RaycastIndex(screen) >= 0;

    /// <summary>The topmost raycast target at this view pixel, as of the last pass.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        int i = RaycastIndex(screen);
        return i < 0 ? null : _entries[i].graphic.gameObject;
    }

    private int RaycastIndex(Vector2 screen)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (!e.raycast) continue;
            if (e.clipped && !e.clip.Contains(screen)) continue;
            if (!Matrix3x2.Invert(e.toScreen, out var inv)) continue;
            if (e.rect.Contains(Vector2.Transform(screen, inv))) return i;
        }
        return -1;
    }

    // ---------------------------------------------------------------- layout pass

    /// <summary>Lays out the canvases and rebuilds the drawing list. Runs before hit-testing each frame; the host
    /// runs it again just before drawing so the picture shows the frame's final state. A tree in which nothing
    /// changed since its last layout, and whose root lands where it did, keeps that layout's entries (the same
    /// entries a fresh layout gives: every setting the layout reads marks its tree when it changes).</summary>
    public void UpdateLayout()
    {
        var profiler = _world.Profiler;
        profiler?.Push(profiler.Section("uiLayout"));
        Layout();
        profiler?.Pop();
    }

    private void Layout()
    {
        _order.Clear();
        float w = _world.Screen.width, h = _world.Screen.height;
        float refH = referenceHeight;
        float s = h > 0 ? h / refH : 1f;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A tree not laid out in a pass is laid out afresh when it shows again: its changes went unwatched.
            if (!c.isActiveAndEnabled || !c.gameObject.isLive || !c.isRootCanvas)
            {
                c._layoutDirty = true;
                continue;
            }
            if (c.renderMode == CanvasRenderMode.WorldSpace)
            {
                c.visibleLastPass = showWorldCanvases && projector.Project(c.transform.position, out c._projectedAt, out c._projectedPixelsPerUnit, out c.depth) && c.depth > 0;
                if (!c.visibleLastPass)
                {
                    c._layoutDirty = true;
                    continue;
                }
            }
            _order.Add(c);
        }
        _order.Sort(static (a, b) =>
        {
            bool aw = a.renderMode == CanvasRenderMode.WorldSpace, bw = b.renderMode == CanvasRenderMode.WorldSpace;
            if (aw != bw) return aw ? -1 : 1;
            if (aw)
            {
                int d = b.depth.CompareTo(a.depth);
                if (d != 0) return d;
            }
            int o = a.sortingOrder.CompareTo(b.sortingOrder);
            return o != 0 ? o : a.serial.CompareTo(b.serial);
        });

        _count = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var c = _order[i];
            var rt = c.rectTransform;
            Matrix3x2 toScreen;
            if (c.renderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                // The canvas is the view: its transform is driven so UI world positions are view pixels.
                if (rt.pivot != new Vector2(0.5f)) rt.pivot = new Vector2(0.5f);
                rt.sizeDelta = new Vector2(w > 0 && h > 0 ? w * refH / h : ReferenceWidth / _uiScale, refH);
                var t = c.transform;
                var want = new Vector3(w * 0.5f, h * 0.5f, 0);
                if (t.position != want) t.position = want;
                var ps = t.parent?.lossyScale ?? Vector3.One;
                var ls = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, 1);
                if (t.localScale != ls) t.localScale = ls;
                if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
                toScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
            }
            else
            {
                var ls = c.transform.lossyScale;
                float k = c.constantScreenSize ? s : c._projectedPixelsPerUnit * c.worldUnitsPerUnit;
                toScreen = Matrix3x2.CreateScale(k * ls.X, k * ls.Y) * Matrix3x2.CreateTranslation(c._projectedAt);
            }
            if (!cacheLayout || c._layoutDirty)
            {
                laidOutCanvasCount++;
                c._layoutDirty = false;
                int start = _count;
                var profiler = _world.Profiler;
                long t0 = profiler != null ? Diagnostics.FrameProfiler.BeginHook() : 0;
                Visit(c.gameObject, c, default, Matrix3x2.Identity, 1f, true, true, default, false, true);
                profiler?.EndHook(t0, c, "layout");
                int n = _count - start;
                if (c._laidEntries.Length < n) c._laidEntries = new UiDrawEntry[Math.Max(n, c._laidEntries.Length * 2)];
                Array.Copy(_entries, start, c._laidEntries, 0, n);
                c._laidCount = n;
                c._placed = false;
                _count = start;
            }
            Place(c, toScreen);
        }
    }

    /// <summary>Adds a tree's entries to the drawing list, placed where its root lands now.</summary>
    private void Place(Canvas c, Matrix3x2 toScreen)
    {
        int n = c._laidCount;
        Reserve(n);
        if (!c._placed || c._laidToScreen != toScreen)
        {
            if (c._placedEntries.Length < n) c._placedEntries = new UiDrawEntry[c._laidEntries.Length];
            for (int i = 0; i < n; i++)
            {
                var e = c._laidEntries[i];
                e.toScreen *= toScreen;
                // A root is only ever scaled and moved, so a box stays a box.
                if (e.clipped) e.clip = ScreenBox(e.clip, toScreen);
                c._placedEntries[i] = e;
            }
            c._laidToScreen = toScreen;
            c._placed = true;
        }
        Array.Copy(c._placedEntries, 0, _entries, _count, n);
        _count += n;
    }

    /// <summary>Trees laid out since the world began (a tree whose entries were reused does not count).</summary>
    public long laidOutCanvasCount { get; private set; }

    /// <summary>Off: every tree is laid out every pass (tests compare the two).</summary>
    internal bool cacheLayout { get; set; } = true;

    private void Reserve(int more)
    {
        if (_count + more <= _entries.Length) return;
        int size = _entries.Length;
        while (size < _count + more) size *= 2;
        Array.Resize(ref _entries, size);
    }

    private void Visit(GameObject go, Canvas canvas, Rect parentRect, Matrix3x2 parentToScreen, float alpha,
        bool blocks, bool interactable, Rect clip, bool clipped, bool isRoot)
    {
        RectTransform? rt = null;
        Graphic? graphic = null;
        Selectable? selectable = null;
        CanvasGroup? group = null;
        LayoutGroup? layout = null;
        Mask? mask = null;
        ScaleToFit? fit = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed) continue;
            switch (comp)
            {
                case RectTransform r: rt = r; break;
                case Graphic g: graphic ??= g; break;
                case Selectable sel: selectable ??= sel; break;
                case CanvasGroup cg: group = cg; break;
                case LayoutGroup lg: layout = lg; break;
                case Mask m: mask = m; break;
                case ScaleToFit f: fit = f; break;
                case Canvas nested when !isRoot && !nested.enabled: return;
            }
        }

        go.transform._layoutRoot = canvas;
        Rect r0;
        Matrix3x2 m0;
        if (isRoot)
        {
            r0 = rt?.RectWithin(default) ?? default;
            m0 = parentToScreen;
        }
        else
        {
            r0 = rt?.LayoutWithin(parentRect) ?? default;
            if (fit != null && fit.enabled) Fit(fit, go.transform, r0, parentRect);
            m0 = LocalMatrix(go.transform) * parentToScreen;
        }

        if (group != null && group.enabled)
        {
            if (group.ignoreParentGroups)
            {
                alpha = group.alpha;
                blocks = group.blocksRaycasts;
                interactable = group.interactable;
            }
            else
            {
                alpha *= group.alpha;
                blocks &= group.blocksRaycasts;
                interactable &= group.interactable;
            }
        }

        if (selectable != null)
        {
            selectable._groupsAllow = interactable;
            if (selectable is Slider slider) slider.UpdateVisuals();
            else if (selectable is Toggle toggle) toggle.UpdateGraphic();
            if (selectable.isActiveAndEnabled && selectable.isPressed && selectable.pressedScale != 1f)
            {
                var c = r0.center;
                m0 = Matrix3x2.CreateScale(selectable.pressedScale, c) * m0;
            }
            var target = selectable.targetGraphic;
            if (target != null) target._stateTint = selectable.isActiveAndEnabled ? selectable.StateTint() : selectable.normalColor;
        }

        if (layout != null && layout.enabled && rt != null)
            r0 = layout.Arrange(rt, isRoot ? default : parentRect);

        if (rt != null)
        {
            rt._toCanvas = m0;
            rt._canvas = canvas;
        }

        if (graphic != null && graphic.enabled && graphic.stage != LifeStage.Constructed)
        {
            if (graphic is Text text)
                text.EnsureLayout(r0.width, r0.height, fontMetrics, canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay ? minScreenTextSize : 0f);
            Reserve(1);
            _entries[_count++] = new UiDrawEntry
            {
                graphic = graphic,
                rect = r0,
                toScreen = m0,
                alpha = alpha,
                clip = clip,
                clipped = clipped,
                raycast = blocks && graphic.raycastTarget,
                visible = mask == null || !mask.enabled || mask.showMaskGraphic,
                canvas = canvas,
            };
        }

        if (mask != null && mask.enabled)
        {
            var box = ScreenBox(r0, m0);
            clip = clipped ? clip.Intersect(box) : box;
            clipped = true;
        }

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf || child.destroyed) continue;
            Visit(child, canvas, r0, m0, alpha, blocks, interactable, clip, clipped, false);
        }
    }

    /// <summary>Scale, then the rotation seen from the front (z, and x/y as foreshortening), then the offset.</summary>
    // The largest scale, at most 1, at which the children's rectangles (as placed and scaled now) stay inside the
    // node's rectangle less the margin, measured from the node's pivot.
    private static void Fit(ScaleToFit fit, Transform t, Rect r, Rect parent)
    {
        float k = 1f;
        if (fit.keep is { } keep)
        {
            // Sizes only: the node may be panned anywhere, the scroll view keeps the rest reachable.
            float x = MathF.Max(MathF.Abs(keep.xMin), MathF.Abs(keep.xMax)), y = MathF.Max(MathF.Abs(keep.yMin), MathF.Abs(keep.yMax));
            float roomX = MathF.Max(parent.width * 0.5f - fit.margin, 0), roomY = MathF.Max(parent.height * 0.5f - fit.margin, 0);
            if (x > roomX) k = roomX / x;
            if (y > roomY) k = MathF.Min(k, roomY / y);
            SetFit(fit, t, k);
            return;
        }
        float left = -r.xMin - fit.margin, right = r.xMax - fit.margin, bottom = -r.yMin - fit.margin, top = r.yMax - fit.margin;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf || child.destroyed || child.GetComponent<RectTransform>() is not { } crt) continue;
            var cr = crt.LayoutWithin(r);
            var m = LocalMatrix(child.transform);
            corners[0] = Vector2.Transform(cr.min, m);
            corners[1] = Vector2.Transform(cr.max, m);
            corners[2] = Vector2.Transform(new Vector2(cr.xMin, cr.yMax), m);
            corners[3] = Vector2.Transform(new Vector2(cr.xMax, cr.yMin), m);
            foreach (var c in corners)
            {
                if (c.X > 0 && c.X > right) k = MathF.Min(k, MathF.Max(right, 0) / c.X);
                if (c.X < 0 && -c.X > left) k = MathF.Min(k, MathF.Max(left, 0) / -c.X);
                if (c.Y > 0 && c.Y > top) k = MathF.Min(k, MathF.Max(top, 0) / c.Y);
                if (c.Y < 0 && -c.Y > bottom) k = MathF.Min(k, MathF.Max(bottom, 0) / -c.Y);
            }
        }
        SetFit(fit, t, k);
    }

    private static void SetFit(ScaleToFit fit, Transform t, float k)
    {
        fit.fitScale = k;
        var want = new Vector3(k, k, 1f);
        if (t.localScale != want) t.localScale = want;
    }

    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.localScale;
        var q = t.localRotation;
        var p = t.localPosition;
        if (q == Quaternion.Identity) return new Matrix3x2(s.X, 0, 0, s.Y, p.X, p.Y);
        var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q);
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, p.X, p.Y);
    }

    private static Rect ScreenBox(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    // ---------------------------------------------------------------- pointer events

    private sealed class PointerState
    {
        public bool active;
        public int fingerId;
        public bool overUI;
        public bool seen;
        public GameObject? press;
        public GameObject? clickTarget;
        public GameObject? dragTarget;
        public bool dragging;
        public Selectable? pressedSelectable;
        public readonly PointerEventData data = new();
    }

    /// <summary>Hit-tests this frame's touches against the UI, top-down, and sends the pointer events.</summary>
    internal void ProcessInput(InputState input)
    {
        UpdateLayout();
        for (int i = 0; i < MaxPointers; i++) _pointers[i].seen = false;

        for (int t = 0; t < input.touchCount; t++)
        {
            ref var touch = ref input.TouchRef(t);
            var p = Find(touch.fingerId);
            if (touch.phase == TouchPhase.Began || p == null)
            {
                if (p != null) Release(p, touch.position, click: false);
                // A touch first seen mid-life (none was free at its press) is the game's, never the UI's.
                p = Begin(touch, hitTest: touch.phase == TouchPhase.Began);
                if (p == null) continue;
            }
            p.seen = true;
            touch.overUI = p.overUI;
            if (!p.overUI)
            {
                if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) p.active = false;
                continue;
            }
            if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary) Move(p, touch.position, touch.deltaPosition);
            else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) Release(p, touch.position, click: touch.phase == TouchPhase.Ended);
        }

        // A pointer the source stopped reporting without an end is cancelled.
        for (int i = 0; i < MaxPointers; i++)
        {
            var p = _pointers[i];
            if (p.active && !p.seen) Release(p, p.data.position, click: false);
        }

        if (input.scrollDelta != 0) Scroll(input);
    }

    private PointerState? Find(int fingerId)
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            var p = _pointers[i];
            if (p.active && p.fingerId == fingerId) return p;
        }
        return null;
    }

    private PointerState? Begin(in Touch touch, bool hitTest)
    {
        PointerState? p = null;
        for (int i = 0; i < MaxPointers; i++)
        {
            if (!_pointers[i].active) { p = _pointers[i]; break; }
        }
        if (p == null) return null;
        p.active = true;
        p.fingerId = touch.fingerId;
        p.dragging = false;
        p.press = p.clickTarget = p.dragTarget = null;
        p.pressedSelectable = null;
        var d = p.data;
        d.fingerId = touch.fingerId;
        d.position = touch.position;
        d.pressPosition = touch.position;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.eligibleForClick = true;
        d.pointerPress = d.pointerDrag = null;

        var hit = hitTest ? Raycast(touch.position) : null;
        d.pointerCurrentRaycast = hit;
        p.overUI = hit != null;
        if (hit == null) return p;

        p.press = Execute<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
        p.clickTarget = FindHandler<IPointerClickHandler>(hit);
        p.press ??= p.clickTarget;
        p.dragTarget = FindHandler<IDragHandler>(hit);
        d.pointerPress = p.press;
        d.pointerDrag = p.dragTarget;
        if (p.dragTarget != null) Execute<IInitializePotentialDragHandler>(p.dragTarget, d, static (h, e) => h.OnInitializePotentialDrag(e));
        p.pressedSelectable = p.press?.GetComponent<Selectable>();
        currentSelected = p.pressedSelectable;
        return p;
    }

    private void Move(PointerState p, Vector2 position, Vector2 delta)
    {
        var d = p.data;
        d.position = position;
        d.delta = delta;
        if (p.pressedSelectable != null)
        {
            var over = Raycast(position);
            bool inside = over != null && over.transform.IsChildOf(p.pressedSelectable.transform);
            if (inside != p.pressedSelectable._pointerInside)
            {
                p.pressedSelectable._pointerInside = inside;
                p.pressedSelectable.MarkLayoutDirty();
            }
        }
        if (p.dragTarget != null && !p.dragging && (position - d.pressPosition).Length() >= dragThreshold * scale)
        {
            p.dragging = true;
            d.dragging = true;
            Execute<IBeginDragHandler>(p.dragTarget, d, static (h, e) => h.OnBeginDrag(e));
            if (p.press != null && p.press != p.dragTarget)
            {
                // The drag belongs to something else (a list under a button): the button lets go without a click.
                Execute<IPointerUpHandler>(p.press, d, static (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                p.press = null;
                p.pressedSelectable = null;
                d.pointerPress = null;
            }
        }
        if (p.dragging && delta != Vector2.Zero && p.dragTarget != null)
            Execute<IDragHandler>(p.dragTarget, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerState p, Vector2 position, bool click)
    {
        var d = p.data;
        d.position = position;
        if (p.press != null) Execute<IPointerUpHandler>(p.press, d, static (h, e) => h.OnPointerUp(e));
        if (click && d.eligibleForClick && p.clickTarget != null)
        {
            var over = Raycast(position);
            d.pointerCurrentRaycast = over;
            if (over != null && FindHandler<IPointerClickHandler>(over) == p.clickTarget)
                Execute<IPointerClickHandler>(p.clickTarget, d, static (h, e) => h.OnPointerClick(e));
        }
        if (p.dragging && p.dragTarget != null) Execute<IEndDragHandler>(p.dragTarget, d, static (h, e) => h.OnEndDrag(e));
        if (p.pressedSelectable != null)
        {
            p.pressedSelectable._pressed = false;
            p.pressedSelectable._pointerInside = false;
            p.pressedSelectable.MarkLayoutDirty();
        }
        p.active = false;
        p.press = p.clickTarget = p.dragTarget = null;
        p.pressedSelectable = null;
        p.dragging = false;
    }

    private void Scroll(InputState input)
    {
        var hit = Raycast(input.mousePosition);
        if (hit == null) return;
        _scrollData.position = input.mousePosition;
        _scrollData.scrollDelta = input.scrollDelta;
        _scrollData.pointerCurrentRaycast = hit;
        if (Execute<IScrollHandler>(hit, _scrollData, static (h, e) => h.OnScroll(e)) != null)
        {
            // The wheel scrolled a list: it does not zoom the game as well.
            input.scrollDelta = 0;
            input.pinchFactor = 1f;
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Sends the event to every enabled T on the nearest object that has one; returns that object.</summary>
    private GameObject? Execute<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        var target = FindHandler<T>(start);
        if (target == null) return null;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].isActiveAndEnabled) continue;
            try { send(handler, data); }
            catch (Exception e) { _world.Lifecycle.Report(comps[i], typeof(T).Name, e); }
        }
        return target;
    }
}
