/*
 * Turns a UiIcon value into a handful of filled shapes sent to UiShapes, plus one text callback
 * for the coin. Draw stores the icon's centre, axes and side in fields, then picks a case; the
 * small helpers (Poly, RoundBox, Dot, Stroke, ArcU) read those fields to turn unit-box numbers
 * into view pixels. The helpers therefore mean nothing until Draw has set the fields, and one
 * instance cannot draw two icons at the same time. Shapes are painted in call order, so a later
 * one covers an earlier one, and reordering calls changes the picture.
 */
using System.Numerics;
using Soakworks.Engine.UI;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// Draws the HUD's pictures from shapes in a unit box (−0.5…0.5, y up) mapped onto the icon's square. Coin,
/// cash, gift, capsule and trophy keep their own colours (tinted); the rest are drawn in the icon colour.
/// </summary>
internal sealed class UiIcons
{
    private readonly UiShapes _s;
    private readonly Action<string, Vector2, float, EColor> _glyph;

    /// <param name="glyph">Draws a short text centred at a view pixel with an em size in pixels (the coin's "$").</param>
    public UiIcons(UiShapes shapes, Action<string, Vector2, float, EColor> glyph)
    {
        _s = shapes;
        _glyph = glyph;
    }

    /// <summary>
    /// The placement of the icon being drawn: centre, the box's x and y axes, and (below) its side
    /// in pixels. Draw overwrites them on each call that gets past its early return, and Arrow
    /// swaps the axes for a moment.
    /// </summary>
    private Vector2 _c, _ux, _uy;
    private float _px;

    /// <summary>
    /// Maps a unit-box point to view pixels. With centre (100, 50), ux (1, 0), uy (0, −1) and side
    /// 40, the corner (0.5, 0.5) lands on (120, 30).
    /// </summary>
    private Vector2 P(float x, float y) => _c + _ux * (x * _px) + _uy * (y * _px);
    /// <summary>
    /// Scales a length by the side alone and ignores the axes. Radii and widths match the points
    /// from P only while the axes have length 1.
    /// </summary>
    private float L(float v) => v * _px;

    /// <summary>
    /// Maps the points to pixels in a stack buffer and fills them as one convex outline. A concave
    /// picture has to be split into convex parts first, as Star and the sparkle do. The buffer
    /// grows with the point count, so keep outlines short.
    /// </summary>
    private void Poly(EColor c, params ReadOnlySpan<Vector2> unitPts)
    {
        Span<Vector2> pts = stackalloc Vector2[unitPts.Length];
        for (int i = 0; i < unitPts.Length; i++) pts[i] = P(unitPts[i].X, unitPts[i].Y);
        _s.FillConvexSmooth(pts, c);
    }

