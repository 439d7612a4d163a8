using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;

namespace Soakworks.Game.Shell;

/// <summary>
/// How full-screen panels and small windows open and close: a scale tween of <see cref="CommonUnit.UIAniDur"/>
/// (0.1 s) on real time, to <see cref="Config.UIScale_L"/> (panels) or <see cref="Config.UIScale_S"/> (small
/// windows), and back to 0. A new open or close of the same panel replaces the running one. The gate
/// (<see cref="MainManager.TryOpenPanel"/>, <see cref="MainManager.TryClosePanel"/>) and the side bars
/// (<see cref="MainManager.LeftRightBarDisplayEnable"/>) stay with the caller, which knows in what order its
/// panel needs them.
/// </summary>
public static class PanelAnimation
{
    // With less motion asked for, a panel takes its size at once (the tween ends on the next step).
    private static float Duration => Motion.isReduced ? 0f : CommonUnit.UIAniDur;

    /// <summary>Scales <paramref name="panel"/> up to its open size.</summary>
    public static Tween Open(Transform panel, bool smallWindow = false)
    {
        ArgumentNullException.ThrowIfNull(panel);
        float scale = smallWindow ? Config.UIScale_S : Config.UIScale_L;
        panel.DOKill();
        return panel.DOScale(new Vector3(scale, scale, scale), Duration).SetUpdate(true);
    }

    /// <summary>Scales <paramref name="panel"/> down to 0; <paramref name="closed"/>(<paramref name="state"/>) runs
    /// when it is closed (to switch its canvas off).</summary>
    public static Tween Close<T>(Transform panel, Action<T> closed, T state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(closed);
        panel.DOKill();
        return panel.DOScale(Vector3.Zero, Duration).SetUpdate(true).OnComplete(closed, state);
    }

    /// <summary>Scales <paramref name="panel"/> down to 0.</summary>
    public static Tween Close(Transform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.DOKill();
        return panel.DOScale(Vector3.Zero, Duration).SetUpdate(true);
    }
}
