using System.Numerics;
using Raylib_cs;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using EColor = Soakworks.Engine.Rendering.Color;
using EImage = Soakworks.Engine.UI.Image;
using EText = Soakworks.Engine.UI.Text;
using RColor = Raylib_cs.Color;

namespace Soakworks.Desktop.Bench;

/// <summary>
/// The benchmark's UI drawn the way a plain Raylib game would draw it: a snapshot of the engine's UI draw list
/// (where every image and text was last frame) replayed through Raylib's own shape and text calls. Per image: its
/// shadow, its fill (rounded rectangle, ellipse or gradient), its outline and, for an icon, one filled circle; per
/// text: the same glyph quads as the engine (one pass each for shadow, outline and fill) from a Raylib font of
/// the same file. World labels are replayed at the points the engine projected them to.
/// </summary>
internal sealed unsafe class BareUi : IDisposable
{
    private enum Kind { Rect, Rounded, Ellipse, Gradient, RoundedLines, Circle, Text }

    private struct Item
    {
        public Kind kind;
        public Rectangle rect;
        public float roundness, width;
        public RColor color, color2;
        public int[]? codepoints;
        public Vector2 pos;
    }

    private readonly List<Item> _items = new();
    private Font _font;
    private bool _fontLoaded;

    public int itemCount => _items.Count;

