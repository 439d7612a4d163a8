using Soakworks.Engine.Localization;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Progression;

public sealed class MapTextTests
{
    // Every text of a shipped map, the world labels and the panels built closed included, shows a translation:
    // none shows a bare term.
    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void NoTextOfAMapShowsABareTerm(string map)
    {
        using var t = new GameTestWorld();
        t.world.Services.Set(Localizer.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", Localizer.FolderName)));
        Assert.True(GameEntry.Install(t.world, new GameStartOptions
        {
            map = map,
            skipLoadingScreen = true,
            assetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        }));
        t.Frames(3);
        var bare = t.world.FindObjectsOfType<Text>(includeInactive: true)
            .Where(x => System.Text.RegularExpressions.Regex.IsMatch(x.text, @"^Str[A-Z]\w*$"))
            .Select(x => x.gameObject.name + ": " + x.text)
            .Distinct()
            .ToList();
        Assert.Empty(bare);
    }
}
