namespace Soakworks.Engine.Tweening;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play back to the start, then forward again (the ease is mirrored on the way back).</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended, adding the same change (value and move tweens).</summary>
    Incremental,
}
