using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>
/// A UI rectangle laid out inside its parent's rectangle, in reference units (a portrait screen is 1920 units
/// high). Anchors are fractions of the parent rectangle; the pivot is the fraction of this rectangle that sits at
/// <see cref="anchoredPosition"/> from the anchor point. The object's <see cref="Transform.localPosition"/> is kept
/// equal to anchor point + anchoredPosition, so tweens of localPosition, localScale and the z rotation move UI too;
/// a write to localPosition shows up in anchoredPosition (and the reverse).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchored;
    private Vector2 _anchorRef;
    private Vector2 _written;
    private Transform? _knownParent;
    private bool _init;

    /// <summary>This rectangle's placement against its root canvas at the last UI pass (local rect units → the
    /// root's units).</summary>
    internal Matrix3x2 _toCanvas = Matrix3x2.Identity;

    /// <summary>This rectangle's placement in view pixels as of the last UI pass (local rect units → pixels).</summary>
    internal Matrix3x2 toScreen => _canvas is { } c ? _toCanvas * c._laidToScreen : _toCanvas;
    internal Canvas? _canvas;

    /// <summary>The slider whose fill or handle this is (its layout puts the anchors back at its value).</summary>
    internal Slider? _driver;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { Pull(); _anchorMin = value; Refresh(); MarkLayoutDirty(); _driver?.MarkLayoutDirty(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { Pull(); _anchorMax = value; Refresh(); MarkLayoutDirty(); _driver?.MarkLayoutDirty(); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { Pull(); _pivot = value; Refresh(); MarkLayoutDirty(); }
    }

    /// <summary>Size minus the anchored span of the parent (the plain size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>Where the pivot is, relative to the anchor point.</summary>
    public Vector2 anchoredPosition
    {
        get { Pull(); return _anchored; }
        set { Pull(); _anchored = value; Push(); }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Pull(); return _anchored - _sizeDelta * _pivot; }
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Pull(); return _anchored + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + _sizeDelta * _pivot;
    }

    /// <summary>This rectangle in its own space (the pivot is the origin).</summary>
    public Rect rect => RectWithin(ParentRect());

    public Vector2 size => rect.size;

    /// <summary>Sets the size while keeping the anchors (sizeDelta absorbs the anchored span).</summary>
    public void SetSize(Vector2 size)
    {
        var p = ParentRect();
        sizeDelta = size - p.size * (_anchorMax - _anchorMin);
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Anchors to fill the parent, inset by the given margins (reference units).</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        Pull();
        Refresh();
        MarkLayoutDirty();
        _driver?.MarkLayoutDirty();
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Anchors and pivot at one point of the parent (for example (0.5, 1) is the top centre).</summary>
    public void AnchorAt(Vector2 anchor, Vector2? pivotAt = null)
    {
        Pull();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivotAt ?? anchor;
        Refresh();
        MarkLayoutDirty();
        _driver?.MarkLayoutDirty();
    }

    /// <summary>The rectangle of the canvas this element was last laid out in, and its placement on the view.</summary>
    public Canvas? canvas => _canvas ?? GetComponentInParent<Canvas>();

    /// <summary>The rectangle's corners in view pixels (bottom-left origin) as of the last UI pass:
    /// lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = toScreen;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Bounding box in view pixels (bottom-left origin) as of the last UI pass.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>A view pixel (bottom-left origin) in this rectangle's space; false when the placement is degenerate
    /// (scaled to zero).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(toScreen, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the view pixel lies inside this rectangle as last placed.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && rect.Contains(l);

    internal Rect RectWithin(Rect parent)
    {
        var size = parent.size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The parent's rectangle (zero at the origin for a root, or under an object that is not UI).</summary>
    internal Rect ParentRect()
    {
        var p = transform.parent;
        if (p == null) return default;
        var prt = p.gameObject.GetComponent<RectTransform>();
        return prt?.rect ?? default;
    }

    /// <summary>Called by the UI pass with the parent's rectangle: brings localPosition in line with the anchors.</summary>
    internal Rect LayoutWithin(Rect parent)
    {
        Pull();
        var refPoint = AnchorReference(parent);
        if (refPoint != _anchorRef)
        {
            _anchorRef = refPoint;
            Push();
        }
        return RectWithin(parent);
    }

    private Vector2 AnchorReference(Rect parent) =>
        parent.min + parent.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <summary>Takes in a localPosition written by someone else (a tween, the game) and a changed parent.</summary>
    private void Pull()
    {
        var t = transform;
        if (!_init)
        {
            _init = true;
            _knownParent = t.parent;
            _anchorRef = AnchorReference(ParentRect());
            _written = XY(t.localPosition);
            _anchored = _written - _anchorRef;
            return;
        }
        if (t.parent != _knownParent)
        {
            // A new parent: the element keeps its anchored position in the new parent's rectangle.
            _knownParent = t.parent;
            _written = XY(t.localPosition);
            _anchorRef = AnchorReference(ParentRect());
            Push();
            return;
        }
        var lp = XY(t.localPosition);
        if (lp != _written)
        {
            _anchored += lp - _written;
            _written = lp;
        }
    }

    private void Refresh()
    {
        _anchorRef = AnchorReference(ParentRect());
        Push();
    }

    private void Push()
    {
        var lp = _anchorRef + _anchored;
        _written = lp;
        var t = transform;
        t.localPosition = new Vector3(lp, t.localPosition.Z);
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
