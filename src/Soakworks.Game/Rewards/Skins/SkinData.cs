using System.Text.Json.Serialization;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>
/// The skins the player owns and the one worn, shared by both maps (the global key "skinData"). Owned skins
/// are keyed by the skin's name, so an entry of a skin this version does not know is read, kept and written
/// back unchanged, and a later version still finds it.
/// </summary>
public sealed class SkinData
{
    /// <summary>The worn skin's number (a number this version does not know is kept; Default is shown).</summary>
    public int usingSkinID;

    /// <summary>Skin name → owned.</summary>
    public Dictionary<string, bool> unlockStateDic = new(StringComparer.Ordinal);

    /// <summary>The first-run record: Default owned and worn, every known skin listed as not owned.</summary>
    public static SkinData Fresh()
    {
        var data = new SkinData { usingSkinID = (int)SkinID.Default };
        foreach (var id in SkinTable.All) data.unlockStateDic[id.ToString()] = id == SkinID.Default;
        return data;
    }

    public bool IsOwned(SkinID id) => id == SkinID.Default || (unlockStateDic.TryGetValue(id.ToString(), out var owned) && owned);

    /// <summary>The worn skin as this version can show it: an unknown or unowned one shows as Default.</summary>
    [JsonIgnore]
    public SkinID worn => Enum.IsDefined((SkinID)usingSkinID) && IsOwned((SkinID)usingSkinID) ? (SkinID)usingSkinID : SkinID.Default;

    /// <summary>Copies both fields of <paramref name="ori"/> into <paramref name="tar"/>.</summary>
    public static void Clone(SkinData ori, SkinData tar)
    {
        ArgumentNullException.ThrowIfNull(ori);
        ArgumentNullException.ThrowIfNull(tar);
        tar.usingSkinID = ori.usingSkinID;
        tar.unlockStateDic = new Dictionary<string, bool>(ori.unlockStateDic, StringComparer.Ordinal);
    }
}