    /// <summary>Takes the engine's UI as laid out for the last frame of a view <paramref name="viewHeight"/> pixels high.</summary>
    public void Capture(World world, int viewHeight, string fontPath)
    {
        _items.Clear();
        var list = world.UI.drawList;
        var codepoints = new SortedSet<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var e = ref list[i];
            if (!e.visible || e.alpha <= 0.002f) continue;
            var box = ScreenBox(e.rect, e.toScreen, viewHeight);
            float scale = MathF.Sqrt(MathF.Abs(e.toScreen.M11 * e.toScreen.M22 - e.toScreen.M12 * e.toScreen.M21));
            if (e.graphic is EImage img) AddImage(img, box, scale, e.alpha);
            else if (e.graphic is EText t && t.text.Length > 0) AddText(t, e, box, scale, viewHeight, codepoints);
        }
        if (!_fontLoaded)
        {
            var cps = new int[codepoints.Count];
            codepoints.CopyTo(cps);
            _font = Raylib.LoadFontEx(fontPath, 64, cps, cps.Length);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _fontLoaded = true;
        }
    }

    private void AddImage(EImage img, Rectangle box, float scale, float alpha)
    {
        var fill = img.color * img.spriteColor * img.stateTint;
        float radius = img.shape == ImageShape.Ellipse ? 0 : MathF.Min(img.cornerRadius * scale, MathF.Min(box.Width, box.Height) * 0.5f);
        float roundness = radius * 2f / MathF.Max(1f, MathF.Min(box.Width, box.Height));
        if (img.shadowColor.a > 0 && !img.hollow)
        {
            var off = img.shadowOffset * scale;
            var sb = new Rectangle(box.X + off.X, box.Y - off.Y, box.Width, box.Height);
            Add(new Item { kind = roundness > 0 ? Kind.Rounded : Kind.Rect, rect = sb, roundness = roundness, color = Rl(img.shadowColor, alpha) });
        }
        if (!img.hollow && fill.a > 0)
        {
            var r = box;
            if (img.fillMethod == ImageFillMethod.Horizontal && img.fillAmount < 1f) r.Width *= MathF.Max(0f, img.fillAmount);
            if (img.fillMethod == ImageFillMethod.Vertical && img.fillAmount < 1f) r.Height *= MathF.Max(0f, img.fillAmount);
            var kind = img.shape == ImageShape.Ellipse ? Kind.Ellipse
                : img.gradientTo != null && roundness <= 0 ? Kind.Gradient
                : roundness > 0 ? Kind.Rounded : Kind.Rect;
            if (r.Width > 0 && r.Height > 0)
                Add(new Item { kind = kind, rect = r, roundness = roundness, color = Rl(fill, alpha), color2 = Rl(img.gradientTo ?? fill, alpha) });
        }
        if (img.outlineWidth > 0 && img.outlineColor.a > 0)
            Add(new Item { kind = Kind.RoundedLines, rect = box, roundness = roundness, width = MathF.Max(1f, img.outlineWidth * scale), color = Rl(img.outlineColor, alpha) });
        if (img.icon != UiIcon.None && img.iconColor.a > 0)
            Add(new Item { kind = Kind.Circle, rect = box, color = Rl(img.iconColor, alpha), width = MathF.Min(box.Width, box.Height) * img.iconScale * 0.5f });
    }

    private void AddText(EText t, in UiDrawEntry e, Rectangle box, float scale, int viewHeight, SortedSet<int> codepoints)
    {
        float size = t.resolvedSize * scale;
        if (size < 2) return;
        var s = t.text;
        var lines = t.lines;
        float pitch = t.LinePitch(t.resolvedSize) * scale;
        float total = pitch * lines.Count;
        float v = t.alignment.Vertical(), h = t.alignment.Horizontal();
        // Top-down pixels: the block's top edge at the top, centred, or resting on the bottom.
        float top = box.Y + (box.Height - total) * (1f - v);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var cps = new List<int>(line.length);
            for (int i = line.start; i < line.start + line.length; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) cp = char.ConvertToUtf32(s[i], s[++i]);
                cps.Add(cp);
                codepoints.Add(cp);
            }
            var pos = new Vector2(box.X + (box.Width - line.width * scale) * h, top + pitch * li + (pitch - size) * 0.5f);
            var arr = cps.ToArray();
            if (t.shadowColor.a > 0)
                Add(new Item { kind = Kind.Text, codepoints = arr, pos = pos + new Vector2(t.shadowOffset.X, -t.shadowOffset.Y) * scale, width = size, color = Rl(t.shadowColor, e.alpha) });
            if (t.outlineWidth > 0 && t.outlineColor.a > 0)
                Add(new Item { kind = Kind.Text, codepoints = arr, pos = pos, width = size * 1.04f, color = Rl(t.outlineColor, e.alpha) });
            Add(new Item { kind = Kind.Text, codepoints = arr, pos = pos, width = size, color = Rl(t.color * t.stateTint, e.alpha) });
        }
    }

    private void Add(in Item item) => _items.Add(item);

    /// <summary>Draws the snapshot into the current target (2D, after the 3D pass).</summary>
    public void Draw()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            switch (it.kind)
            {
                case Kind.Rect: Raylib.DrawRectangleRec(it.rect, it.color); break;
                case Kind.Rounded: Raylib.DrawRectangleRounded(it.rect, it.roundness, 0, it.color); break;
                case Kind.Gradient:
                    Raylib.DrawRectangleGradientV((int)it.rect.X, (int)it.rect.Y, (int)it.rect.Width, (int)it.rect.Height, it.color, it.color2);
                    break;
                case Kind.Ellipse:
                    Raylib.DrawEllipse((int)(it.rect.X + it.rect.Width / 2), (int)(it.rect.Y + it.rect.Height / 2), it.rect.Width / 2, it.rect.Height / 2, it.color);
                    break;
                case Kind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(it.rect, it.roundness, 0, it.width, it.color); break;
                case Kind.Circle: Raylib.DrawCircleV(new Vector2(it.rect.X + it.rect.Width / 2, it.rect.Y + it.rect.Height / 2), it.width, it.color); break;
                case Kind.Text:
                    fixed (int* p = it.codepoints) Raylib.DrawTextCodepoints(_font, p, it.codepoints!.Length, it.pos, it.width, 0f, it.color);
                    break;
            }
        }
    }

    private static Rectangle ScreenBox(Rect r, in Matrix3x2 m, int viewHeight)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
        float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        // View pixels count up from the bottom; Raylib's 2D counts down from the top.
        return new Rectangle(x0, viewHeight - y1, x1 - x0, y1 - y0);
    }

    private static RColor Rl(EColor c, float alpha)
    {
        var (r, g, b, a) = c.WithAlpha(c.a * alpha).ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_fontLoaded) Raylib.UnloadFont(_font);
        _fontLoaded = false;
    }
}
