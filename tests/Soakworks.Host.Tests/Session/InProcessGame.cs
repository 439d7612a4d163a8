namespace Soakworks.Host.Tests.Session;

/// <summary>Tests that start the game inside this process share its singletons, so they run one after another;
/// the rest of this project (child processes, the renderer's pure parts) runs beside them.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}
