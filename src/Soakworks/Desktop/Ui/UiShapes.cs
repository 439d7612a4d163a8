using System.Numerics;
using Soakworks.Engine.UI;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// Tessellates UI shapes into indexed triangles in view pixels (bottom-left origin in, flipped to the render
/// texture's top-left origin out). Edges get a one-pixel feather, so shapes look smooth without multisampling.
/// Contours are made in the element's own space and mapped through its placement, so rotation and scale work;
/// contours made with the same segment count pair up point by point (fill, feather, outline bands).
/// </summary>
internal sealed class UiShapes : IDisposable
{
    public const int MaxContour = 256;

    private readonly UiVertexBuffer _buf = new();
    private float _viewHeight;
    private uint _white;
    private float _wu, _wv;
    private uint[] _alsoWhite = [];
    private int _alsoWhiteCount;

    public int vertices => _buf.vertexCount;
    public int triangles => _buf.triangleCount;
    public int segments => _buf.drawCalls;

    /// <param name="white">A texture with a white texel at (u, v): shapes sample it, so they share a texture (and a
    /// draw call) with the text drawn from the same atlas.</param>
    /// <param name="alsoWhite">Other textures with a white texel at the same (u, v) (the other atlas pages): shapes
    /// drawn while one of them is in use keep it, so text on any page and the shapes around it share a draw call.</param>
    public void BeginFrame(int viewHeight, (uint texture, float u, float v) white, ReadOnlySpan<uint> alsoWhite = default)
    {
        _viewHeight = viewHeight;
        (_white, _wu, _wv) = white;
        if (_alsoWhite.Length < alsoWhite.Length) _alsoWhite = new uint[alsoWhite.Length];
        alsoWhite.CopyTo(_alsoWhite);
        _alsoWhiteCount = alsoWhite.Length;
        _buf.Begin();
    }

    /// <summary>Shapes sample the white texel: of the texture in use when it has one, else of the white texture.</summary>
    private void UseWhite()
    {
        uint t = _buf.texture;
        if (t == _white) return;
        for (int i = 0; i < _alsoWhiteCount; i++)
            if (_alsoWhite[i] == t) return;
        _buf.SetTexture(_white);
    }

    private int Reserve(int vertices, int indices)
    {
        UseWhite();
        return _buf.Reserve(vertices, indices);
    }

    /// <summary>Makes the frame recorded since <see cref="BeginFrame"/> the one <see cref="Submit"/> draws.</summary>
    public void Publish() => _buf.Publish();

    /// <summary>Draws the published frame's triangles (in order, clipped, per texture; GL).</summary>
    public void Submit() => _buf.Submit();

    /// <summary>Clips what follows to a rectangle in view pixels (bottom-left origin).</summary>
    public void SetClip(bool clipped, Rect clip) => _buf.SetClip(clipped, clip);

    /// <summary>Dissolves what follows (null: drawn whole); see <see cref="UiVertexBuffer.SetDissolve"/>.</summary>
    public void SetDissolve(UiDissolveMaterial? material, uint noise, float noisePixels) => _buf.SetDissolve(material, noise, noisePixels);

    public static uint Pack(EColor c) =>
        (uint)(ToByte(c.r) | ToByte(c.g) << 8 | ToByte(c.b) << 16 | ToByte(c.a) << 24);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private int V(Vector2 p, uint rgba) => _buf.Vertex_(p.X, _viewHeight - p.Y, _wu, _wv, rgba);

    public void Dispose() => _buf.Dispose();

    // ------------------------------------------------------------------ contours

    /// <summary>How far (pixels) a corner's chords may stray inside its arc: under the one-pixel feather, unseen.</summary>
    public const float ArcTolerance = 0.3f;