    private void Box(float x0, float y0, float x1, float y1, EColor c) =>
        Poly(c, new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    /// <summary>
    /// Builds the outline in unit coordinates and lets the matrix do the same mapping as P, so the
    /// box turns with the icon. The corner segment count comes from the radius in pixels, so it
    /// follows the drawn size, not the unit size. Only the first n points of the buffer were
    /// written, hence the slice.
    /// </summary>
    private void RoundBox(float x0, float y0, float x1, float y1, float r, EColor c)
    {
        Span<Vector2> pts = stackalloc Vector2[UiShapes.MaxContour];
        var m = new Matrix3x2(_ux.X * _px, _ux.Y * _px, _uy.X * _px, _uy.Y * _px, _c.X, _c.Y);
        int segs = UiShapes.CornerSegments(L(r));
        int n = UiShapes.RoundedRect(Rect.MinMax(x0, y0, x1, y1), r, 0, segs, m, pts);
        _s.FillConvexSmooth(pts[..n], c);
    }

    private void Dot(float x, float y, float r, EColor c) => _s.Circle(P(x, y), L(r), c);
    private void Stroke(float x0, float y0, float x1, float y1, float w, EColor c, bool round = true) => _s.Line(P(x0, y0), P(x1, y1), L(w), c, round);
    private void ArcU(float x, float y, float r, float w, float fromDeg, float toDeg, EColor c)
    {
        // The sweep keeps its length (a full circle stays one); a mirrored box turns it the other way.
        float from = AngleOf(fromDeg);
        // The sign of the axes' cross product tells which way unit-box angles run on screen. With
        // ux (1, 0) and uy (0, −1) it is −1, so a 0 to 180 arc runs from 0 to −π and passes
        // through −π/2, which is the box's top on a y-down screen.
        float turn = _ux.X * _uy.Y - _ux.Y * _uy.X >= 0 ? 1f : -1f;
        _s.Arc(P(x, y), L(r), L(w), from, from + (toDeg - fromDeg) * MathF.PI / 180f * turn, c);
    }

    /// <summary>Screen angle of a unit-box angle (the box may be rotated).</summary>
    private float AngleOf(float deg)
    {
        // Builds the direction in the box, carries it through the axes and reads its angle back
        // with Atan2. The result lies within −π…π, so 360 comes back as about the same angle as 0;
        // ArcU takes only its start from here for that reason.
        float a = deg * MathF.PI / 180f;
        var d = _ux * MathF.Cos(a) + _uy * MathF.Sin(a);
        return MathF.Atan2(d.Y, d.X);
    }

    /// <summary>Draws <paramref name="icon"/> into the square centred at <paramref name="center"/> (view pixels) whose
    /// side is <paramref name="sizePx"/>, with the element's axes <paramref name="ux"/>, <paramref name="uy"/>.</summary>
    public void Draw(UiIcon icon, Vector2 center, Vector2 ux, Vector2 uy, float sizePx, EColor color, EColor tint)
    {
        // Also keeps out icons under one pixel. The alpha test uses the icon colour even for
        // pictures painted wholly in their own colours, so a transparent colour hides those too.
        if (sizePx < 1 || color.a <= 0) return;
        _c = center;
        _ux = ux;
        _uy = uy;
        _px = sizePx;
        var k = color;
        // Own colours are multiplied by the tint and not by the icon colour; shapes drawn with k
        // are the reverse and ignore the tint. The calendar mixes both.
        EColor Native(string hex) => EColor.FromHex(hex) * tint;
        // There is no default case: an icon value without a case draws nothing and raises no
        // error.
        switch (icon)
        {
            case UiIcon.Coin:
            {
                // The darkest disc sits 0.03 lower than the next one of equal radius, so only a
                // thin crescent shows as the coin's lower edge. Its bottom reaches −0.03 − 0.47 =
                // −0.5, exactly the box's edge.
                Dot(0, -0.03f, 0.47f, Native("#E08E0B"));
                Dot(0, 0, 0.47f, Native("#FFC531"));
                Dot(0, 0, 0.36f, Native("#FFB000"));
                Dot(0, 0.015f, 0.34f, Native("#FFD54F"));
                _glyph("$", P(0, 0.0f), L(0.56f), Native("#D98A00"));
                break;
            }
            case UiIcon.Cash:
                RoundBox(-0.5f, -0.3f, 0.5f, 0.3f, 0.07f, Native("#2E9E4F"));
                RoundBox(-0.44f, -0.24f, 0.44f, 0.24f, 0.05f, Native("#6BD47F"));
                Dot(0, 0, 0.15f, Native("#2E9E4F"));
                Dot(-0.32f, 0, 0.05f, Native("#2E9E4F"));
                Dot(0.32f, 0, 0.05f, Native("#2E9E4F"));
                break;
            case UiIcon.Star:
                Star(0, -0.02f, 0.5f, 0.22f, k);
                break;
            case UiIcon.Sparkle:
                // Four convex kites that meet at the centre, one per point of the sparkle; the
                // whole outline is concave and could not go through Poly in one call.
                Poly(k, new(0, 0.5f), new(0.1f, 0.1f), new(0, 0), new(-0.1f, 0.1f));
                Poly(k, new(0, -0.5f), new(-0.1f, -0.1f), new(0, 0), new(0.1f, -0.1f));
                Poly(k, new(0.5f, 0), new(0.1f, -0.1f), new(0, 0), new(0.1f, 0.1f));
                Poly(k, new(-0.5f, 0), new(-0.1f, 0.1f), new(0, 0), new(-0.1f, -0.1f));
                break;
            case UiIcon.Gift:
                RoundBox(-0.4f, -0.46f, 0.4f, 0.12f, 0.06f, Native("#FF6B6B"));
                RoundBox(-0.47f, 0.06f, 0.47f, 0.26f, 0.05f, Native("#FF8A80"));
                Box(-0.08f, -0.46f, 0.08f, 0.26f, Native("#FFD54F"));
                Poly(Native("#FFC531"), new(-0.02f, 0.26f), new(-0.3f, 0.46f), new(-0.34f, 0.3f));
                Poly(Native("#FFC531"), new(0.02f, 0.26f), new(0.34f, 0.3f), new(0.3f, 0.46f));
                Dot(0, 0.28f, 0.07f, Native("#FFB300"));
                break;
            case UiIcon.Lock:
                // The half ring ends at (±0.22, 0.08), where the two legs begin. The legs run down
                // to −0.02, below the body's top at 0.06, so the body drawn next hides their ends.
                ArcU(0, 0.08f, 0.22f, 0.1f, 0, 180, k);
                Stroke(-0.22f, 0.08f, -0.22f, -0.02f, 0.1f, k);
                Stroke(0.22f, 0.08f, 0.22f, -0.02f, 0.1f, k);
                RoundBox(-0.36f, -0.46f, 0.36f, 0.06f, 0.08f, k);
                Dot(0, -0.16f, 0.07f, k * new EColor(0.45f, 0.45f, 0.45f, 1));
                Box(-0.025f, -0.32f, 0.025f, -0.16f, k * new EColor(0.45f, 0.45f, 0.45f, 1));
                break;
            case UiIcon.ArrowUp: Arrow(0, k); break;
            case UiIcon.ArrowRight: Arrow(-90, k); break;
            case UiIcon.ArrowDown: Arrow(180, k); break;
            case UiIcon.ArrowLeft: Arrow(90, k); break;
            case UiIcon.Cog:
                // Eight teeth, 45° apart. d points outwards and n across, so each tooth narrows
                // from 0.22 wide at radius 0.3 to 0.16 at radius 0.5. The full ring drawn
                // afterwards joins their roots and leaves the middle unpainted.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var n = new Vector2(-d.Y, d.X);
                    Poly(k, d * 0.3f + n * 0.11f, d * 0.5f + n * 0.08f, d * 0.5f - n * 0.08f, d * 0.3f - n * 0.11f);
                }
                ArcU(0, 0, 0.27f, 0.2f, 0, 360, k);
                break;
            case UiIcon.Close:
                Stroke(-0.3f, -0.3f, 0.3f, 0.3f, 0.17f, k);
                Stroke(-0.3f, 0.3f, 0.3f, -0.3f, 0.17f, k);
                break;
            case UiIcon.Check:
                // Both strokes share the point (−0.1, −0.24), and their round ends fill the corner
                // between them.
                Stroke(-0.34f, 0.02f, -0.1f, -0.24f, 0.16f, k);
                Stroke(-0.1f, -0.24f, 0.36f, 0.28f, 0.16f, k);
                break;
            case UiIcon.Plus:
                Stroke(0, -0.34f, 0, 0.34f, 0.17f, k);
                Stroke(-0.34f, 0, 0.34f, 0, 0.17f, k);
                break;
            case UiIcon.Minus:
                Stroke(-0.34f, 0, 0.34f, 0, 0.17f, k);
                break;
            case UiIcon.SpeedChevrons:
                Poly(k, new(-0.44f, -0.32f), new(0.02f, 0), new(-0.44f, 0.32f));
                Poly(k, new(0.0f, -0.32f), new(0.46f, 0), new(0.0f, 0.32f));
                break;
            case UiIcon.Play:
                Poly(k, new(-0.28f, -0.38f), new(0.4f, 0), new(-0.28f, 0.38f));
                break;
            case UiIcon.Video:
                RoundBox(-0.46f, -0.27f, 0.16f, 0.27f, 0.08f, k);
                Poly(k, new(0.2f, -0.04f), new(0.46f, -0.22f), new(0.46f, 0.22f), new(0.2f, 0.04f));
                break;
            case UiIcon.Exclamation:
                Stroke(0, -0.06f, 0, 0.34f, 0.17f, k);
                Dot(0, -0.32f, 0.1f, k);
                break;
            case UiIcon.Question:
                ArcU(0, 0.17f, 0.19f, 0.14f, -60, 180, k);
                // Starts where the arc ends: at −60° the arc's point is (0.19 · cos 60°, 0.17 −
                // 0.19 · sin 60°), about (0.095, 0.005). Changing the arc's centre, radius or
                // start angle means moving this point as well.
                Stroke(0.095f, 0.005f, 0, -0.1f, 0.14f, k);
                Dot(0, -0.34f, 0.09f, k);
                break;
            case UiIcon.Person:
                Dot(0, 0.2f, 0.2f, k);
                // The rect is in unit coordinates and is placed by the matrix, while the angles
                // are screen angles from AngleOf. It spans y −0.52 to 0.18, which puts the
                // ellipse's centre at y −0.17, below the head.
                _s.Pie(new Rect(-0.38f, -0.52f, 0.76f, 0.7f), IconMatrix(), AngleOf(0), AngleOf(180), k);
                break;
            case UiIcon.Calendar:
                RoundBox(-0.42f, -0.42f, 0.42f, 0.34f, 0.08f, k);
                // Covers the top of the body: it shares the body's left, right and upper edges, so
                // the two boxes must be resized together.
                RoundBox(-0.42f, 0.12f, 0.42f, 0.34f, 0.08f, Native("#FF6B6B"));
                Stroke(-0.2f, 0.28f, -0.2f, 0.46f, 0.08f, k);
                Stroke(0.2f, 0.28f, 0.2f, 0.46f, 0.08f, k);
                for (int y = 0; y < 2; y++)
                    for (int x = 0; x < 3; x++)
                        Dot(-0.22f + x * 0.22f, -0.06f - y * 0.2f, 0.055f, k * new EColor(0.55f, 0.6f, 0.66f, 1));
                break;
            case UiIcon.Clock:
                ArcU(0, 0, 0.4f, 0.1f, 0, 360, k);
                Stroke(0, 0, 0, 0.24f, 0.09f, k);
                Stroke(0, 0, 0.17f, -0.05f, 0.09f, k);
                break;
            case UiIcon.List:
                for (int i = 0; i < 3; i++)
                {
                    float y = 0.26f - i * 0.26f;
                    Dot(-0.34f, y, 0.07f, k);
                    Stroke(-0.16f, y, 0.38f, y, 0.12f, k);
                }
                break;
            case UiIcon.Trophy:
                ArcU(-0.3f, 0.18f, 0.12f, 0.07f, 90, 270, Native("#FFB300"));
                ArcU(0.3f, 0.18f, 0.12f, 0.07f, -90, 90, Native("#FFB300"));
                _s.Pie(new Rect(-0.3f, -0.12f, 0.6f, 0.7f), IconMatrix(), AngleOf(180), AngleOf(360), Native("#FFC531"));
                // Overlaps the cup's bowl, whose ellipse is centred at y 0.23, and squares off the
                // rim. It also covers the inner ends of the handles, so it has to come after them.
                Box(-0.3f, 0.2f, 0.3f, 0.4f, Native("#FFC531"));
                Box(-0.06f, -0.32f, 0.06f, -0.08f, Native("#FFB300"));
                RoundBox(-0.24f, -0.46f, 0.24f, -0.3f, 0.04f, Native("#E08E0B"));
                break;
            case UiIcon.Capsule:
                _s.Pie(new Rect(-0.45f, -0.45f, 0.9f, 0.9f), IconMatrix(), AngleOf(0), AngleOf(180), Native("#FF6B6B"));
                _s.Pie(new Rect(-0.45f, -0.45f, 0.9f, 0.9f), IconMatrix(), AngleOf(180), AngleOf(360), Native("#FFFFFF"));
                ArcU(0, 0, 0.45f, 0.06f, 0, 360, Native("#5A4A42"));
                Stroke(-0.45f, 0, 0.45f, 0, 0.07f, Native("#5A4A42"));
                Dot(0, 0, 0.11f, Native("#5A4A42"));
                Dot(0, 0, 0.06f, Native("#FFFFFF"));
                break;
            case UiIcon.Heart:
                Dot(-0.18f, 0.1f, 0.24f, k);
                Dot(0.18f, 0.1f, 0.24f, k);
                // Fills the space between the two lobes and forms the lower tip; its top point at
                // y 0.12 sits between the lobes, leaving the notch above it open.
                Poly(k, new(-0.4f, 0.0f), new(0, -0.44f), new(0.4f, 0.0f), new(0, 0.12f));
                break;
            case UiIcon.Pin:
                Poly(k, new(-0.26f, 0.06f), new(0, -0.48f), new(0.26f, 0.06f));
                Dot(0, 0.14f, 0.3f, k);
                Dot(0, 0.14f, 0.12f, k * new EColor(0.4f, 0.4f, 0.4f, 1));
                break;
            case UiIcon.Map:
                // The three panels share their fold edges at x −0.16 and 0.16 point for point, so
                // a corner moved in one panel must move in its neighbour or a gap opens. The
                // darker middle panel makes the folds visible.
                Poly(k, new(-0.46f, -0.32f), new(-0.16f, -0.42f), new(-0.16f, 0.34f), new(-0.46f, 0.42f));
                Poly(k * new EColor(0.8f, 0.8f, 0.8f, 1), new(-0.16f, -0.42f), new(0.16f, -0.32f), new(0.16f, 0.42f), new(-0.16f, 0.34f));
                Poly(k, new(0.16f, -0.32f), new(0.46f, -0.42f), new(0.46f, 0.34f), new(0.16f, 0.42f));
                break;
            case UiIcon.Sound:
                Box(-0.42f, -0.14f, -0.2f, 0.14f, k);
                Poly(k, new(-0.24f, -0.14f), new(0.04f, -0.36f), new(0.04f, 0.36f), new(-0.24f, 0.14f));
                ArcU(0.04f, 0, 0.2f, 0.08f, -50, 50, k);
                ArcU(0.04f, 0, 0.36f, 0.08f, -50, 50, k);
                break;
            case UiIcon.Music:
                Dot(-0.22f, -0.3f, 0.14f, k);
                Dot(0.24f, -0.22f, 0.14f, k);
                Stroke(-0.1f, -0.3f, -0.1f, 0.34f, 0.08f, k, false);
                Stroke(0.36f, -0.22f, 0.36f, 0.42f, 0.08f, k, false);
                // The beam's ends line up with the outer sides of the stems: −0.1 − 0.04 = −0.14
                // and 0.36 + 0.04 = 0.4, where 0.04 is half the stem width.
                Poly(k, new(-0.14f, 0.26f), new(0.4f, 0.36f), new(0.4f, 0.48f), new(-0.14f, 0.38f));
                break;
            case UiIcon.Vibrate:
                RoundBox(-0.18f, -0.4f, 0.18f, 0.4f, 0.08f, k);
                Stroke(-0.34f, -0.2f, -0.28f, -0.07f, 0.06f, k);
                Stroke(-0.28f, -0.07f, -0.34f, 0.07f, 0.06f, k);
                Stroke(-0.34f, 0.07f, -0.28f, 0.2f, 0.06f, k);
                Stroke(0.34f, -0.2f, 0.28f, -0.07f, 0.06f, k);
                Stroke(0.28f, -0.07f, 0.34f, 0.07f, 0.06f, k);
                Stroke(0.34f, 0.07f, 0.28f, 0.2f, 0.06f, k);
                break;
            case UiIcon.Hand:
                RoundBox(-0.1f, -0.05f, 0.08f, 0.48f, 0.09f, k);
                RoundBox(-0.28f, -0.46f, 0.3f, 0.1f, 0.12f, k);
                RoundBox(0.06f, -0.02f, 0.22f, 0.22f, 0.08f, k);
                RoundBox(0.16f, -0.08f, 0.32f, 0.16f, 0.08f, k);
                Stroke(-0.28f, -0.02f, -0.4f, 0.12f, 0.13f, k);
                break;
            case UiIcon.Wrench:
                Stroke(-0.3f, -0.3f, 0.14f, 0.14f, 0.15f, k);
                ArcU(0.22f, 0.22f, 0.16f, 0.1f, -120, 150, k);
                break;
            case UiIcon.Bag:
                ArcU(0, 0.14f, 0.17f, 0.07f, 0, 180, k);
                // The handle's ends at (±0.17, 0.14) rest on this body's top edge, so both use the
                // same y.
                Poly(k, new(-0.38f, 0.14f), new(0.38f, 0.14f), new(0.44f, -0.44f), new(-0.44f, -0.44f));
                break;
            case UiIcon.Lightning:
                Poly(k, new(0.12f, 0.5f), new(-0.3f, -0.04f), new(0.02f, -0.04f));
                Poly(k, new(-0.12f, -0.5f), new(0.3f, 0.06f), new(-0.02f, 0.06f));
                Poly(k, new(-0.3f, -0.04f), new(0.3f, 0.06f), new(0.02f, 0.1f), new(-0.02f, -0.08f));
                break;
            case UiIcon.Circle:
                Dot(0, 0, 0.5f, k);
                break;
            case UiIcon.Triangle:
                Poly(k, new(-0.46f, -0.4f), new(0.46f, -0.4f), new(0, 0.42f));
                break;
            case UiIcon.Contrast:
                // A ring with its left half filled: the usual sign of contrast.
                ArcU(0, 0, 0.36f, 0.1f, 0, 360, k);
                HalfDisc(0.36f, k);
                break;
        }
    }

