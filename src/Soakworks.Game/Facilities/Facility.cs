using Soakworks.Engine.Core;

namespace Soakworks.Game.Facilities;

/// <summary>Base of every facility kind. Its build states, payments, supplies and customer routine come with
/// the facility core; the shared helpers only need to find it on an object tree.</summary>
public class Facility : Component
{
}
