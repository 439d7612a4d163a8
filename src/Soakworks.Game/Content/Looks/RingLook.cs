using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Content.Looks;

/// <summary>
/// The look of a floor ring (or of the fill inside one) that follows the high-contrast switch. The owner paints
/// the ring through <see cref="Paint(Color)"/>; with high contrast on, a ring becomes an opaque bright band between
/// two dark edges (the ring keeps its outer size), and a fill becomes brighter and denser. Off, the ring has the
/// exact colour, size, band and glow it was built with. The look follows the switch at once while the ring is
/// enabled, and takes the current value whenever it is enabled again.
/// </summary>
public sealed class RingLook : PaintedLook
{
    /// <summary>Width of each dark edge, in the ring's units.</summary>
    public const float EdgeWidth = 0.09f;

    /// <summary>The bright band is at least this wide with high contrast, in the ring's units.</summary>
    public const float MinBandWidth = 0.16f;

    /// <summary>A fill is at least this opaque with high contrast.</summary>
    public const float FillAlpha = 0.45f;

    /// <summary>How far an opaque high-contrast ring is raised: the usual ring is see-through and drawn after
    /// the floor, but an opaque one at the floor's own height would flicker through it.</summary>
    public const float Lift = 0.03f;

    private MeshRenderer? _ring;
    private bool _isFill;
    private Vector3 _size, _offset;
    private float _thickness, _emissive;
    private MeshRenderer? _outer, _inner;

    public bool isFill => _isFill;

    /// <summary>The dark edges (made the first time high contrast shows).</summary>
    public MeshRenderer? outerEdge => _outer;
    public MeshRenderer? innerEdge => _inner;

    public MeshRenderer? ring => _ring;

    /// <summary>Gives <paramref name="ring"/> a look that follows the switch; its current colour, size, band and
    /// glow are the usual look.</summary>
    public static RingLook Add(MeshRenderer ring, bool fill = false)
    {
        var look = ring.gameObject.GetComponent<RingLook>() ?? ring.gameObject.AddComponent<RingLook>();
        look._ring = ring;
        look._isFill = fill;
        look._paint = ring.color;
        look._size = ring.size;
        look._offset = ring.offset;
        look._thickness = ring.thickness;
        look._emissive = ring.emissive;
        look.Refresh();
        return look;
    }

    /// <summary>Paints <paramref name="ring"/> through its look when it has one, else directly.</summary>
    public static void Paint(MeshRenderer ring, Color color)
    {
        if (ring.gameObject.GetComponent<RingLook>() is { } look) look.Paint(color);
        else ring.color = color;
    }

    protected override bool Apply(bool high)
    {
        if (_ring == null || _ring.destroyed) return false;
        if (_isFill)
        {
            _ring.color = high ? ContrastColors.Bright(_paint).WithAlpha(MathF.Max(_paint.a, FillAlpha)) : _paint;
            return true;
        }
        if (!high)
        {
            _ring.color = _paint;
            _ring.size = _size;
            _ring.offset = _offset;
            _ring.thickness = _thickness;
            _ring.emissive = _emissive;
            if (_outer != null) _outer.gameObject.SetActive(false);
            if (_inner != null) _inner.gameObject.SetActive(false);
            return true;
        }

        // Outer dark edge, bright band, inner dark edge: side by side, never overlapping, so they need no depth order.
        float r = _size.X * 0.5f;
        float edge = MathF.Min(EdgeWidth, r * 0.1f);
        float band = Math.Clamp(r * _thickness, MathF.Min(MinBandWidth, r * 0.3f), r * 0.3f);
        float depthPerWidth = _size.X > 0f ? _size.Z / _size.X : 1f;
        _outer ??= Edge("ContrastEdgeOuter");
        _inner ??= Edge("ContrastEdgeInner");
        Shape(_outer, r, edge, depthPerWidth);
        Shape(_ring, r - edge, band, depthPerWidth);
        Shape(_inner, r - edge - band, edge, depthPerWidth);
        _ring.color = ContrastColors.Bright(_paint);
        _ring.emissive = 1f;
        _ring.offset = _outer.offset = _inner.offset = _offset + new Vector3(0f, Lift, 0f);
        _outer.color = _inner.color = ContrastColors.Edge;
        _outer.gameObject.SetActive(true);
        _inner.gameObject.SetActive(true);
        return true;
    }

    private void Shape(MeshRenderer r, float outerRadius, float width, float depthPerWidth)
    {
        r.size = new Vector3(outerRadius * 2f, _size.Y, outerRadius * 2f * depthPerWidth);
        r.thickness = width / outerRadius;
    }

    private MeshRenderer Edge(string name)
    {
        var go = new GameObject(name, transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.FlatRing, _size, ContrastColors.Edge, _offset);
        r.segments = _ring!.segments;
        r.emissive = 1f;
        r.castShadow = false;
        return r;
    }
}
