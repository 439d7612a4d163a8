namespace Soakworks.Engine.Scheduling;

internal enum WaitKind : byte { NextFrame, Frames, Seconds, RealSeconds, Until, While, Routine }

/// <summary>
/// What a routine waits for before it resumes; routines are <c>IEnumerator&lt;Wait&gt;</c> iterators and
/// <c>yield return</c> one of these. A value type, so yielding allocates nothing. <c>default</c> is the next frame.
/// A routine never resumes in the frame it yielded.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind kind;
    internal readonly double amount;
    internal readonly Func<bool>? condition;
    internal readonly RoutineHandle routine;

    private Wait(WaitKind kind, double amount = 0, Func<bool>? condition = null, RoutineHandle routine = default)
    {
        this.kind = kind;
        this.amount = amount;
        this.condition = condition;
        this.routine = routine;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after this many frames (1 = the next frame).</summary>
    public static Wait Frames(int count) => new(WaitKind.Frames, Math.Max(1, count));

    /// <summary>Resume after this many seconds of scaled game time (a time scale of 0 holds the routine).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume after this many seconds of unscaled real time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume in the first frame the condition is true; it is asked once per frame from the next frame.
    /// Keep the delegate in a field when the routine yields it repeatedly, so no closure is made per yield.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, condition: condition);
    }

    /// <summary>Resume in the first frame the condition is false.</summary>
    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.While, condition: condition);
    }

    /// <summary>Resume in the first frame after the other routine has ended.</summary>
    public static Wait For(RoutineHandle other) => new(WaitKind.Routine, routine: other);
}
