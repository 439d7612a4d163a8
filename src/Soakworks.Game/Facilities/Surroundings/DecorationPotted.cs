namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A potted plant that sways when bumped.</summary>
public sealed class DecorationPotted : Decoration
{
    protected override void React() => animator?.SetTrigger("Play");
}
