namespace Soakworks.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the view (a preview on a panel): a camera whose
/// <see cref="Camera.targetTexture"/> is set draws there each frame it is enabled, and an image whose
/// <see cref="UI.Image.renderTexture"/> is the same object shows it. Data only; the host owns the pixels.
/// </summary>
public sealed class RenderTexture(int width, int height)
{
    public int width { get; } = Math.Clamp(width, 1, 4096);
    public int height { get; } = Math.Clamp(height, 1, 4096);
}
