using System.Globalization;
using System.Text.Json.Serialization.Metadata;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Core;

namespace Soakworks.Game.Shell;

/// <summary>
/// The records the game loads by path from <c>assets/data/</c>, through the world's <see cref="AssetLoader"/>.
/// A missing or broken asset logs one warning naming the file, the field and the fault, and the owner's
/// built-in defaults are used. A world without a loader (tests, benches) gets the defaults without a word.
/// </summary>
public static class DataAssets
{
    public const string PlayerData = "CharacterData/PlayerData";
    public const string WaiterData = "CharacterData/WaiterData";

    /// <summary>"FacilityData/" + kind name + "Data" + number, e.g. FacilityData/SpaData3.</summary>
    public static string Facility(FacilityType facilityType, int facilityNum) =>
        "FacilityData/" + facilityType.ToString() + "Data" + facilityNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>"AreaData/" + area type name + "Data" + number, e.g. AreaData/FloorData2.</summary>
    public static string Area(AreaType areaType, int areaNum) =>
        "AreaData/" + areaType.ToString() + "Data" + areaNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>The asset, or <paramref name="defaults"/> (with one warning when a loader is there but the
    /// asset is missing or broken); <paramref name="clamp"/> runs on either.</summary>
    public static T Load<T>(World world, string name, JsonTypeInfo<T> typeInfo, Func<T> defaults, Action<T>? clamp = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.TryGet<AssetLoader>() is { } loader) return loader.Load(name, typeInfo, defaults, clamp);
        var record = defaults();
        clamp?.Invoke(record);
        return record;
    }

    /// <summary>The file an asset name stands for, for messages; the name itself without a loader.</summary>
    public static string FileOf(World world, string name)
    {
        if (world.Services.TryGet<AssetLoader>() is not { } loader) return name;
        try
        {
            return loader.PathOf(name);
        }
        catch (ArgumentException)
        {
            return name;
        }
    }
}
