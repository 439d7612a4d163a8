namespace Soakworks.Desktop.Ui;

/// <summary>
/// Grows a glyph's coverage into its outline shape: each pixel takes the strongest coverage within the radius,
/// the source pixels in the last pixel of the radius weighted by how far inside it they lie. One quad of the
/// result draws the whole outline.
/// </summary>
/// <remarks>
/// The pixels at full weight form a disc whose rows are runs of source pixels, so their largest coverage comes
/// from a table of row maxima over power-of-two spans (two look-ups a row of the disc); the weighted rim is only
/// looked at where the disc one pixel wider finds more than the full-weight disc did (the outline's soft edge).
/// A pixel costs about a look-up per row of the disc instead of one per pixel of it (a 256-pixel label's outline
/// in 1–2 ms instead of 20). The result is the same, byte for byte, as weighing every pixel of the disc.
/// </remarks>
internal sealed class GlyphOutline
{
    private readonly float _radius;
    private readonly int _reach;

    /// <summary>Per row offset dy (index dy + reach): half width of the full-weight run (-1: none) and of the whole disc.</summary>
    private readonly int[] _inner, _outer;

    /// <summary>The rim: offsets with a weight strictly between 0 and 1.</summary>
    private readonly (int dx, int dy, float w)[] _rim;

    /// <summary>Row offsets from the middle out: 0, -1, 1, -2, 2, …</summary>
    private readonly int[] _order;

    private byte[] _table = Array.Empty<byte>();

    public GlyphOutline(float radius)
    {
        _radius = radius;
        _reach = (int)MathF.Ceiling(radius + 0.5f);
        int n = _reach * 2 + 1;
        _inner = new int[n];
        _outer = new int[n];
        var rim = new List<(int, int, float)>();
        for (int dy = -_reach; dy <= _reach; dy++)
        {
            int inner = -1, outer = -1;
            for (int dx = -_reach; dx <= _reach; dx++)
            {
                float fall = Fall(dx, dy);
                if (fall <= 0) continue;
                outer = Math.Max(outer, Math.Abs(dx));
                if (fall >= 1f) inner = Math.Max(inner, Math.Abs(dx));
                else rim.Add((dx, dy, fall));
            }
            _inner[dy + _reach] = inner;
            _outer[dy + _reach] = outer;
        }
        _rim = rim.ToArray();
        _order = new int[n];
        for (int j = 0, k = 0; k <= _reach; k++)
        {
            _order[j++] = -k;
            if (k > 0) _order[j++] = k;
        }
    }

    public float radius => _radius;

