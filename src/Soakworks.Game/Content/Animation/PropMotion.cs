namespace Soakworks.Game.Content.Animation;

/// <summary>How a <see cref="PropAnimator"/> moves its target.</summary>
public enum PropMotion
{
    /// <summary>Parameters only.</summary>
    None,
    /// <summary>"Play": a squash-and-stretch bounce that settles (plants, signboards, lamps).</summary>
    Spring,
    /// <summary>"Open" / "Close": turns about the vertical axis by <see cref="PropAnimator.amount"/> degrees (doors).</summary>
    Swing,
    /// <summary>Bool "IsWork": a kneading bob and nod while it holds (the masseur).</summary>
    Work,
    /// <summary>"Up" / "Down": tilts about the x axis by <see cref="PropAnimator.amount"/> degrees (a lid), springing a little.</summary>
    Lid,
}
