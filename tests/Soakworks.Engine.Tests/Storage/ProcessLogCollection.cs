namespace Soakworks.Engine.Tests.Storage;

/// <summary>
/// Tests that read the process-wide log run alone, so no other test clears or floods it between the line they
/// cause and the line they check.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process log";
}
