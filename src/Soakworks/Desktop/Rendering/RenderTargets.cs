using Raylib_cs;
using Soakworks.Engine.Rendering;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The GPU textures of the pictures cameras draw into (<see cref="Camera.targetTexture"/>), one per picture,
/// made on first use. The scene renderer fills them before the view; the UI shows them where an image's
/// <see cref="Engine.UI.Image.renderTexture"/> names one. Made through the GL thread, so the main thread reads
/// the table while nothing changes it.
/// </summary>
internal static class RenderTargets
{
    private static readonly Dictionary<RenderTexture, RenderTexture2D> s_targets = new(ReferenceEqualityComparer.Instance);

    public static RenderTexture2D Get(RenderTexture picture)
    {
        if (s_targets.TryGetValue(picture, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(picture.width, picture.height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        s_targets[picture] = rt;
        return rt;
    }

    /// <summary>The picture's target; false when it was never made.</summary>
    public static bool TryGetTarget(RenderTexture picture, out RenderTexture2D target) => s_targets.TryGetValue(picture, out target);

    /// <summary>The texture drawn into this frame or an earlier one; false when it was never drawn.</summary>
    public static bool TryGet(RenderTexture picture, out Texture2D texture)
    {
        if (s_targets.TryGetValue(picture, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    public static void Shutdown()
    {
        foreach (var rt in s_targets.Values) Raylib.UnloadRenderTexture(rt);
        s_targets.Clear();
    }
}
