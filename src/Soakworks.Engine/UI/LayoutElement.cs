using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>Overrides how a layout group sizes this child, or leaves it out.</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout != value) { _ignoreLayout = value; MarkLayoutDirty(); } }
    }

    private float _preferredWidth = -1f;

    /// <summary>Negative: not set (the child's own size is used).</summary>
    public float preferredWidth
    {
        get => _preferredWidth;
        set { if (_preferredWidth != value) { _preferredWidth = value; MarkLayoutDirty(); } }
    }
    private float _preferredHeight = -1f;

    public float preferredHeight
    {
        get => _preferredHeight;
        set { if (_preferredHeight != value) { _preferredHeight = value; MarkLayoutDirty(); } }
    }
}
