namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A standing signboard that wobbles when bumped.</summary>
public sealed class DecorationSignboard : Decoration
{
    protected override void React() => animator?.SetTrigger("Play");
}
