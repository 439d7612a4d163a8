using System.Numerics;
using Raylib_cs;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// Puts the view texture into the window at its letterboxed place with a framebuffer copy (glBlitFramebuffer,
/// 1:1, no filtering) instead of a textured quad: under a software GL the copy moves rows where a drawn quad
/// filters and blends every pixel. Where the GL entry point cannot be found, the quad is drawn as before.
/// </summary>
internal static unsafe class ViewBlit
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;

    /// <summary>Call between BeginDrawing and EndDrawing, with the window's framebuffer bound.</summary>
    public static void Present(RenderTexture2D view, ViewLayout layout)
    {
        Rlgl.DrawRenderBatchActive();
        var blit = GlExtra.blitFramebuffer;
        if (blit == null)
        {
            // Render textures are stored bottom-up: a negative source height flips them.
            Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height),
                new Rectangle(layout.x, layout.y, layout.viewWidth, layout.viewHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
            return;
        }
        int w = view.Texture.Width, h = view.Texture.Height;
        // GL counts window rows from the bottom; the layout counts them from the top (in window points).
        int renderHeight = Raylib.GetRenderHeight();
        float k = layout.windowHeight > 0 ? (float)renderHeight / layout.windowHeight : 1f;
        int x0 = (int)MathF.Round(layout.x * k), y0 = renderHeight - (int)MathF.Round((layout.y + layout.viewHeight) * k);
        int x1 = x0 + (int)MathF.Round(layout.viewWidth * k), y1 = y0 + (int)MathF.Round(layout.viewHeight * k);
        Rlgl.BindFramebuffer(ReadFramebuffer, view.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, w, h, x0, y0, x1, y1, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }
}
