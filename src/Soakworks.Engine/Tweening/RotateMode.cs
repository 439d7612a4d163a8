namespace Soakworks.Engine.Tweening;

/// <summary>How a rotation tween reads its Euler target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (never more than 180°).</summary>
    Fast,
    /// <summary>Euler angles interpolated as numbers, so −360 about Z is one full turn.</summary>
    FastBeyond360,
    /// <summary>The Euler target is added about the local axes to the start rotation.</summary>
    LocalAxisAdd,
}
