using Soakworks.Engine.Core;

namespace Soakworks.Game.Characters.Customers;

/// <summary>Marks an exit leaving customers walk to (besides the map's "ExitPoints"); its "Destory" zone ends them.</summary>
public sealed class CustomerExitPoint : Component;
