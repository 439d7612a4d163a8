using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Characters.Customers;

/// <summary>Marks a place where new customers appear (besides the map's "SpawnPoints").</summary>
public sealed class CustomerSpawnPoint : Component;
