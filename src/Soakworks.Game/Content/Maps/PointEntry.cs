using System.Numerics;

namespace Soakworks.Game.Content.Maps;

/// <summary>One named point of a map: a position and an Euler rotation in degrees.</summary>
public readonly record struct PointEntry(Vector3 position, Vector3 rotation);
