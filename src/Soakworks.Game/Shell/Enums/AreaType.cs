namespace Soakworks.Game.Shell;

/// <summary>The kind of an area; part of its save key and data path. The numbers are fixed: saves, keys and tables use them.</summary>
public enum AreaType
{
    Floor = 0,
    FacilityArea = 1,
}
