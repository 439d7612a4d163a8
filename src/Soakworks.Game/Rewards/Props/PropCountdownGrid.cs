/*
 * Counts one timed effect down in game seconds and tells PropManager when its time is up.
 * StartCountdown looks up the duration by propType, which must be set first, then fills and shows
 * the bar; OnUpdate drains it; EndCountdown makes it idle again and shrinks it away.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Props;

/// <summary>A running effect's bar at the side of the screen: it empties over the effect's game seconds and
/// ends the effect when it is empty.</summary>
public sealed class PropCountdownGrid : Component
{
    public const float ScaleDur = 0.125f;

    public PropType propType;

    /// <summary>The effect's duration in seconds.</summary>
    public int time;

    public Slider? countdownSlider;
    public Text? timeText;

    /// <summary>Game seconds left; below 0 while not counting.</summary>
    public float remaining { get; private set; } = -1f;

    public bool isCounting => remaining >= 0f;

    /// <summary>
    /// The second last written to timeText, so the string is rebuilt once a second and not each
    /// frame.
    /// </summary>
    private int _shownSeconds = -1;

    public void StartCountdown()
    {
        time = PropManager.propCountdownTimes.TryGetValue(propType, out var t) ? t : 0;
        remaining = time;
        if (countdownSlider != null)
        {
            // At least 1, so a kind without a duration does not give the slider an empty range.
            countdownSlider.maxValue = Math.Max(1, time);
            countdownSlider.SetValueWithoutNotify(time);
        }
        gameObject.SetActive(true);
        transform.DOKill();
        transform.DOScale(Vector3.One, ScaleDur).SetUpdate(true);
        ShowTime();
    }

    protected override void OnUpdate()
    {
        if (!isCounting) return;
        remaining = MathF.Max(0f, remaining - world.Clock.deltaTime);
        countdownSlider?.SetValueWithoutNotify(remaining);
        ShowTime();
        if (remaining <= 0f) EndCountdown();
    }

    public void EndCountdown()
    {
        // Idle first, so OnUpdate returns early while the bar shrinks.
        remaining = -1f;
        PropManager.Instance?.EffectEnd(propType);
        transform.DOKill();
        transform.DOScale(Vector3.Zero, ScaleDur).SetUpdate(true).OnComplete(static g => g.gameObject.SetActive(false), this);
    }

    private void ShowTime()
    {
        // Rounds up, so 0:00 shows only at zero: 299.2 left gives 300, shown as 5:00.
        int s = (int)MathF.Ceiling(MathF.Max(0f, remaining));
        if (s == _shownSeconds || timeText == null) return;
        _shownSeconds = s;
        timeText.text = s / 60 + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
