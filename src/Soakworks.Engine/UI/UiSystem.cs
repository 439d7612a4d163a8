using Soakworks.Engine.Core;
using Soakworks.Engine.Input;

namespace Soakworks.Engine.UI;

// Skeleton: the retained UI tree's pointer hit-testing lands here.
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal World world => _world;

    /// <summary>Hit-tests this frame's touches against the UI, top-down; touches that begin on UI are marked
    /// <see cref="Touch.overUI"/> so the game ignores them.</summary>
    internal void ProcessInput(InputState input) { _ = input; }
}
