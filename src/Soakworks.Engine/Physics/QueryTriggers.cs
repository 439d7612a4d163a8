namespace Soakworks.Engine.Physics;

/// <summary>Whether a query reports trigger colliders or only solid ones.</summary>
public enum QueryTriggers
{
    Include,
    Ignore,
}