    /// <summary>
    /// The same mapping as P in matrix form, for UiShapes calls that take a unit-box rect and a
    /// transform.
    /// </summary>
    private Matrix3x2 IconMatrix() => new(_ux.X * _px, _ux.Y * _px, _uy.X * _px, _uy.Y * _px, _c.X, _c.Y);

    /// <summary>
    /// Places 17 points from 90° to 270° in steps of 11.25°: the first is (0, r), the ninth (−r,
    /// 0), the last (0, −r). The outline closes along the vertical diameter. Poly maps the points,
    /// so the filled half stays on the box's own left when the icon is rotated.
    /// </summary>
    private void HalfDisc(float r, EColor k)
    {
        Span<Vector2> pts = stackalloc Vector2[17];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * i / (pts.Length - 1);
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        Poly(k, pts);
    }

    /// <summary>
    /// Draws one upward arrow with the axes turned anticlockwise in the box. At −90 the new up axis
    /// equals the old ux, which gives the right arrow. The saved copies are needed twice: the
    /// second axis must be computed from the old ux, not the one just overwritten, and the fields
    /// are put back at the end.
    /// </summary>
    private void Arrow(float degrees, EColor k)
    {
        var (ux, uy) = (_ux, _uy);
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        _ux = ux * c + uy * s;
        _uy = -ux * s + uy * c;
        Poly(k, new(-0.42f, 0.02f), new(0, 0.46f), new(0.42f, 0.02f));
        RoundBox(-0.16f, -0.44f, 0.16f, 0.08f, 0.05f, k);
        _ux = ux;
        _uy = uy;
    }

    /// <summary>
    /// Splits the concave star into an inner pentagon and five triangular points. Tips lie at 90° +
    /// 72° · n and inner corners 36° further on, so tip n stands between corners n − 1 and n; for n
    /// = 0 the index (0 + 4) % 5 picks corner 4, at 54°.
    /// </summary>
    private void Star(float cx, float cy, float outer, float inner, EColor k)
    {
        Span<Vector2> o = stackalloc Vector2[5];
        Span<Vector2> i = stackalloc Vector2[5];
        for (int n = 0; n < 5; n++)
        {
            float a = MathF.PI / 2 + n * MathF.PI * 2 / 5;
            float b = a + MathF.PI / 5;
            o[n] = new Vector2(cx + MathF.Cos(a) * outer, cy + MathF.Sin(a) * outer);
            i[n] = new Vector2(cx + MathF.Cos(b) * inner, cy + MathF.Sin(b) * inner);
        }
        Poly(k, i[0], i[1], i[2], i[3], i[4]);
        for (int n = 0; n < 5; n++) Poly(k, i[(n + 4) % 5], o[n], i[n]);
    }
}
