using Soakworks.Desktop.Ui;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Core;

namespace Soakworks.Desktop;

/// <summary>
/// Where the host hands over to the retained UI's drawing, inside the view texture after the 3D scene.
/// The UI renderer is made on the first frame (it needs the window's GL context).
/// </summary>
internal static class UiDrawing
{
    private static UiRenderer? s_renderer;

    public static UiRenderer? renderer => s_renderer;

    /// <summary>Every frame waits for its texts' glyphs (a screenshot must not depend on the machine's speed).</summary>
    public static bool waitForGlyphs { get; set; }

    public static void Draw(World world, int viewWidth, int viewHeight)
    {
        s_renderer ??= new UiRenderer(AssetLoader.FindAssetsRoot() ?? Path.Combine(AppContext.BaseDirectory, AssetLoader.AssetsFolderName));
        s_renderer.waitForGlyphs = waitForGlyphs;
        s_renderer.Draw(world, viewWidth, viewHeight);
    }

    /// <summary>Frees the font pages and textures (before the window closes).</summary>
    public static void Shutdown()
    {
        s_renderer?.Dispose();
        s_renderer = null;
    }
}
