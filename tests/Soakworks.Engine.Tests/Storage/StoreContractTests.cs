/*
 * Checks that the two stores behave alike by running the same assertions once for each name in
 * Kinds. A test asks Make for an empty store and then uses only IKeyValueStore, so it cannot
 * depend on how values are kept. xUnit builds a new instance of the class for each case, which
 * gives each SQLite database its own folder, and calls Dispose when the case ends.
 */
using Soakworks.Engine.Storage;

namespace Soakworks.Engine.Tests.Storage;

/// <summary>What every store must do, run against the in-memory store and the SQLite store alike.</summary>
public sealed class StoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _open = new();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IKeyValueStore Make(string kind)
    {
        // The memory store is not added to _open, which holds only what Dispose must close.
        if (kind == "memory") return new MemoryKeyValueStore();
        var s = SqliteKeyValueStore.Open(_folder.Path);
        _open.Add(s);
        return s;
    }

    public void Dispose()
    {
        // Stores are closed before the folder goes. A database file still open can block the
        // delete, and TempFolder swallows that IOException, so the folder would be left behind.
        foreach (var d in _open) d.Dispose();
        _folder.Dispose();
    }

    [Theory, MemberData(nameof(Kinds))]
    public void AbsentKeysAndOtherKindsReadAsTheGivenDefault(string kind)
    {
        var s = Make(kind);
        Assert.False(s.HasKey("a"));
        Assert.Equal(StoreValueKind.None, s.KindOf("a"));
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(7, s.GetInt("a", 7));
        Assert.Equal(0f, s.GetFloat("a"));
        Assert.Equal(2.5f, s.GetFloat("a", 2.5f));
        Assert.Equal("", s.GetString("a"));
        Assert.Equal("x", s.GetString("a", "x"));

        // A key of another kind is not reinterpreted.
        s.SetString("t", "12");
        s.SetInt("i", 12);
        s.SetFloat("f", 1.5f);
        // Text "12" would parse as an int and int 12 would convert to a float, so getting the
        // default back proves that no conversion is tried.
        Assert.Equal(-1, s.GetInt("t", -1));
        Assert.Equal(-1f, s.GetFloat("i", -1f));
        Assert.Equal("d", s.GetString("f", "d"));
        Assert.Equal(-1, s.GetInt("f", -1));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void ValuesReadBackExactlyAndAWriteReplacesTheKind(string kind)
    {
        var s = Make(kind);
        s.SetInt("i", int.MinValue);
        s.SetFloat("f", 0.1f);
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetString("t", "Ünïcode 中文 \"quoted\" '; DROP TABLE kv; --");
        s.SetString("empty", "");
        Assert.Equal(int.MinValue, s.GetInt("i"));
        Assert.Equal(0.1f, s.GetFloat("f"));
        Assert.True(float.IsNaN(s.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, s.GetFloat("inf"));
        Assert.Equal("Ünïcode 中文 \"quoted\" '; DROP TABLE kv; --", s.GetString("t"));
        Assert.True(s.HasKey("empty"));
        // An empty string is a stored value, not an absent key, so the default must not come back.
        Assert.Equal("", s.GetString("empty", "default"));

        s.SetString("i", "now text");
        Assert.Equal(StoreValueKind.Text, s.KindOf("i"));
        Assert.Equal(0, s.GetInt("i"));
        Assert.Equal("now text", s.GetString("i"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void DeleteAndPrefixListing(string kind)
    {
        var s = Make(kind);
        s.SetInt("Scene1/moneyCount", 80);
        s.SetInt("Scene1/stepNum", 2);
        // Scene10 begins with "Scene1" but not with "Scene1/", so the slash in the prefix keeps it
        // out of the first listing.
        s.SetInt("Scene10/moneyCount", 5);
        s.SetInt("Scene2/moneyCount", 2000);
        s.SetString("mapName", "Scene1");
        // LIKE wildcards in a prefix are plain characters.
        s.SetInt("a%b", 1);
        s.SetInt("aXb", 1);

        Assert.Equal(new[] { "Scene1/moneyCount", "Scene1/stepNum" }, s.Keys("Scene1/"));
        Assert.Equal(new[] { "a%b" }, s.Keys("a%"));
        // The comparison is order-sensitive, so Keys must sort by character code: '/' before '0',
        // capitals before small letters, '%' before 'X'.
        Assert.Equal(new[] { "Scene1/moneyCount", "Scene1/stepNum", "Scene10/moneyCount", "Scene2/moneyCount", "a%b", "aXb", "mapName" }, s.Keys());

        s.DeleteKey("Scene1/stepNum");
        // Deleting an absent key must pass without an exception.
        s.DeleteKey("never-there");
        Assert.False(s.HasKey("Scene1/stepNum"));
        Assert.Equal(2000, s.GetInt("Scene2/moneyCount"));
    }
}
