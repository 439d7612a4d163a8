namespace Soakworks.Game.Characters.Player;

/// <summary>The tags of the floor zones the player acts on (scene content must use these spellings).</summary>
public static class PlayerZoneTags
{
    public const string MoneyObj = "MoneyObj";
    public const string Facility = "Facility";
    public const string Area = "Area";
    public const string StuffRack = "StuffRack";
    public const string Reception = "Reception";
    public const string HireArea = "HireArea";
    public const string StaffArea = "StaffArea";
    public const string SkinArea = "SkinArea";
    public const string GashaponArea = "GashaponArea";
    public const string Prop = "Prop";
    public const string Decoration = "Decoration";
    public const string Water = "Water";
    public const string FacilityEventCircle = "FacilityEventCircle";
    public const string FindItem = "FindItem";
    public const string FindFriend = "FindFriend";
    public const string LostFriend = "LostFriend";
    public const string LostItem = "LostItem";

    /// <summary>Exit zones: a customer (or a car) entering one is destroyed. Spelled as the scenes spell it.</summary>
    public const string Destory = "Destory";
}
