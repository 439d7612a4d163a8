using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Tweening;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>
/// The staff desk's sign: its lines scroll down through three places 60 units apart, one step every 5 s of game
/// time (the first 1 s after the desk comes into play), each step taking 1 s; a line that drops below the
/// window wraps back to the top, like a ticker.
/// </summary>
public sealed class StaffDesk : Component
{
    public const float StepDistance = 60f;
    public const float StepDur = 1f;
    public const float StepInterval = 5f;

    public Transform[] carouselTexts = [];

    protected override void OnCreate()
    {
        // The main manager hides the desk until the meta-game starts.
        if (MainManager.Instance is { } main) main.staffDesk ??= gameObject;
    }

    protected override void OnStart() =>
        this.InvokeRepeating(nameof(Step), 1f, StepInterval, static d => d.Step());

    private void Step()
    {
        for (int i = 0; i < carouselTexts.Length; i++)
        {
            var line = carouselTexts[i];
            if (line == null || line.gameObject.destroyed) continue;
            float y = MathF.Round(line.localPosition.Y - StepDistance);
            line.DOLocalMoveY(y, StepDur).SetEase(Ease.Linear).OnComplete(static t => Wrap(t), line);
        }
    }

    private static void Wrap(Transform line)
    {
        float y = line.localPosition.Y;
        if (y < -30f) line.localPosition = new Vector3(0f, MathF.Round(y + 3 * StepDistance), 0f);
    }
}
