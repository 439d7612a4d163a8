using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>Overrides how a layout group sizes this child, or leaves it out.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout { get; set; }

    /// <summary>Negative: not set (the child's own size is used).</summary>
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
}
