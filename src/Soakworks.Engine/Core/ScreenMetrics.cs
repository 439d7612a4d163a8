namespace Soakworks.Engine.Core;

/// <summary>The game view's size in pixels. The host sets it from the letterboxed view, never the window.</summary>
public sealed class ScreenMetrics
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;
    public float dpi { get; set; } = 96f;
}
