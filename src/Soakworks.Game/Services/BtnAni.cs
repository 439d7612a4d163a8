using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Services;

/// <summary>
/// The press animation of a button: a quick squeeze to 0.9 and back to 1, 0.1 s each on real time (so it works
/// while the game is paused). A mirrored button (X scale not above 0) stays mirrored. Every press restarts the
/// squeeze from wherever the button is.
/// </summary>
public sealed class BtnAni : Component, IPointerDownHandler
{
    public const float PressedScale = 0.9f;
    public const float StepDur = 0.1f;

    private Tween _tween;

    protected override void OnCreate()
    {
        // The squeeze is the press look; the control's own shrink would stack on it.
        if (GetComponent<Selectable>() is { } control) control.pressedScale = 1f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (Shell.Motion.isReduced) return;
        _tween.Kill();
        float sign = Sign();
        _tween = transform.DOScale(new Vector3(sign * PressedScale, PressedScale, PressedScale), StepDur)
            .SetUpdate(true)
            .OnComplete(static ani => ani.Release(), this);
    }

    private void Release()
    {
        float sign = Sign();
        _tween = transform.DOScale(new Vector3(sign, 1f, 1f), StepDur).SetUpdate(true);
    }

    private float Sign() => transform.localScale.X <= 0f ? -1f : 1f;
}
