namespace Soakworks.Engine.Navigation;

/// <summary>
/// What A* needs from a graph: numbered nodes, each node's neighbours with the cost of the step, and an
/// estimate of the remaining cost that never overestimates. Implement it on a struct so the search is
/// specialised for the graph and pays no interface call per neighbour.
/// </summary>
public interface IAstarGraph
{
    int nodeCount { get; }

    /// <summary>Most neighbours a node can have (sizes the search's scratch buffers; at most 64).</summary>
    int maxDegree { get; }

    /// <summary>
    /// Writes the successors of <paramref name="node"/> and the step costs; returns how many.
    /// <paramref name="parent"/> is the node it was reached from (-1 at the start), for graphs that prune by direction.
    /// </summary>
    int GetNeighbors(int node, int parent, Span<int> neighbors, Span<float> costs);

    float Heuristic(int node, int goal);
}
