/*
 * Checks how asset names become paths and how JSON records are read, against a throwaway folder.
 * xUnit builds a new instance for each test case, so the constructor's two records are there
 * afresh each time, and a case may overwrite or delete them. Read and PathOf throw on bad input,
 * while Load falls back to a factory and logs. The last test looks for the real assets folder
 * instead.
 */
using Soakworks.Engine.Assets;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Tests.Storage;

namespace Soakworks.Engine.Tests.Assets;

/// <summary>
/// The log is shared by the whole process, and one test clears and searches it. Tests in one xUnit
/// collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class AssetLoaderTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly AssetLoader _loader;

    public AssetLoaderTests()
    {
        _loader = new AssetLoader(_root.Path);
        // Leaves out collectLevel on purpose: the first test expects the record's default for it.
        Write("CharacterData/PlayerData", "{\n  \"speedLevel\": 2,\n  \"carryLevel\": 3\n}");
        Write("FacilityData/FootBathData0", "{\"facilityState\":0,\"needStuff\":0,\"needMoney\":0,\"moneyObjStates\":[]}");
    }

    public void Dispose() => _root.Dispose();

    private void Write(string name, string text)
    {
        // The loader is given the root, yet records live in its data subfolder:
        // "FacilityData/FootBathData0" becomes data/FacilityData/FootBathData0.json.
        var file = Path.Combine(_root.Path, "data", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void LoadsARecordByItsPath()
    {
        var p = _loader.Read("CharacterData/PlayerData", TestRecords.Default.StaffRecord);
        Assert.Equal((2, 3, 1), (p.speedLevel, p.carryLevel, p.collectLevel));
        Assert.Equal(Path.Combine(_root.Path, "data", "FacilityData", "FootBathData0.json"), _loader.PathOf("FacilityData/FootBathData0"));
        Assert.True(_loader.Exists("FacilityData/FootBathData0"));
        Assert.False(_loader.Exists("FacilityData/SpaData9"));
        // Exists answers false for a name that climbs out, where PathOf throws.
        Assert.False(_loader.Exists("../secret"));
    }

    [Theory]
    [InlineData("../../etc/passwd", "'..' part")]
    [InlineData("FacilityData/../../x", "'..' part")]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData("C:/Windows/win", "character ':'")]
    [InlineData("FacilityData\\SpaData0", "character '\\'")]
    [InlineData("FacilityData//SpaData0", "empty part")]
    [InlineData("./FacilityData/SpaData0", "'.' part")]
    [InlineData("", "empty")]
    [InlineData("Data/Task Data0", "character ' '")]
    public void OnlyPlainRelativeNamesInsideTheDataFolderAreAccepted(string name, string why)
    {
        var ex = Assert.Throws<ArgumentException>(() => _loader.PathOf(name));
        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
        // Assert.Throws wants the exact type, so Read must report a bad name as
        // AssetLoadException, not let PathOf's ArgumentException through.
        Assert.Throws<AssetLoadException>(() => _loader.Read(name, TestRecords.Default.StaffRecord));
    }

    [Theory]
    [InlineData("{\n  \"speedLevel\": 2,\n  \"carryLevel\": \"three\"\n}", "field 'carryLevel' (line 3", "expected a whole number")]
    [InlineData("{\"speedLevel\": 2,", "the record", "ends too early")]
    [InlineData("", "PlayerData.json: ", "the text is empty")]
    [InlineData("{\"speedLevel\": 1e12}", "field 'speedLevel'", "expected a whole number")]
    [InlineData(null, "PlayerData.json", "missing")]
    public void ABrokenAssetNamesTheFileTheFieldAndTheFault(string? text, string where, string what)
    {
        // The constructor has already written this record, so the missing case has to delete it.
        if (text == null) File.Delete(_loader.PathOf("CharacterData/PlayerData"));
        else Write("CharacterData/PlayerData", text);

        var ex = Assert.Throws<AssetLoadException>(() => _loader.Read("CharacterData/PlayerData", TestRecords.Default.StaffRecord));
        Assert.Equal(_loader.PathOf("CharacterData/PlayerData"), ex.File);
        Assert.StartsWith(ex.File + ": ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(where, ex.Message, StringComparison.Ordinal);
        Assert.Contains(what, ex.Message, StringComparison.Ordinal);

        // The forgiving form logs the same message once and hands out the defaults.
        Log.ClearRecent();
        // The 7 occurs in none of the broken texts, so it can only come from the factory.
        var p = _loader.Load("CharacterData/PlayerData", TestRecords.Default.StaffRecord, () => new StaffRecord { speedLevel = 7 });
        Assert.Equal(7, p.speedLevel);
        // Recent was emptied after the Read above, so the match comes from Load.
        Assert.Contains(Log.Recent, m => m.Contains(ex.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void TheGamesAssetsFolderIsFound()
    {
        var root = AssetLoader.FindAssetsRoot();
        Assert.NotNull(root);
        // The root is passed as the failure message, to show which folder was picked.
        Assert.True(File.Exists(Path.Combine(root, "localization", "English.json")), root);
    }
}