    /// <summary>Segments per rounded corner for a radius of this many pixels: the fewest whose chords stay within
    /// <see cref="ArcTolerance"/> of the arc (a software GL pays for every triangle).</summary>
    public static int CornerSegments(float radiusPx)
    {
        if (radiusPx <= ArcTolerance) return 1;
        // A chord over an angle θ strays r(1 − cos(θ/2)) from its arc.
        float half = MathF.Acos(1f - ArcTolerance / radiusPx);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / half - 1e-3f), 1, 12);
    }

    /// <summary>A rounded rectangle's outline (counter-clockwise, y up) grown by <paramref name="grow"/> local units
    /// (negative shrinks), mapped to view pixels. Every call with the same segment count gives the same number of
    /// points.</summary>
    public static int RoundedRect(Rect r, float radius, float grow, int segs, in Matrix3x2 m, Span<Vector2> into)
    {
        float x0 = r.xMin - grow, y0 = r.yMin - grow, x1 = r.xMax + grow, y1 = r.yMax + grow;
        if (x1 < x0) x0 = x1 = (x0 + x1) * 0.5f;
        if (y1 < y0) y0 = y1 = (y0 + y1) * 0.5f;
        float rad = MathF.Max(0, MathF.Min(radius + grow, MathF.Min(x1 - x0, y1 - y0) * 0.5f));
        int n = 0;
        // Corners: lower-right, upper-right, upper-left, lower-left; each arc from its start angle over 90°.
        Span<float> cx = [x1 - rad, x1 - rad, x0 + rad, x0 + rad];
        Span<float> cy = [y0 + rad, y1 - rad, y1 - rad, y0 + rad];
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int i = 0; i <= segs; i++)
            {
                float a = start + MathF.PI / 2 * i / segs;
                into[n++] = Vector2.Transform(new Vector2(cx[c] + MathF.Cos(a) * rad, cy[c] + MathF.Sin(a) * rad), m);
            }
        }
        return n;
    }

    public static int Ellipse(Rect r, float grow, int points, in Matrix3x2 m, Span<Vector2> into)
    {
        var c = r.center;
        float rx = MathF.Max(0, r.width * 0.5f + grow), ry = MathF.Max(0, r.height * 0.5f + grow);
        for (int i = 0; i < points; i++)
        {
            float a = MathF.PI * 2 * i / points;
            into[i] = Vector2.Transform(new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry), m);
        }
        return points;
    }

    public static int EllipsePoints(float radiusPx) => Math.Clamp((int)(MathF.Sqrt(MathF.Max(radiusPx, 1)) * 5f), 12, MaxContour - 4);

    // ------------------------------------------------------------------ fills

    /// <summary>Fills a convex contour, colour fading from <paramref name="top"/> to <paramref name="bottom"/> between
    /// two view-pixel heights (the same colour twice: flat), with a feather band out to <paramref name="feather"/>
    /// (paired with the contour; pass an empty span for none).</summary>
    public void Fill(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> feather, EColor top, EColor bottom, float yTop, float yBottom)
    {
        int n = pts.Length;
        if (n < 3) return;
        bool band = feather.Length == n;
        int b0 = Reserve(n * (band ? 2 : 1) + 1, n * (band ? 9 : 3));
        bool flat = top == bottom;
        uint flatC = Pack(top);
        var center = Centroid(pts);
        int ci = V(center, flat ? flatC : Pack(Shade(center.Y, top, bottom, yTop, yBottom)));
        for (int i = 0; i < n; i++) V(pts[i], flat ? flatC : Pack(Shade(pts[i].Y, top, bottom, yTop, yBottom)));
        for (int i = 0; i < n; i++) _buf.Triangle(ci, b0 + 1 + i, b0 + 1 + (i + 1) % n);
        if (!band) return;
        int o0 = b0 + 1 + n;
        for (int i = 0; i < n; i++)
        {
            var c = flat ? top : Shade(pts[i].Y, top, bottom, yTop, yBottom);
            V(feather[i], Pack(c.WithAlpha(0)));
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            _buf.Triangle(b0 + 1 + i, o0 + i, o0 + j);
            _buf.Triangle(b0 + 1 + i, o0 + j, b0 + 1 + j);
        }
    }

    public void FillConvex(ReadOnlySpan<Vector2> pts, EColor c) => Fill(pts, default, c, c, 0, 0);

    private static EColor Shade(float y, EColor top, EColor bottom, float yTop, float yBottom)
    {
        float span = yTop - yBottom;
        float t = span == 0 ? 0 : (yTop - y) / span;
        return EColor.Lerp(top, bottom, t);
    }

    /// <summary>Bands between consecutive paired closed contours, each contour with its own colour (a feather,
    /// an outline with feathered edges, a soft shadow).</summary>
    public void Bands(ReadOnlySpan<Vector2> a, EColor ca, ReadOnlySpan<Vector2> b, EColor cb, ReadOnlySpan<Vector2> c = default, EColor cc = default, ReadOnlySpan<Vector2> d = default, EColor cd = default)
    {
        int n = a.Length;
        int rings = d.Length == n ? 4 : c.Length == n ? 3 : 2;
        if (n < 2) return;
        int b0 = Reserve(n * rings, n * 6 * (rings - 1));
        Ring(a, Pack(ca));
        Ring(b, Pack(cb));
        if (rings > 2) Ring(c, Pack(cc));
        if (rings > 3) Ring(d, Pack(cd));
        for (int r = 0; r + 1 < rings; r++)
        {
            int p = b0 + r * n, q = p + n;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                _buf.Triangle(p + i, q + i, q + j);
                _buf.Triangle(p + i, q + j, p + j);
            }
        }
    }

    private void Ring(ReadOnlySpan<Vector2> pts, uint rgba)
    {
        for (int i = 0; i < pts.Length; i++) V(pts[i], rgba);
    }

    /// <summary>A convex polygon given in view pixels, with a half-pixel feather on each side of its edge.</summary>
    public void FillConvexSmooth(ReadOnlySpan<Vector2> pts, EColor c)
    {
        int n = pts.Length;
        if (n < 3 || c.a <= 0) return;
        Span<Vector2> inner = stackalloc Vector2[n];
        Span<Vector2> outer = stackalloc Vector2[n];
        Offset(pts, 0.5f, inner, outer);
        Fill(inner, outer, c, c, 0, 0);
    }

    /// <summary>Moves each point of a convex contour along its outward normal (mitred) by ±<paramref name="d"/> pixels.</summary>
    public static void Offset(ReadOnlySpan<Vector2> pts, float d, Span<Vector2> inner, Span<Vector2> outer)
    {
        int n = pts.Length;
        float sign = SignedArea(pts) >= 0 ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var prev = pts[(i + n - 1) % n];
            var next = pts[(i + 1) % n];
            var e0 = Normalize(p - prev);
            var e1 = Normalize(next - p);
            // Outward normal of a counter-clockwise contour is (dy, −dx).
            var n0 = new Vector2(e0.Y, -e0.X) * sign;
            var n1 = new Vector2(e1.Y, -e1.X) * sign;
            var nm = n0 + n1;
            float len = nm.Length();
            Vector2 off;
            if (len < 1e-4f) off = n1 * d;
            else
            {
                nm /= len;
                float cos = MathF.Max(0.35f, Vector2.Dot(nm, n1));
                off = nm * (d / cos);
            }
            inner[i] = p - off;
            outer[i] = p + off;
        }
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float l = v.Length();
        return l < 1e-6f ? Vector2.Zero : v / l;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    private static Vector2 Centroid(ReadOnlySpan<Vector2> pts)
    {
        var s = Vector2.Zero;
        for (int i = 0; i < pts.Length; i++) s += pts[i];
        return s / pts.Length;
    }

    // ------------------------------------------------------------------ strokes and primitives (view pixels)

    public void Circle(Vector2 c, float radius, EColor color)
    {
        if (radius <= 0) return;
        int n = Math.Clamp((int)(MathF.Sqrt(radius) * 5), 10, 96);
        Span<Vector2> inner = stackalloc Vector2[n];
        Span<Vector2> outer = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = new Vector2(MathF.Cos(MathF.PI * 2 * i / n), MathF.Sin(MathF.PI * 2 * i / n));
            inner[i] = c + d * MathF.Max(0, radius - 0.5f);
            outer[i] = c + d * (radius + 0.5f);
        }
        Fill(inner, outer, color, color, 0, 0);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, EColor color, bool roundCaps = true)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f || width <= 0) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Span<Vector2> q = [a - n, b - n, b + n, a + n];
        FillConvexSmooth(q, color);
        if (roundCaps && width > 2.5f)
        {
            Circle(a, width * 0.5f, color);
            Circle(b, width * 0.5f, color);
        }
    }

    /// <summary>An arc stroke (angles in radians, counter-clockwise from +x), feathered on both sides.</summary>
    public void Arc(Vector2 c, float radius, float width, float from, float to, EColor color)
    {
        int n = Math.Clamp((int)(MathF.Abs(to - from) * MathF.Sqrt(MathF.Max(radius, 1)) * 2f), 4, MaxContour / 2 - 2) + 1;
        float h = width * 0.5f;
        int b0 = Reserve(n * 4, (n - 1) * 18);
        uint solid = Pack(color), clear = Pack(color.WithAlpha(0));
        Span<float> radii = [radius + h + 0.5f, radius + h - 0.5f, radius - h + 0.5f, radius - h - 0.5f];
        for (int r = 0; r < 4; r++)
        {
            for (int i = 0; i < n; i++)
            {
                float a = from + (to - from) * i / (n - 1);
                V(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * MathF.Max(0, radii[r]), r is 0 or 3 ? clear : solid);
            }
        }
        for (int r = 0; r < 3; r++)
        {
            int p = b0 + r * n, q = p + n;
            for (int i = 0; i + 1 < n; i++)
            {
                _buf.Triangle(p + i, q + i, q + i + 1);
                _buf.Triangle(p + i, q + i + 1, p + i + 1);
            }
        }
    }

    /// <summary>A pie slice of an ellipse (angles in radians); the straight edges are not feathered.</summary>
    public void Pie(Rect r, in Matrix3x2 m, float from, float to, EColor color)
    {
        int n = Math.Clamp((int)(MathF.Abs(to - from) * 12), 3, MaxContour - 2);
        int b0 = Reserve(n + 2, n * 3);
        uint rgba = Pack(color);
        var c = r.center;
        V(Vector2.Transform(c, m), rgba);
        for (int i = 0; i <= n; i++)
        {
            float a = from + (to - from) * i / n;
            V(Vector2.Transform(c + new Vector2(MathF.Cos(a) * r.width * 0.5f, MathF.Sin(a) * r.height * 0.5f), m), rgba);
        }
        for (int i = 1; i <= n; i++) _buf.Triangle(b0, b0 + i, b0 + i + 1);
    }

    // ------------------------------------------------------------------ textured quads

    /// <summary>Textured quads that follow use this texture.</summary>
    public void BeginTexture(uint textureId) => _buf.SetTexture(textureId);

    /// <summary>One textured quad: corners in view pixels (top-left, bottom-left, bottom-right, top-right) and the
    /// matching texture coordinates.</summary>
    public void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, EColor c)
    {
        uint rgba = Pack(c);
        float h = _viewHeight;
        int b0 = _buf.Reserve(4, 6);
        _buf.Vertex_(tl.X, h - tl.Y, u0, v0, rgba);
        _buf.Vertex_(bl.X, h - bl.Y, u0, v1, rgba);
        _buf.Vertex_(br.X, h - br.Y, u1, v1, rgba);
        _buf.Vertex_(tr.X, h - tr.Y, u1, v0, rgba);
        _buf.Triangle(b0, b0 + 1, b0 + 2);
        _buf.Triangle(b0, b0 + 2, b0 + 3);
    }

    public void EndTexture() => UseWhite();

    // ------------------------------------------------------------------ distance-field shapes

    /// <summary>Fill (and inner outline) of a shape quad, see <see cref="UiShader"/>.</summary>
    public const int FillMode = 1, ShadowBesideMode = 2, ShadowUnderMode = 3;

    /// <summary>
    /// A rounded rectangle (<paramref name="radius"/> in local units; half the short side makes a pill or a circle)
    /// drawn as one quad whose pixels are shaded from its distance field: <paramref name="m"/> must keep angles
    /// and scale both axes by <paramref name="scale"/> pixels a unit. Fill: colour from <paramref name="top"/> to
    /// <paramref name="bottom"/> between two view-pixel heights, a one-pixel soft edge, an inner outline of
    /// <paramref name="outlinePx"/> pixels. Shadows: the shape moved by <paramref name="offset"/> (local units)
    /// with its edge blurred over <paramref name="blurPx"/> pixels.
    /// </summary>
    public void ShapeQuad(Rect r, float radius, in Matrix3x2 m, float scale, int mode, EColor top, EColor bottom, float yTop, float yBottom,
        float outlinePx = 0, EColor outline = default, Vector2 offset = default, float blurPx = 0)
    {
        if (r.width <= 0 || r.height <= 0 || scale <= 1e-5f) return;
        // The quad: the shape (and its moved copy) grown by the blur and a pixel of soft edge.
        var box = r;
        if (mode != FillMode) box = Rect.MinMax(MathF.Min(r.xMin, r.xMin + offset.X), MathF.Min(r.yMin, r.yMin + offset.Y),
            MathF.Max(r.xMax, r.xMax + offset.X), MathF.Max(r.yMax, r.yMax + offset.Y));
        float pad = (1f + (mode == FillMode ? 0f : blurPx * 0.5f)) / scale;
        box = Rect.MinMax(box.xMin - pad, box.yMin - pad, box.xMax + pad, box.yMax + pad);
        var c = r.center;
        float hw = r.width * 0.5f * scale, hh = r.height * 0.5f * scale, rad = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f) * scale;
        uint o = Pack(outline);
        var off = offset * scale;
        var mm = m;
        UseWhite();
        int b0 = _buf.Reserve(4, 6, shape: true);
        Corner(box.xMin, box.yMax);
        Corner(box.xMin, box.yMin);
        Corner(box.xMax, box.yMin);
        Corner(box.xMax, box.yMax);
        _buf.Triangle(b0, b0 + 1, b0 + 2);
        _buf.Triangle(b0, b0 + 2, b0 + 3);

        void Corner(float x, float y)
        {
            var p = Vector2.Transform(new Vector2(x, y), mm);
            var col = mode == FillMode && top != bottom ? ShadeUnclamped(p.Y, top, bottom, yTop, yBottom) : top;
            _buf.ShapeVertex(p.X, _viewHeight - p.Y, _wu, _wv, Pack(col), (x - c.X) * scale, (y - c.Y) * scale, hw, hh,
                rad, outlinePx, mode, blurPx, o, off.X, off.Y);
        }
    }

    /// <summary>The vertical gradient at a view-pixel height, carried on past its ends (a quad corner lies a pixel
    /// beyond the shape, and the colour between corners must stay the straight line the shape's edges would get).</summary>
    private static EColor ShadeUnclamped(float y, EColor top, EColor bottom, float yTop, float yBottom)
    {
        float span = yTop - yBottom;
        float t = span == 0 ? 0 : (yTop - y) / span;
        return new EColor(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, top.a + (bottom.a - top.a) * t);
    }
}
