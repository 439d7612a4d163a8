namespace Soakworks.Engine.Time;

/// <summary>
/// Frame clock. Scaled time drives gameplay (speed buttons set <see cref="timeScale"/> to 1, 2, 3; 0 pauses);
/// unscaled time drives UI animation. Fixed steps are taken from an accumulator of scaled time.
/// Nothing here reads the system clock: the host hands in each frame's real delta.
/// </summary>
public sealed class GameClock
{
    /// <summary>Physics and player movement step, in game seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps per frame; the remaining debt is dropped so a hitch cannot spiral.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>A frame's real delta is clamped to this, like a debugger pause or a window drag.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    private float _timeScale = 1f;
    private float _accumulator;
    private bool _inFixedStep;
    private float _deltaTime;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled delta of this frame; inside a fixed step it is <see cref="fixedDeltaTime"/>.</summary>
    public float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double fixedTime { get; private set; }
    public long frameCount { get; private set; }
    public bool inFixedStep => _inFixedStep;

    /// <summary>Starts a frame: advances both clocks and banks scaled time for fixed steps.</summary>
    public void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        _deltaTime = realDelta * _timeScale;
        time += _deltaTime;
        _accumulator += _deltaTime;
    }

    /// <summary>How many fixed steps this frame owes; debt beyond the cap is dropped.</summary>
    public int TakeFixedSteps()
    {
        int steps = 0;
        while (_accumulator >= fixedDeltaTime - 1e-6f && steps < maxFixedStepsPerFrame)
        {
            _accumulator -= fixedDeltaTime;
            steps++;
        }
        if (steps == maxFixedStepsPerFrame && _accumulator >= fixedDeltaTime) _accumulator = 0f;
        if (_accumulator < 0f) _accumulator = 0f;
        return steps;
    }

    internal void EnterFixedStep()
    {
        _inFixedStep = true;
        fixedTime += fixedDeltaTime;
    }

    internal void ExitFixedStep() => _inFixedStep = false;
}
