namespace Soakworks.Game.Content.Maps;

/// <summary>Whether a named point group of a map holds one point or a list.</summary>
public enum PointKind
{
    Single,
    List,
}
