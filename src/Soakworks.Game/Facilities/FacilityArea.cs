using Soakworks.Engine.Core;

namespace Soakworks.Game.Facilities;

/// <summary>Marks the object of a room that holds facilities; it has no behaviour.</summary>
public sealed class FacilityArea : Component;
