using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Characters.Customers;

/// <summary>Marks an exit leaving customers walk to (besides the map's "ExitPoints"); its "Destory" zone ends them.</summary>
public sealed class CustomerExitPoint : Component;
