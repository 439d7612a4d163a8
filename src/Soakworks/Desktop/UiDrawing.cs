using Soakworks.Desktop.Ui;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Core;

namespace Soakworks.Desktop;

/// <summary>
/// Where the host hands over to the retained UI's drawing, inside the view texture after the 3D scene.
/// The UI renderer is made on the first frame; its GL work goes through the GL thread.
/// </summary>
internal static class UiDrawing
{
    private static UiRenderer? s_renderer;

    public static UiRenderer? renderer => s_renderer;

    /// <summary>Every frame waits for its texts' glyphs (a screenshot must not depend on the machine's speed).</summary>
    public static bool waitForGlyphs { get; set; }

    /// <summary>Lays out, records and draws the UI on this thread.</summary>
    public static void Draw(World world, int viewWidth, int viewHeight)
    {
        Prepare(world, viewWidth, viewHeight);
        Publish();
        Submit();
    }

    /// <summary>Lays the UI out and records its triangles (no GL of its own; see <see cref="UiRenderer.Prepare"/>).</summary>
    public static void Prepare(World world, int viewWidth, int viewHeight)
    {
        s_renderer ??= new UiRenderer(AssetLoader.FindAssetsRoot() ?? Path.Combine(AppContext.BaseDirectory, AssetLoader.AssetsFolderName));
        s_renderer.waitForGlyphs = waitForGlyphs;
        s_renderer.Prepare(world, viewWidth, viewHeight);
    }

    /// <summary>Hands the recorded UI to the drawing side (while no frame is being drawn).</summary>
    public static void Publish() => s_renderer?.Publish();

    /// <summary>GL: draws the published UI into the current target.</summary>
    public static void Submit() => s_renderer?.Submit();

    /// <summary>Frees the font pages and textures (before the window closes).</summary>
    public static void Shutdown()
    {
        s_renderer?.Dispose();
        s_renderer = null;
    }
}
