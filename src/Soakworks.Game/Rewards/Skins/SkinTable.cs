using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>How each skin is obtained and what it costs (for ad skins the price shown beside the ad; for
/// capsule-only skins what a second copy from the capsule machine pays).</summary>
public static class SkinTable
{
    public static readonly IReadOnlyDictionary<SkinID, (SkinUnlockType type, int price)> skinValueDic =
        new Dictionary<SkinID, (SkinUnlockType, int)>
        {
            [SkinID.Default] = (SkinUnlockType.Buy, 0),
            [SkinID.Bunny] = (SkinUnlockType.AD, 500),
            [SkinID.StrawHat] = (SkinUnlockType.AD, 500),
            [SkinID.Boxer] = (SkinUnlockType.Buy, 1000),
            [SkinID.Cowboy] = (SkinUnlockType.Buy, 2000),
            [SkinID.Christmas] = (SkinUnlockType.Buy, 4000),
            [SkinID.Doctor] = (SkinUnlockType.Buy, 4000),
            [SkinID.Wizard] = (SkinUnlockType.Buy, 4000),
            [SkinID.King] = (SkinUnlockType.Buy, 4000),
            [SkinID.Demon] = (SkinUnlockType.Gashapon, 1500),
            [SkinID.Angel] = (SkinUnlockType.Gashapon, 1500),
        };

    /// <summary>Every skin, in display order.</summary>
    public static readonly SkinID[] All = Enum.GetValues<SkinID>();

    public static SkinUnlockType UnlockTypeOf(SkinID id) => skinValueDic.TryGetValue(id, out var v) ? v.type : SkinUnlockType.Buy;

    public static int PriceOf(SkinID id) => skinValueDic.TryGetValue(id, out var v) ? v.price : 0;

    /// <summary>What the skin is called on its button and in the preview.</summary>
    public static string DisplayName(SkinID id) => id switch
    {
        SkinID.Default => "Attendant",
        SkinID.Bunny => "Bunny",
        SkinID.StrawHat => "Straw Hat",
        SkinID.Boxer => "Boxer",
        SkinID.Cowboy => "Cowboy",
        SkinID.Christmas => "Santa",
        SkinID.Doctor => "Doctor",
        SkinID.Wizard => "Wizard",
        SkinID.King => "King",
        SkinID.Demon => "Demon",
        SkinID.Angel => "Angel",
        _ => id.ToString(),
    };
}
