namespace Soakworks.Game.Tests;

/// <summary>
/// Tests that count the bytes a piece of work allocates run apart from the others: under a full parallel run the
/// runtime's own one-off work (methods compiled again at a higher tier) lands in their rounds and reads as
/// allocation.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
