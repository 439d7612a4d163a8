namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A trash can whose lid flips up or down with every bump.</summary>
public sealed class DecorationTrashCan : Decoration
{
    /// <summary>The lid is down.</summary>
    public bool isDown = true;

    protected override void React()
    {
        animator?.SetTrigger(isDown ? "Up" : "Down");
        isDown = !isDown;
    }
}
