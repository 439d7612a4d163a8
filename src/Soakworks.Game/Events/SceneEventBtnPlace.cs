using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Hud;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

/// <summary>
/// Keeps the scene-event button clear of the right side bar: below its column (the speed buttons last) where the
/// view leaves room for it, else in the column to its left at the same height, as a large UI scale makes the view
/// too short in units for both.
/// </summary>
public sealed class SceneEventBtnPlace : Component
{
    /// <summary>From the view's bottom-right corner: under the speed buttons.</summary>
    public Vector2 below = new(-30, 420);

    /// <summary>Units kept free between the button and the bar.</summary>
    public float gap = 20f;

    protected override void OnLateUpdate()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        var bar = MainScreen.Instance?.rightBar;
        var barRt = bar?.GetComponent<RectTransform>();
        var layout = bar?.GetComponent<VerticalLayoutGroup>();
        if (rt == null || barRt == null || layout == null) return;
        // The bar hangs from the top; its buttons stack down to the column's foot.
        float foot = -barRt.anchoredPosition.Y + layout.contentLength;
        bool room = world.UI.referenceHeight - foot - gap >= below.Y + rt.sizeDelta.Y;
        float rest = MainManager.Instance?.rightPos ?? barRt.anchoredPosition.X;
        var want = room ? below : new Vector2(rest - barRt.sizeDelta.X - gap, below.Y);
        if (rt.anchoredPosition != want) rt.anchoredPosition = want;
    }
}
