using Raylib_cs;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// Where a frame's game view is drawn. When the view fills the window exactly (the default window, and any
/// 9:16 one), straight into the window's back buffer; otherwise into a texture of the view's size that is then
/// copied to its letterboxed place (<see cref="ViewBlit"/>). Drawing straight in saves a full-view copy a frame,
/// which a software GL pays for pixel by pixel.
/// Frame: <see cref="BeginView"/>, draw the view, <see cref="EndView"/>, optionally <see cref="Save"/>, then
/// <see cref="Present"/>.
/// </summary>
internal sealed class ViewSurface : IDisposable
{
    private static readonly Color s_letterbox = new(34, 44, 52, 255);

    private RenderTexture2D _rt;
    private bool _loaded, _direct, _inFrame;
    private ViewLayout _layout;

    /// <summary>This frame's view is the window's back buffer (no texture, no copy).</summary>
    public bool direct => _direct;

    public void BeginView(ViewLayout layout)
    {
        _layout = layout;
        _direct = layout.viewWidth == layout.windowWidth && layout.viewHeight == layout.windowHeight
            && Raylib.GetRenderWidth() == layout.windowWidth && Raylib.GetRenderHeight() == layout.windowHeight;
        if (_direct)
        {
            Raylib.BeginDrawing();
            // A resize is handled on the main thread, whose GL calls go nowhere when the GL has its own thread.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _inFrame = true;
            return;
        }
        Ensure(layout.viewWidth, layout.viewHeight);
        Raylib.BeginTextureMode(_rt);
    }

    public void EndView()
    {
        if (_direct) return;
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        _inFrame = true;
        Raylib.ClearBackground(s_letterbox);
        ViewBlit.Present(_rt, _layout);
    }

    /// <summary>Shows the frame (swaps the window's buffers) and reads the window's events, as raylib's frame end does.</summary>
    public void Present()
    {
        if (!_inFrame) return;
        Raylib.EndDrawing();
        _inFrame = false;
    }

    /// <summary>Shows the frame (swaps the window's buffers) and nothing else: the events are read on the main
    /// thread (see <see cref="RenderThread"/>).</summary>
    public void Swap()
    {
        if (!_inFrame) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        _inFrame = false;
    }

    /// <summary>Writes the view (not the window) as a PNG; between <see cref="EndView"/> and <see cref="Present"/>.</summary>
    public bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: cannot create the folder of {path}: {e.Message}");
            return false;
        }
        Image img;
        if (_direct)
        {
            Rlgl.DrawRenderBatchActive();
            // Read from the back buffer before the swap; raylib returns it top-down with opaque alpha.
            img = Raylib.LoadImageFromScreen();
        }
        else
        {
            img = Raylib.LoadImageFromTexture(_rt.Texture);
            Raylib.ImageFlipVertical(ref img);
        }
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"screenshot: {path} ({_layout.viewWidth}x{_layout.viewHeight})");
        else Log.Error($"screenshot: could not write {path}");
        return ok;
    }

    private void Ensure(int w, int h)
    {
        if (_loaded && w == _rt.Texture.Width && h == _rt.Texture.Height) return;
        Release();
        _rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_rt.Texture, TextureFilter.Bilinear);
        _loaded = true;
    }

    private void Release()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_rt);
        _loaded = false;
    }

    public void Dispose() => Release();
}
