/*
 * Builds a high-sorted canvas that carries the focus component, with one hidden outline image as
 * its child. The component sits on the canvas, so it keeps updating while the ring is inactive,
 * and it moves, resizes and shows the ring each late update.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Hud.Focus;

/// <summary>The "PanelFocus" prefab: the focus component and its ring on a canvas above every panel (below the
/// loader's cover).</summary>
public sealed class PanelFocusPrefab : PrefabBuilder
{
    public const string PrefabName = "PanelFocus";
    public const int SortingOrder = 900;

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var canvas = UiBuilder.ScreenCanvas("FocusCanvas", SortingOrder, parent);
        var focus = canvas.gameObject.AddComponent<PanelFocus>();
        var ring = UiBuilder.Image(canvas.transform, "FocusRing", Color.clear, radius: 40f).Place(UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        ring.hollow = true;
        ring.outlineColor = PanelFocus.RingColor;
        ring.outlineWidth = 9f;
        ring.shadowColor = new Color(0, 0, 0, 0.35f);
        ring.shadowOffset = new Vector2(0, -4);
        // PanelFocus raycasts at button centres; a ring that took presses could hide the button it
        // surrounds.
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        focus.ring = ring;
        return canvas.gameObject;
    }
}
