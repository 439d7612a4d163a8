using Soakworks.Engine.Core;

namespace Soakworks.Game.Characters.Customers;

/// <summary>Marks a place where new customers appear (besides the map's "SpawnPoints").</summary>
public sealed class CustomerSpawnPoint : Component;
