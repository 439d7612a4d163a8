using System.Numerics;
using Raylib_cs;
using Soakworks.Engine.UI;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// Tessellates UI shapes into rlgl triangles in view pixels (bottom-left origin in, flipped to the render
/// texture's top-left origin out). Edges get a one-pixel feather, so shapes look smooth without multisampling.
/// Contours are made in the element's own space and mapped through its placement, so rotation and scale work.
/// </summary>
internal sealed class UiShapes
{
    public const int MaxContour = 256;

    private float _viewHeight;
    private uint _lastRgba = 0xFFFFFFFF;
    private bool _colorSet;
    private int _mode = -1;

    public int vertices { get; private set; }

    public void BeginFrame(int viewHeight)
    {
        _viewHeight = viewHeight;
        _colorSet = false;
        _mode = -1;
        vertices = 0;
    }

    /// <summary>Ends any open primitive run (before a texture change or a flush).</summary>
    public void Flush()
    {
        if (_mode < 0) return;
        Rlgl.End();
        _mode = -1;
    }

    private void Triangles(int count)
    {
        if (_mode == 0) return;
        Flush();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        _mode = 0;
        _ = count;
    }

    private void Color(EColor c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        uint rgba = (uint)(r << 24 | g << 16 | b << 8 | a);
        if (_colorSet && rgba == _lastRgba) return;
        _lastRgba = rgba;
        _colorSet = true;
        Rlgl.Color4ub(r, g, b, a);
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void V(Vector2 p)
    {
        Rlgl.Vertex2f(p.X, _viewHeight - p.Y);
        vertices++;
    }

    private void Tri(Vector2 a, EColor ca, Vector2 b, EColor cb, Vector2 c, EColor cc)
    {
        Color(ca); V(a);
        Color(cb); V(b);
        Color(cc); V(c);
    }

    // ------------------------------------------------------------------ contours

    /// <summary>Segments per rounded corner for a radius of this many pixels.</summary>
    public static int CornerSegments(float radiusPx) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPx, 0)) * 1.6f), 1, 14);

    /// <summary>A rounded rectangle's outline (counter-clockwise, y up) grown by <paramref name="grow"/> local units
    /// (negative shrinks), mapped to view pixels. Every call with the same segment count gives the same number of
    /// points, so two contours pair up point by point.</summary>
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

    public static int EllipsePoints(float radiusPx) => Math.Clamp((int)(MathF.Sqrt(MathF.Max(radiusPx, 1)) * 6f), 12, MaxContour - 4);

    // ------------------------------------------------------------------ fills

    /// <summary>Fills a convex contour with one colour.</summary>
    public void FillConvex(ReadOnlySpan<Vector2> pts, EColor c)
    {
        if (pts.Length < 3 || c.a <= 0) return;
        Triangles(pts.Length * 3);
        var center = Centroid(pts);
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Tri(center, c, a, c, b, c);
        }
    }

    /// <summary>Fills a convex contour fading from <paramref name="top"/> to <paramref name="bottom"/> between the given
    /// view-pixel heights.</summary>
    public void FillConvexGradient(ReadOnlySpan<Vector2> pts, EColor top, EColor bottom, float yTop, float yBottom)
    {
        if (pts.Length < 3) return;
        Triangles(pts.Length * 3);
        var center = Centroid(pts);
        var cc = Shade(center.Y, top, bottom, yTop, yBottom);
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Tri(center, cc, a, Shade(a.Y, top, bottom, yTop, yBottom), b, Shade(b.Y, top, bottom, yTop, yBottom));
        }
    }

    private static EColor Shade(float y, EColor top, EColor bottom, float yTop, float yBottom)
    {
        float span = yTop - yBottom;
        float t = span == 0 ? 0 : (yTop - y) / span;
        return EColor.Lerp(top, bottom, t);
    }

    /// <summary>The band between two paired closed contours, colour <paramref name="ca"/> on the first and
    /// <paramref name="cb"/> on the second (a feather, an outline, a soft shadow).</summary>
    public void Band(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, EColor ca, EColor cb)
    {
        int n = Math.Min(a.Length, b.Length);
        if (n < 2 || (ca.a <= 0 && cb.a <= 0)) return;
        Triangles(n * 6);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Tri(a[i], ca, b[i], cb, b[j], cb);
            Tri(a[i], ca, b[j], cb, a[j], ca);
        }
    }

    /// <summary>A convex polygon given in view pixels, with a half-pixel feather on each side of its edge.</summary>
    public void FillConvexSmooth(ReadOnlySpan<Vector2> pts, EColor c)
    {
        int n = pts.Length;
        if (n < 3 || c.a <= 0) return;
        Span<Vector2> inner = stackalloc Vector2[n];
        Span<Vector2> outer = stackalloc Vector2[n];
        Offset(pts, 0.5f, inner, outer);
        FillConvex(inner, c);
        Band(inner, outer, c, c.WithAlpha(0));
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
        int n = Math.Clamp((int)(MathF.Sqrt(radius) * 6), 10, 96);
        Span<Vector2> pts = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        FillConvexSmooth(pts, color);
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

    /// <summary>An arc stroke (angles in radians, counter-clockwise from +x).</summary>
    public void Arc(Vector2 c, float radius, float width, float from, float to, EColor color)
    {
        int n = Math.Clamp((int)(MathF.Abs(to - from) * MathF.Sqrt(MathF.Max(radius, 1)) * 2.2f), 4, MaxContour / 2 - 2);
        Span<Vector2> outer0 = stackalloc Vector2[n + 1];
        Span<Vector2> inner0 = stackalloc Vector2[n + 1];
        Span<Vector2> outer1 = stackalloc Vector2[n + 1];
        Span<Vector2> inner1 = stackalloc Vector2[n + 1];
        float h = width * 0.5f;
        for (int i = 0; i <= n; i++)
        {
            float a = from + (to - from) * i / n;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outer1[i] = c + dir * (radius + h + 0.5f);
            outer0[i] = c + dir * (radius + h - 0.5f);
            inner0[i] = c + dir * (radius - h + 0.5f);
            inner1[i] = c + dir * (radius - h - 0.5f);
        }
        var clear = color.WithAlpha(0);
        Strip(inner0, outer0, color, color);
        Strip(outer0, outer1, color, clear);
        Strip(inner0, inner1, color, clear);
    }

    /// <summary>An open band between two paired polylines.</summary>
    public void Strip(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, EColor ca, EColor cb)
    {
        int n = Math.Min(a.Length, b.Length);
        if (n < 2) return;
        Triangles((n - 1) * 6);
        for (int i = 0; i + 1 < n; i++)
        {
            Tri(a[i], ca, b[i], cb, b[i + 1], cb);
            Tri(a[i], ca, b[i + 1], cb, a[i + 1], ca);
        }
    }

    /// <summary>A pie slice of an ellipse in view pixels (angles in radians); the straight edges are not feathered.</summary>
    public void Pie(Rect r, in Matrix3x2 m, float from, float to, EColor color)
    {
        int n = Math.Clamp((int)(MathF.Abs(to - from) * 12), 3, MaxContour - 2);
        Span<Vector2> pts = stackalloc Vector2[n + 2];
        var c = r.center;
        pts[0] = Vector2.Transform(c, m);
        for (int i = 0; i <= n; i++)
        {
            float a = from + (to - from) * i / n;
            pts[i + 1] = Vector2.Transform(c + new Vector2(MathF.Cos(a) * r.width * 0.5f, MathF.Sin(a) * r.height * 0.5f), m);
        }
        Triangles(n * 3);
        for (int i = 1; i <= n; i++) Tri(pts[0], color, pts[i], color, pts[i + 1], color);
    }

    // ------------------------------------------------------------------ textured quads

    /// <summary>Starts textured quads with this texture (call before <see cref="Quad"/>).</summary>
    public void BeginTexture(uint textureId)
    {
        Flush();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        _mode = 1;
    }

    /// <summary>One textured quad: corners in view pixels (top-left, bottom-left, bottom-right, top-right) and the
    /// matching texture coordinates.</summary>
    public void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, EColor c)
    {
        Color(c);
        Rlgl.TexCoord2f(u0, v0); V(tl);
        Rlgl.TexCoord2f(u0, v1); V(bl);
        Rlgl.TexCoord2f(u1, v1); V(br);
        Rlgl.TexCoord2f(u1, v0); V(tr);
    }

    public void EndTexture()
    {
        if (_mode != 1) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _mode = -1;
    }
}