    /// <summary>How far inside the radius (plus half a pixel) an offset lies: its weight, before capping at 1.</summary>
    private float Fall(int dx, int dy) => _radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy);

    /// <summary>Margin around the glyph the outline needs on each side.</summary>
    public static int GrowFor(float radius) => (int)MathF.Ceiling(radius) + 1;

    /// <summary>Writes the outline shape of the <paramref name="sw"/> × <paramref name="sh"/> coverage into
    /// <paramref name="dst"/>, which is <paramref name="grow"/> pixels larger on each side.</summary>
    public void Grow(ReadOnlySpan<byte> src, int sw, int sh, int grow, Span<byte> dst)
    {
        int w = sw + grow * 2, h = sh + grow * 2;
        if (sw <= 0 || sh <= 0)
        {
            dst[..(w * h)].Clear();
            return;
        }
        // Row maxima: level k holds, for each x, the largest coverage of [x, x + 2^k) in the row.
        int levels = 1;
        while ((1 << levels) <= sw) levels++;
        int need = levels * sw * sh;
        if (_table.Length < need) _table = new byte[need];
        var table = _table.AsSpan(0, need);
        src[..(sw * sh)].CopyTo(table);
        for (int k = 1; k < levels; k++)
        {
            int half = 1 << (k - 1);
            var prev = table.Slice((k - 1) * sw * sh, sw * sh);
            var cur = table.Slice(k * sw * sh, sw * sh);
            for (int y = 0; y < sh; y++)
            {
                int row = y * sw;
                for (int x = 0; x < sw; x++)
                {
                    byte a = prev[row + x];
                    if (x + half < sw && prev[row + x + half] > a) a = prev[row + x + half];
                    cur[row + x] = a;
                }
            }
        }
        var box = NearInk(table, sw, sh, grow, w);
        for (int oy = 0; oy < h; oy++)
        {
            int cy = oy - grow;
            int y0 = Math.Max(0, cy - _reach), y1 = Math.Min(sh - 1, cy + _reach);
            for (int ox = 0; ox < w; ox++)
            {
                int cx = ox - grow;
                // No ink in the square round the disc: nothing to grow into this pixel.
                if (y1 < y0 || BoxMax(box, w, y0, y1, ox) == 0)
                {
                    dst[oy * w + ox] = 0;
                    continue;
                }
                int inner = 0, outer = 0;
                // Rows from the middle out: the widest runs first, so a pixel near the ink is done after a few.
                for (int j = 0; j < _order.Length && inner < 255; j++)
                {
                    int dy = _order[j];
                    int sy = cy + dy;
                    if ((uint)sy >= (uint)sh) continue;
                    int i = dy + _reach;
                    int ho = _outer[i];
                    if (ho < 0) continue;
                    int m = RowMax(table, sw, sh, sy, cx - ho, cx + ho);
                    if (m <= inner) continue; // nothing in this row beats the full-weight disc
                    if (m > outer) outer = m;
                    int hi = _inner[i];
                    if (hi >= 0)
                    {
                        int mi = hi == ho ? m : RowMax(table, sw, sh, sy, cx - hi, cx + hi);
                        if (mi > inner) inner = mi;
                    }
                }
                float best = inner;
                if (outer > inner)
                {
                    // Only a rim pixel can beat the full-weight disc here.
                    foreach (var (dx, dy, wgt) in _rim)
                    {
                        int sx = cx + dx, sy = cy + dy;
                        if ((uint)sx >= (uint)sw || (uint)sy >= (uint)sh) continue;
                        byte a = src[sy * sw + sx];
                        if (a <= best) continue;
                        float v = a * wgt;
                        if (v > best) best = v;
                    }
                }
                dst[oy * w + ox] = (byte)MathF.Min(255f, best);
            }
        }
    }

    /// <summary>Level k of a table over columns of the result: for each source row y and result column x, the largest
    /// coverage in the square of rows [y, y + 2^k) and the columns within reach of x; k the largest with 2^k ≤ the
    /// disc's height.</summary>
    private Span<byte> NearInk(ReadOnlySpan<byte> table, int sw, int sh, int grow, int w)
    {
        int n = w * sh;
        if (_near.Length < n * 2) _near = new byte[n * 2];
        var a = _near.AsSpan(0, n);
        var b = _near.AsSpan(n, n);
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < w; x++)
            {
                int cx = x - grow;
                a[y * w + x] = (byte)RowMax(table, sw, sh, y, cx - _reach, cx + _reach);
            }
        _boxLevel = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)(_reach * 2 + 1));
        for (int k = 1; k <= _boxLevel; k++)
        {
            int half = 1 << (k - 1);
            for (int y = 0; y < sh; y++)
                for (int x = 0; x < w; x++)
                {
                    byte v = a[y * w + x];
                    if (y + half < sh && a[(y + half) * w + x] > v) v = a[(y + half) * w + x];
                    b[y * w + x] = v;
                }
            var t = a;
            a = b;
            b = t;
        }
        return a;
    }

    private byte[] _near = Array.Empty<byte>();
    private int _boxLevel;

    /// <summary>The largest coverage within reach of column <paramref name="x"/> over source rows y0..y1 (at most the disc's height).</summary>
    private int BoxMax(ReadOnlySpan<byte> box, int w, int y0, int y1, int x)
    {
        int len = y1 - y0 + 1;
        int k = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)len);
        // The table holds spans of 2^_boxLevel rows; a shorter span (clipped at an edge) is covered by two of
        // them only when it is at least that long, so shorter ones read the rows one by one.
        if (k < _boxLevel)
        {
            return -1; // not known: look at the pixel
        }
        byte a = box[y0 * w + x], b = box[(y1 - (1 << _boxLevel) + 1) * w + x];
        return a > b ? a : b;
    }

    /// <summary>The largest coverage of row <paramref name="y"/> between two columns (clipped to the row; 0 if empty).</summary>
    private static int RowMax(ReadOnlySpan<byte> table, int sw, int sh, int y, int x0, int x1)
    {
        if (x0 < 0) x0 = 0;
        if (x1 >= sw) x1 = sw - 1;
        if (x1 < x0) return 0;
        int len = x1 - x0 + 1;
        int k = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)len);
        int row = (k * sh + y) * sw;
        byte a = table[row + x0], b = table[row + x1 - (1 << k) + 1];
        return a > b ? a : b;
    }
}
