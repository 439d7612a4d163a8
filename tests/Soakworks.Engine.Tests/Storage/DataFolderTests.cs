/*
 * Checks how the save folder is chosen and created. FindOption reads it from the command line,
 * Resolve picks between that value and the environment, and Prepare creates the folder on disk.
 * The last test also opens a SqliteKeyValueStore to show that it makes its own folder.
 */
using Soakworks.Engine.Storage;

namespace Soakworks.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// The folder may follow as the next argument or after an equals sign, at any position; null
    /// means the option is absent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/save" }, "/tmp/save")]
    [InlineData(new[] { "--map", "Scene2", "--data-dir=/tmp/x y" }, "/tmp/x y")]
    [InlineData(new[] { "--headless" }, null)]
    [InlineData(new string[0], null)]
    public void FindsTheOption(string[] args, string? expected) => Assert.Equal(expected, DataFolder.FindOption(args));

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir|")]
    [InlineData("--data-dir=")]
    public void AnOptionWithoutAFolderIsAClearError(string args)
    {
        // Splitting at the bar turns "--data-dir|" into the option followed by an empty argument,
        // which must be refused like a missing one.
        var ex = Assert.Throws<ArgumentException>(() => DataFolder.FindOption(args.Split('|')));
        Assert.Contains("--data-dir needs a folder", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A given folder wins over XDG_DATA_HOME, which wins over HOME. A relative XDG path is ignored
    /// in favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/given", "/xdg", "/home/u", "/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/soakworks")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/soakworks")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/soakworks")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/soakworks")]
    public void ResolvesTheFolderOnLinux(string? given, string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The lookup is passed in as a delegate, so the test does not depend on the process
        // environment.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(given, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void PrepareAndOpenCreateMissingFolders()
    {
        using var root = new TempFolder();
        var deep = Path.Combine(root.Path, "a", "b");
        Assert.Equal(deep, DataFolder.Prepare(deep));
        Assert.True(Directory.Exists(deep));

        var deeper = Path.Combine(root.Path, "c", "d");
        // Declared after the temporary folder, so the store is disposed first and its database is
        // closed before the folder is.
        using var s = SqliteKeyValueStore.Open(deeper);
        Assert.True(File.Exists(Path.Combine(deeper, SqliteKeyValueStore.FileName)));
    }
}
