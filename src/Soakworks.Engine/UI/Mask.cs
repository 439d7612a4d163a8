using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>Clips the drawing and hit-testing of the children to this rectangle (scroll views).</summary>
public sealed class Mask : Component
{
    private bool _showMaskGraphic = true;

    /// <summary>Whether this object's own graphic is drawn (it still takes presses).</summary>
    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set { if (_showMaskGraphic != value) { _showMaskGraphic = value; MarkLayoutDirty(); } }
    }
}
