using System.Numerics;
using Raylib_cs;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.UI;
using EColor = Soakworks.Engine.Rendering.Color;
using EImage = Soakworks.Engine.UI.Image;
using EText = Soakworks.Engine.UI.Text;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// Draws the retained UI into the view texture after the 3D scene: every graphic of the UI pass in order (world
/// canvases at their projected points, then screen canvases by sort order), with rounded shapes, gradients,
/// outlines, soft shadows, icons, textures, text with outline and shadow, mask clipping and canvas-group alpha.
/// Needs the window's GL context; make it after the window opens.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    public const string FontFile = "UiFont-Bold.otf";

    private readonly string _assetsDir;
    private readonly UiShapes _shapes = new();
    private readonly UiIcons _icons;
    private readonly UiFont? _font;
    private readonly IFontMetrics _metrics;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private bool _clipOn;
    private Rect _clip;
    private UiDissolveMaterial? _dissolve;
    private Texture2D? _noise;
    /// <summary>Textures already set to repeat (dissolve noise).</summary>
    private readonly HashSet<uint> _repeating = new();
    private float _viewHeight;

    /// <param name="glyphWorkers">Threads that rasterize glyphs (0: a few, by the machine's cores).</param>
    /// <param name="glyphPages">Pages the glyph atlas may have (0: the usual number).</param>
    /// <param name="glyphPageSize">Width and height of an atlas page (0: the usual size).</param>
    public UiRenderer(string assetsDir, int glyphWorkers = 0, int glyphPages = 0, int glyphPageSize = 0)
    {
        _assetsDir = assetsDir;
        _metrics = FontMetrics.Shipped;
        var path = Path.Combine(assetsDir, "fonts", FontFile);
        try
        {
            _font = new UiFont(File.ReadAllBytes(path), _metrics, glyphWorkers, glyphPages, glyphPageSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the UI font {path} cannot be read ({e.Message}); texts are not drawn");
        }
        _icons = new UiIcons(_shapes, DrawCenteredLabel);
    }

    public UiFont? font => _font;

    /// <summary>Vertices and draw segments of the last frame (cost figures for the notes).</summary>
    public int lastVertices => _shapes.vertices;
    public int lastTriangles => _shapes.triangles;
    public int lastSegments => _shapes.segments;

    /// <summary>Lays the UI out for the frame's final state and draws it into the current render target, on this thread.</summary>
    public void Draw(World world, int viewWidth, int viewHeight)
    {
        Prepare(world, viewWidth, viewHeight);
        Publish();
        Submit();
    }

    /// <summary>Lays the UI out for the frame's final state and records its triangles (no GL: what the atlas and
    /// textures need goes through the GL thread).</summary>
    public void Prepare(World world, int viewWidth, int viewHeight)
    {
        var ui = world.UI;
        if (!ReferenceEquals(ui.fontMetrics, _metrics)) ui.fontMetrics = _metrics;
        ui.UpdateLayout();
        _font?.BeginFrame();
        FrameProfile.Mark(FrameProfile.Section.UiLayout);
        _shapes.BeginFrame(viewHeight, _font?.White() ?? (Rlgl.GetTextureIdDefault(), 0f, 0f), _font != null ? _font.pageTextures : default);
        var list = ui.drawList;
        if (list.Length == 0) return;
        _clipOn = false;
        _dissolve = null;
        _viewHeight = viewHeight;

        var profiler = world.Profiler;
        profiler?.Push(profiler.Section("uiGlyphs"));
        PrepareGlyphs(list);
        profiler?.Pop();
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var e = ref list[i];
            if (!e.visible || e.alpha <= 0.002f) continue;
            var dissolve = e.graphic.material as UiDissolveMaterial;
            if (dissolve != null && dissolve.range >= 1f) continue;
            SetDissolve(dissolve is { range: > 0f } ? dissolve : null);
            SetClip(e.clipped, e.clip);
            if (e.clipped && (e.clip.width <= 0 || e.clip.height <= 0)) continue;
            switch (e.graphic)
            {
                case EImage img: DrawImage(in e, img); break;
                case EText text: DrawText(in e, text); break;
            }
        }
        SetClip(false, default);
        SetDissolve(null);
        FrameProfile.Mark(FrameProfile.Section.UiTessellate);
    }

    /// <summary>Makes the prepared frame the one <see cref="Submit"/> draws (while no frame is being drawn).</summary>
    public void Publish() => _shapes.Publish();

    /// <summary>GL: draws the published frame into the current render target.</summary>
    public void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Colour blends as usual, but the view's alpha stays opaque: the view is shown over the letterbox and
        // saved as a screenshot, and translucent UI must not punch holes into it.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _shapes.Submit();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        FrameProfile.Mark(FrameProfile.Section.UiDraw);
    }

    // ------------------------------------------------------------------ clipping

    private void SetClip(bool on, Rect clip)
    {
        if (on == _clipOn && (!on || clip == _clip)) return;
        _shapes.SetClip(on, clip);
        _clipOn = on;
        _clip = clip;
    }

    // ------------------------------------------------------------------ dissolve

    private void SetDissolve(UiDissolveMaterial? m)
    {
        if (ReferenceEquals(m, _dissolve)) return;
        _dissolve = m;
        if (m == null)
        {
            _shapes.SetDissolve(null, 0, 1f);
            return;
        }
        uint noise = NoiseTexture(m.noiseTexture);
        // One tile spans 256 pixels of a 960-pixel-high view, so the grain keeps its size on the screen.
        _shapes.SetDissolve(noise == 0 ? null : m, noise, UiNoise.Size * _viewHeight / 960f);
    }

    private uint NoiseTexture(string? path)
    {
        if (!string.IsNullOrEmpty(path) && Texture(path) is Texture2D own)
        {
            if (_repeating.Add(own.Id)) Repeat(own);
            return own.Id;
        }
        _noise ??= RenderThread.Invoke(UiNoise.Create);
        return _noise.Value.Id;
    }

    // The GL work that needs a lambda sits in methods of their own: a local a lambda captures costs an allocation
    // each time its scope is entered, used or not, and these scopes are entered every frame.
    private static void Repeat(Texture2D texture) => RenderThread.Invoke(() => Raylib.SetTextureWrap(texture, TextureWrap.Repeat));

    private static Texture2D LoadMipmapped(string path) => RenderThread.Invoke(() =>
    {
        var loaded = Raylib.LoadTexture(path);
        if (loaded.Id == 0) return loaded;
        Raylib.GenTextureMipmaps(ref loaded);
        Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
        return loaded;
    });

    // ------------------------------------------------------------------ images

    private static float PixelScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private static bool AxisAligned(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;

    /// <summary>Keeps angles and scales both axes alike (rotation, uniform scale, mirroring): distances in the
    /// element's space are distances on screen times one factor.</summary>
    private static bool Similar(in Matrix3x2 m)
    {
        float a = m.M11 * m.M11 + m.M12 * m.M12, b = m.M21 * m.M21 + m.M22 * m.M22;
        float dot = m.M11 * m.M21 + m.M12 * m.M22;
        return MathF.Abs(a - b) <= 1e-4f * MathF.Max(a, b) && MathF.Abs(dot) <= 1e-4f * MathF.Max(a, b);
    }

    /// <summary>Rounded rectangles, pills and circles without a texture or a radial fill: drawn from their distance
    /// field, two triangles for the fill and outline and two for the shadow.</summary>
    private static bool ByDistanceField(EImage img, Rect r, in Matrix3x2 m) =>
        img.texturePath == null && !(img.fillMethod == ImageFillMethod.Radial360 && img.fillAmount < 1f)
        && (img.shape != ImageShape.Ellipse || MathF.Abs(r.width - r.height) <= 1e-3f * MathF.Max(r.width, r.height))
        && Similar(m);

    private void DrawImage(in UiDrawEntry e, EImage img)
    {
        var m = e.toScreen;
        var r = e.rect;
        float s = PixelScale(m);
        if (s <= 1e-5f || r.width <= 0 || r.height <= 0) return;
        if (img.renderTexture is { } picture && RenderTargets.TryGet(picture, out var live))
        {
            DrawPicture(live, r, m, (img.color * img.stateTint).WithAlpha(e.alpha));
            return;
        }
        if (ByDistanceField(img, r, m))
        {
            DrawShapeImage(in e, img, r, m, s);
            return;
        }
        float a = e.alpha;
        var state = img.stateTint;
        var tint = img.color * state;
        var fill = img.spriteColor * tint;
        fill = fill.WithAlpha(fill.a * a);
        var edgeTint = state.WithAlpha(state.a * a);
        var shape = new ShapeSpec(img.shape == ImageShape.Ellipse, MathF.Min(img.cornerRadius, MathF.Min(r.width, r.height) * 0.5f), s, r, m);
        float px = 1f / s; // one view pixel in local units
        Span<Vector2> c0 = stackalloc Vector2[UiShapes.MaxContour];
        Span<Vector2> c1 = stackalloc Vector2[UiShapes.MaxContour];

        // Soft shadow: the shape moved by the offset, its edge blurred over a few pixels. Under an opaque fill only
        // the band from the shape's edge out to the moved, blurred edge can show, so only that band is drawn.
        var sc = img.shadowColor;
        if (sc.a > 0 && !img.hollow)
        {
            var off = img.shadowOffset;
            var sr = new Rect(r.x + off.X, r.y + off.Y, r.width, r.height);
            float blur = MathF.Max(2f, off.Length() * s * 0.9f) * px;
            var col = sc.WithAlpha(sc.a * a * state.a);
            bool opaque = fill.a >= 0.999f && img.texturePath == null && (img.gradientTo is null || img.gradientTo.Value.a >= 0.999f)
                && img.fillMethod == ImageFillMethod.None;
            if (opaque)
            {
                int n = shape.Contour(r, 0, c0);
                shape.Contour(sr, blur * 0.5f, c1);
                _shapes.Bands(c0[..n], col, c1[..n], col.WithAlpha(0));
            }
            else
            {
                int n = shape.Contour(sr, -blur * 0.5f, c0);
                shape.Contour(sr, blur * 0.5f, c1);
                _shapes.Fill(c0[..n], c1[..n], col, col, 0, 0);
            }
        }

        bool cut = img.fillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical && img.fillAmount < 1f;
        if (img.fillMethod != ImageFillMethod.None && img.fillAmount <= 0f) { DrawEdges(img, r, m, s, edgeTint, in shape, c0, c1); return; }
        if (cut && AxisAligned(m)) PushFillCut(in e, img, r, m);

        if (img.fillMethod == ImageFillMethod.Radial360 && img.fillAmount < 1f)
        {
            DrawRadial(img, r, m, fill);
        }
        else if (img.texturePath != null)
        {
            DrawTexture(img, r, m, tint.WithAlpha(tint.a * a));
        }
        else if (!img.hollow && fill.a > 0)
        {
            int n = shape.Contour(r, -0.5f * px, c0);
            shape.Contour(r, 0.5f * px, c1);
            if (img.gradientTo is EColor bottom)
            {
                var bot = bottom * tint;
                bot = bot.WithAlpha(bot.a * a);
                var top = Vector2.Transform(new Vector2(0, r.yMax), m).Y;
                var low = Vector2.Transform(new Vector2(0, r.yMin), m).Y;
                _shapes.Fill(c0[..n], c1[..n], fill, bot, top, low);
            }
            else
            {
                _shapes.Fill(c0[..n], c1[..n], fill, fill, 0, 0);
            }
        }
        if (cut && AxisAligned(m)) SetClip(e.clipped, e.clip);

        DrawEdges(img, r, m, s, edgeTint, in shape, c0, c1);
    }

    private void DrawShapeImage(in UiDrawEntry e, EImage img, Rect r, in Matrix3x2 m, float s)
    {
        float a = e.alpha;
        var state = img.stateTint;
        var tint = img.color * state;
        var fill = img.spriteColor * tint;
        fill = fill.WithAlpha(fill.a * a);
        var edgeTint = state.WithAlpha(state.a * a);
        float half = MathF.Min(r.width, r.height) * 0.5f;
        float radius = img.shape == ImageShape.Ellipse ? half : MathF.Min(img.cornerRadius, half);

        var sc = img.shadowColor;
        if (sc.a > 0 && !img.hollow)
        {
            var off = img.shadowOffset;
            float blurPx = MathF.Max(2f, off.Length() * s * 0.9f);
            var col = sc.WithAlpha(sc.a * a * state.a);
            bool opaque = fill.a >= 0.999f && (img.gradientTo is null || img.gradientTo.Value.a >= 0.999f) && img.fillMethod == ImageFillMethod.None;
            _shapes.ShapeQuad(r, radius, m, s, opaque ? UiShapes.ShadowBesideMode : UiShapes.ShadowUnderMode, col, col, 0, 0, offset: off, blurPx: blurPx);
        }

        bool hasOutline = img.outlineWidth > 0 && img.outlineColor.a > 0;
        var oc = img.outlineColor * edgeTint;
        float ow = hasOutline ? MathF.Max(img.outlineWidth * s, 1f) : 0f;
        bool hasFill = !img.hollow && fill.a > 0 && !(img.fillMethod != ImageFillMethod.None && img.fillAmount <= 0f);
        var bot = fill;
        float yTop = 0, yLow = 0;
        if (hasFill && img.gradientTo is EColor bottom)
        {
            bot = bottom * tint;
            bot = bot.WithAlpha(bot.a * a);
            yTop = Vector2.Transform(new Vector2(0, r.yMax), m).Y;
            yLow = Vector2.Transform(new Vector2(0, r.yMin), m).Y;
        }
        bool cut = hasFill && img.fillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical && img.fillAmount < 1f && AxisAligned(m);
        if (cut)
        {
            // The fill is cut to its amount; the outline goes all round.
            PushFillCut(in e, img, r, m);
            _shapes.ShapeQuad(r, radius, m, s, UiShapes.FillMode, fill, bot, yTop, yLow);
            SetClip(e.clipped, e.clip);
            if (hasOutline) _shapes.ShapeQuad(r, radius, m, s, UiShapes.FillMode, EColor.clear, EColor.clear, 0, 0, ow, oc);
        }
        else if (hasFill || hasOutline)
        {
            if (!hasFill) fill = bot = EColor.clear;
            _shapes.ShapeQuad(r, radius, m, s, UiShapes.FillMode, fill, bot, yTop, yLow, ow, oc);
        }
        DrawIcon(img, r, m, s, edgeTint);
    }

    private void DrawIcon(EImage img, Rect r, in Matrix3x2 m, float s, EColor edgeTint)
    {
        if (img.icon == UiIcon.None || img.iconColor.a <= 0) return;
        float side = MathF.Min(r.width, r.height) * img.iconScale;
        var center = Vector2.Transform(r.center, m);
        var ux = Vector2.Normalize(new Vector2(m.M11, m.M12));
        var uy = Vector2.Normalize(new Vector2(m.M21, m.M22));
        var ic = img.iconColor * edgeTint;
        _icons.Draw(img.icon, center, ux, uy, side * s, ic, edgeTint);
    }

    /// <summary>The outline of an image's shape at any growth, with the segment counts fixed once so contours pair.</summary>
    private readonly struct ShapeSpec
    {
        private readonly bool _ellipse;
        private readonly float _radius;
        private readonly int _segs, _points;
        private readonly Matrix3x2 _m;

        public ShapeSpec(bool ellipse, float radius, float pixelScale, Rect r, in Matrix3x2 m)
        {
            _ellipse = ellipse;
            _radius = radius;
            _segs = UiShapes.CornerSegments(radius * pixelScale);
            _points = UiShapes.EllipsePoints(MathF.Max(r.width, r.height) * 0.5f * pixelScale);
            _m = m;
        }

        public int Contour(Rect r, float grow, Span<Vector2> into) =>
            _ellipse ? UiShapes.Ellipse(r, grow, _points, _m, into) : UiShapes.RoundedRect(r, _radius, grow, _segs, _m, into);
    }

    private void DrawEdges(EImage img, Rect r, in Matrix3x2 m, float s, EColor edgeTint, in ShapeSpec contour, Span<Vector2> c0, Span<Vector2> c1)
    {
        float px = 1f / s;
        // Outline inside the edge, feathered on both sides.
        if (img.outlineWidth > 0 && img.outlineColor.a > 0)
        {
            var oc = img.outlineColor * edgeTint;
            float w = MathF.Max(img.outlineWidth * s, 1f) * px;
            Span<Vector2> c2 = stackalloc Vector2[UiShapes.MaxContour];
            Span<Vector2> c3 = stackalloc Vector2[UiShapes.MaxContour];
            int n = contour.Contour(r, 0.5f * px, c0);
            contour.Contour(r, -0.5f * px, c1);
            contour.Contour(r, -(w - 0.5f * px), c2);
            contour.Contour(r, -(w + 0.5f * px), c3);
            _shapes.Bands(c0[..n], oc.WithAlpha(0), c1[..n], oc, c2[..n], oc, c3[..n], oc.WithAlpha(0));
        }
        DrawIcon(img, r, m, s, edgeTint);
    }

    private void PushFillCut(in UiDrawEntry e, EImage img, Rect r, in Matrix3x2 m)
    {
        float f = img.fillAmount;
        Rect part = img.fillMethod == ImageFillMethod.Horizontal
            ? (img.fillOrigin == 1 ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height))
            : (img.fillOrigin == 1 ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : new Rect(r.x, r.y, r.width, r.height * f));
        var a = Vector2.Transform(part.min, m);
        var b = Vector2.Transform(part.max, m);
        var box = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        SetClip(true, e.clipped ? e.clip.Intersect(box) : box);
    }

    private void DrawRadial(EImage img, Rect r, in Matrix3x2 m, EColor fill)
    {
        // Origin 0 top, 1 right, 2 bottom, 3 left; clockwise turns the negative way.
        float start = MathF.PI / 2 - img.fillOrigin * MathF.PI / 2;
        float sweep = MathF.PI * 2 * img.fillAmount * (img.fillClockwise ? -1 : 1);
        float from = MathF.Min(start, start + sweep), to = MathF.Max(start, start + sweep);
        _shapes.Pie(r, m, from, to, fill);
    }

    private void DrawTexture(EImage img, Rect r, in Matrix3x2 m, EColor tint)
    {
        var tex = Texture(img.texturePath!);
        if (tex is not Texture2D t) return;
        var dst = r;
        if (img.preserveAspect && t.Height > 0)
        {
            float ar = (float)t.Width / t.Height;
            if (r.width / r.height > ar)
            {
                float w = r.height * ar;
                dst = new Rect(r.center.X - w / 2, r.y, w, r.height);
            }
            else
            {
                float h = r.width / ar;
                dst = new Rect(r.x, r.center.Y - h / 2, r.width, h);
            }
        }
        _shapes.BeginTexture(t.Id);
        _shapes.Quad(
            Vector2.Transform(new Vector2(dst.xMin, dst.yMax), m), Vector2.Transform(dst.min, m),
            Vector2.Transform(new Vector2(dst.xMax, dst.yMin), m), Vector2.Transform(dst.max, m), 0, 0, 1, 1, tint);
        _shapes.EndTexture();
    }

    /// <summary>A picture a camera drew (its rows run bottom to top, so it is flipped).</summary>
    private void DrawPicture(Texture2D t, Rect r, in Matrix3x2 m, EColor tint)
    {
        _shapes.BeginTexture(t.Id);
        _shapes.Quad(
            Vector2.Transform(new Vector2(r.xMin, r.yMax), m), Vector2.Transform(r.min, m),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), m), Vector2.Transform(r.max, m), 0, 1, 1, 0, tint);
        _shapes.EndTexture();
    }

    /// <summary>A texture of the assets folder by relative path; a path that leaves the folder, or a missing
    /// file, is reported once and drawn as nothing.</summary>
    private Texture2D? Texture(string relative)
    {
        if (_textures.TryGetValue(relative, out var cached)) return cached;
        Texture2D? result = null;
        var root = Path.GetFullPath(_assetsDir);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (Path.IsPathRooted(relative) || !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            Log.Warning($"UI image '{relative}' is outside the assets folder; it is not drawn");
        else if (!File.Exists(full))
            Log.Warning($"UI image '{relative}' does not exist in {root}; it is not drawn");
        else
        {
            var t = LoadMipmapped(full);
            if (t.Id == 0) Log.Warning($"UI image '{relative}' could not be loaded");
            else result = t;
        }
        _textures[relative] = result;
        return result;
    }

    // ------------------------------------------------------------------ text

    private sealed class TextCheck
    {
        public string? text;
        public int bucket, outline;
        public UiFont? font;
        public int generation;

        /// <summary>True once the text's own sizes hold all its characters.</summary>
        public bool complete;

        /// <summary>The sizes the text is drawn from this frame: its own once baked, else the last ones it was drawn
        /// from or another size that has its characters (while the workers rasterize its own); none: not drawn.</summary>
        public int drawBucket, drawOutline;
        public bool drawable;

        /// <summary>True when these sizes were picked against this font's glyphs as they are now.</summary>
        public bool Of(UiFont f) => ReferenceEquals(font, f) && generation == f.generation;
    }

    /// <summary>Longest a frame waits for the glyph workers when a text has nothing to be drawn from meanwhile
    /// (words never drawn at any size). Texts still waiting then show in a later frame.</summary>
    public const double GlyphWaitMs = 3.0;

    /// <summary>Longest a frame spends copying finished glyphs into the atlas (a zoom finishes hundreds at once).</summary>
    public const double GlyphCopyMs = 2.0;

    /// <summary>When set, every frame waits until its texts' glyphs are all made (pictures that must not depend
    /// on the machine's speed: screenshots, tests).</summary>
    public bool waitForGlyphs
    {
        get => _font?.bakeHere ?? false;
        set
        {
            if (_font != null) _font.bakeHere = value;
        }
    }

    private readonly List<EText> _waiting = new();

    /// <summary>The glyph size a text is drawn from, and the radius of its outline glyphs (0 without outline).</summary>
    private (int bucket, int outline) SizesFor(EText t, in Matrix3x2 m)
    {
        float s = PixelScale(m);
        float em = t.resolvedSize * s;
        int bucket = _font!.BucketFor(em);
        if (t.outlineWidth <= 0 || t.outlineColor.a <= 0) return (bucket, 0);
        // The outline's width in pixels of the glyph size (the glyphs are scaled by em / bucket em when drawn).
        float drawScale = em / _font.EmOf(bucket);
        float px = MathF.Max(t.outlineWidth * s, 0.75f) / drawScale;
        return (bucket, UiFont.OutlineHalfPixels(px));
    }

    /// <summary>Before anything is drawn: takes the glyphs the workers finished into the atlas, asks for the
    /// characters every visible text lacks at the size it is drawn (and as outlines when it has one), and picks what
    /// each text is drawn from meanwhile. A text with nothing to stand in waits up to <see cref="GlyphWaitMs"/>.</summary>
    private void PrepareGlyphs(ReadOnlySpan<UiDrawEntry> list)
    {
        if (_font == null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long ticksPerMs = System.Diagnostics.Stopwatch.Frequency / 1000;
        _font.Collect(start + (long)(GlyphCopyMs * ticksPerMs));
        _waiting.Clear();
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var e = ref list[i];
            if (e.graphic is not EText t || !e.visible || t.text.Length == 0) continue;
            if (t.resolvedSize * PixelScale(e.toScreen) < 2) continue;
            var (size, outline) = SizesFor(t, e.toScreen);
            var check = t._hostData as TextCheck;
            bool same = check != null && ReferenceEquals(check.text, t.text) && check.Of(_font);
            if (same && check!.complete && check.bucket == size && check.outline == outline) continue;
            check ??= new TextCheck();
            t._hostData = check;
            // The words it was drawn from last time still stand in, if their sizes hold these words.
            bool keep = same && check.drawable;
            check.text = t.text;
            check.bucket = size;
            check.outline = outline;
            check.font = _font;
            check.generation = _font.generation;
            bool lacks = _font.Request(_font.Get(size), t.text);
            if (outline > 0) lacks |= _font.Request(_font.Get(size, outline), t.text);
            if (waitForGlyphs && lacks)
            {
                // Made here, text by text, in the order they are drawn.
                _font.Post();
                lacks = !_font.Holds(_font.Get(size), t.text) || outline > 0 && !_font.Holds(_font.Get(size, outline), t.text);
            }
            check.complete = !lacks;
            if (!lacks) Own(check);
            else if (!keep) StandIn(t, check);
            if (!check.complete && (!check.drawable || waitForGlyphs)) _waiting.Add(t);
        }
        _font.Post();
        if (_waiting.Count == 0) return;
        // Texts with nothing to show: wait a little for the workers (they rasterize in parallel).
        long deadline = waitForGlyphs ? long.MaxValue : start + (long)(GlyphWaitMs * ticksPerMs);
        while (_waiting.Count > 0)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (now >= deadline) break;
            var left = waitForGlyphs ? TimeSpan.FromSeconds(10) : TimeSpan.FromTicks((deadline - now) * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency);
            if (!_font.WaitForGlyphs(left) && !waitForGlyphs) break;
            _font.Collect(waitForGlyphs ? long.MaxValue : deadline);
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                var t = _waiting[i];
                var check = (TextCheck)t._hostData!;
                bool has = _font.Holds(_font.Get(check.bucket), t.text)
                    && (check.outline == 0 || _font.Holds(_font.Get(check.bucket, check.outline), t.text));
                if (!has) continue;
                check.complete = true;
                Own(check);
                _waiting.RemoveAt(i);
            }
            if (waitForGlyphs && _font.jobsOut == 0) break;
        }
    }

    private static void Own(TextCheck check)
    {
        check.drawBucket = check.bucket;
        check.drawOutline = check.outline;
        check.drawable = true;
    }

    private void StandIn(EText t, TextCheck check)
    {
        check.drawable = _font!.FindStandIn(t.text, check.bucket, check.outline, out check.drawBucket, out check.drawOutline);
    }

    private void DrawText(in UiDrawEntry e, EText t)
    {
        if (_font == null || t.text.Length == 0 || t.lines.Count == 0) return;
        var m = e.toScreen;
        float size = t.resolvedSize;
        if (size * PixelScale(m) < 2) return;
        var (bucketSize, outline) = SizesFor(t, m);
        if (t._hostData is TextCheck check && ReferenceEquals(check.text, t.text) && check.Of(_font))
        {
            if (!check.drawable) return; // its glyphs are being made
            bucketSize = check.drawBucket;
            outline = check.drawOutline;
        }
        var bucket = _font.Get(bucketSize);
        float k = size / _font.EmOf(bucket.size); // local units per bucket pixel
        float a = e.alpha;
        var tint = t.stateTint;
        var fill = t.color * tint;
        fill = fill.WithAlpha(fill.a * a);
        // Below the letters: the shadow (of the outlined shape when there is one), then the outline, one quad a glyph each.
        var shape = outline > 0 ? _font.Get(bucketSize, outline) : bucket;
        if (t.shadowColor.a > 0)
        {
            var sc = t.shadowColor.WithAlpha(t.shadowColor.a * a * fill.a);
            DrawTextPass(e, t, shape, k, m, t.shadowOffset, sc);
        }
        if (outline > 0)
        {
            var oc = t.outlineColor * tint;
            oc = oc.WithAlpha(oc.a * a * MathF.Min(1f, fill.a * 1.5f));
            DrawTextPass(e, t, shape, k, m, Vector2.Zero, oc);
        }
        DrawTextPass(e, t, bucket, k, m, Vector2.Zero, fill);
    }

    private void DrawTextPass(in UiDrawEntry e, EText t, UiFont.Bucket bucket, float k, in Matrix3x2 m, Vector2 offset, EColor color)
    {
        var r = e.rect;
        var lines = t.lines;
        float size = t.resolvedSize;
        float pitch = t.LinePitch(size);
        float total = pitch * lines.Count;
        float v = t.alignment.Vertical(), h = t.alignment.Horizontal();
        // The block's top edge: at the top, centred, or resting on the bottom.
        float top = r.yMin + total + (r.height - total) * v;
        bool axis = AxisAligned(m);
        string s = t.text;
        int page = -1;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float centre = top - pitch * (li + 0.5f);
            float baseline = centre - _metrics.capHeight * size * 0.5f;
            float x = r.xMin + (r.width - line.width) * h;
            var origin = new Vector2(x, baseline) + offset;
            if (axis)
            {
                // Whole pixels for the pen's start keep small text sharp.
                var sp = Vector2.Transform(origin, m);
                var snapped = new Vector2(MathF.Round(sp.X), MathF.Round(sp.Y));
                origin += new Vector2((snapped.X - sp.X) / m.M11, (snapped.Y - sp.Y) / m.M22);
            }
            float pen = origin.X;
            int end = line.start + line.length;
            for (int i = line.start; i < end; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < end)
                {
                    cp = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                float adv = _metrics.Advance(cp) * size;
                if (cp > 32 && bucket.glyphs.TryGetValue(cp, out var g) && g.page >= 0)
                {
                    if (g.page != page)
                    {
                        _shapes.BeginTexture(_font!.pages[g.page].texture.Id);
                        _font.Touch(g.page);
                        page = g.page;
                    }
                    const float pad = 1f;
                    float inv = 1f / _font!.pageSize;
                    float gx0 = pen + (g.left - pad) * k;
                    float gyTop = origin.Y - (g.top - pad) * k;
                    float gw = (g.width + pad * 2) * k, gh = (g.height + pad * 2) * k;
                    float u0 = (g.x - pad) * inv, v0 = (g.y - pad) * inv;
                    float u1 = (g.x + g.width + pad) * inv, v1 = (g.y + g.height + pad) * inv;
                    _shapes.Quad(
                        Vector2.Transform(new Vector2(gx0, gyTop), m),
                        Vector2.Transform(new Vector2(gx0, gyTop - gh), m),
                        Vector2.Transform(new Vector2(gx0 + gw, gyTop - gh), m),
                        Vector2.Transform(new Vector2(gx0 + gw, gyTop), m),
                        u0, v0, u1, v1, color);
                }
                pen += adv;
            }
        }
        if (page >= 0) _shapes.EndTexture();
    }

    /// <summary>A short label centred on a view pixel (icons use it for the coin's "$"), em size in pixels.</summary>
    private void DrawCenteredLabel(string text, Vector2 center, float emPx, EColor color)
    {
        if (_font == null || emPx < 3) return;
        var bucket = _font.Get(_font.BucketFor(emPx));
        if (_font.Request(bucket, text)) _font.BakeNow(bucket);
        float k = emPx / _font.EmOf(bucket.size);
        float width = 0;
        for (int i = 0; i < text.Length; i++) width += _metrics.Advance(text[i]) * emPx;
        float pen = center.X - width * 0.5f;
        float baseline = center.Y - _metrics.capHeight * emPx * 0.5f;
        int page = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (bucket.glyphs.TryGetValue(text[i], out var g) && g.page >= 0)
            {
                if (g.page != page)
                {
                    _shapes.BeginTexture(_font.pages[g.page].texture.Id);
                    _font.Touch(g.page);
                    page = g.page;
                }
                float inv = 1f / _font.pageSize;
                float x0 = pen + g.left * k, yTop = baseline - g.top * k;
                float w = g.width * k, h = g.height * k;
                _shapes.Quad(new(x0, yTop), new(x0, yTop - h), new(x0 + w, yTop - h), new(x0 + w, yTop),
                    g.x * inv, g.y * inv, (g.x + g.width) * inv, (g.y + g.height) * inv, color);
            }
            pen += _metrics.Advance(text[i]) * emPx;
        }
        if (page >= 0) _shapes.EndTexture();
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
        if (_noise is Texture2D noise) Raylib.UnloadTexture(noise);
        _noise = null;
        _font?.Dispose();
        _shapes.Dispose();
    }
}
