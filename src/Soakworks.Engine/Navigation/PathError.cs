namespace Soakworks.Engine.Navigation;

/// <summary>Why a path search failed.</summary>
public enum PathError
{
    None,
    /// <summary>No path graph, or it was never scanned.</summary>
    NoGraph,
    /// <summary>No walkable cell within the snap distance of the start.</summary>
    StartOffGraph,
    /// <summary>No walkable cell within the snap distance of the target.</summary>
    EndOffGraph,
    /// <summary>The target's walkable cells are not connected to the start's.</summary>
    Unreachable,
}
