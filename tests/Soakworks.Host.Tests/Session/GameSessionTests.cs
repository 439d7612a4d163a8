/*
 * Runs whole game sessions inside the test process, without a window, and looks at the world and
 * the saved state they leave. Run advances a session tick by tick, while two tests hand theirs to
 * HeadlessHost.Run for its exit code. Tests about restarts open two sessions in turn on the same
 * DataDir, and the first must be disposed before the second can use the save.
 * AssetManager.Instance and SignIn.Instance are reached statically, so they are read only after
 * the session in question has run.
 */
using Soakworks.Cli;
using Soakworks.Game.Economy;
using Soakworks.Game.Shell;
using Soakworks.Headless;

namespace Soakworks.Host.Tests.Session;

public sealed class GameSessionTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("soakworks-session-");


    /// <summary>
    /// Sessions are held in using scopes inside the tests, so they are closed by the time xUnit
    /// calls this and the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _dir.Delete(true);
    }

    private string DataDir => Path.Combine(_dir.FullName, "save");

    /// <summary>
    /// A refused option throws with the parser's own message, so a mistake in a test's arguments is
    /// not taken for a fault in the session.
    /// </summary>
    private static GameOptions Options(params string[] args) => GameOptions.Parse(args, out var error) ?? throw new ArgumentException(error);

    private static void Run(GameSession s, double seconds)
    {
        // Makes 60 ticks for each second asked: 3 gives 180 ticks and 0.05 gives three. A fatal
        // error ends the loop early and without an exception, so a test has to look at fatalError
        // itself.
        for (int i = 0; i < seconds * 60 && s.fatalError == null; i++) s.Tick(HeadlessHost.FrameSeconds);
    }

    // --now starts the calendar at that moment; the sign-in of a new save counts its first day from it, and the
    // debug key moves the clock a day on for the next start.
    [Fact]
    public void TheCalendarClock_StartsAtNow_AndTheDevKeyMovesIt()
    {
        // The calendar starts with the meta-game, after the first map's tutorial: this save has it done.
        using (var store = Soakworks.Engine.Storage.SqliteKeyValueStore.Open(DataDir)) store.SetString("Scene1/Novice", "Novice");
        using var s = new GameSession(Options("--headless", "--dev", "--now", "2027-03-05T09:30", "--data-dir", DataDir));
        Assert.Null(s.fatalError);
        Run(s, 3);
        var now = s.world.WallClock.Now;
        // The clock has moved on while the session ran, hence the tolerance of a minute.
        Assert.Equal(new DateTime(2027, 3, 5, 9, 30, 0), now, TimeSpan.FromMinutes(1));
        // The first day is kept as a bare date: 09:30 on 5 March is stored as midnight of that
        // day.
        Assert.Equal(new DateTime(2027, 3, 5), Soakworks.Game.Progression.SignIn.SignIn.Instance!.signInData.firstDayTime);
        var input = new Soakworks.Engine.Input.ScriptedInput();
        s.world.InputSource = input;
        input.Hold(Soakworks.Engine.Input.Key.F7);
        // The key stays down for three ticks, yet the clock may move by one day only: a press
        // counts once, not once per tick.
        Run(s, 0.05);
        input.Release(Soakworks.Engine.Input.Key.F7);
        Run(s, 0.05);
        Assert.Equal(now.AddDays(1), s.world.WallClock.Now, TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void TheSaveKeepsTheBalanceAcrossARestart()
    {
        // The block form closes the first session before the second opens the same save; two open
        // at once are refused, as a test below shows.
        using (var first = new GameSession(Options("--headless", "--data-dir", DataDir)))
        {
            Assert.Null(first.fatalError);
            Run(first, 3);
            Assert.Equal("Scene1", first.world.ActiveScene.name);
            Assert.Equal(80, AssetManager.Instance!.showMoneyCount);
            // The new save starts with 80, so paying 30 leaves the 50 that the second session must
            // load.
            Assert.True(AssetManager.Instance.CostMoney(30));
        }
        using var second = new GameSession(Options("--headless", "--data-dir", DataDir));
        Run(second, 3);
        Assert.Equal(50, AssetManager.Instance!.showMoneyCount);
    }

    [Fact]
    public void ABrokenMapFile_EndsTheHeadlessRunWithItsMessageAndANonZeroCode()
    {
        var assets = Path.Combine(_dir.FullName, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "maps"));
        // The price is text where a whole number is expected; the message must give the object's
        // index, its prefab, the field and the value found.
        File.WriteAllText(Path.Combine(assets, "maps", "Scene1.json"), """{ "objects": [ { "prefab": "Sun", "price": "cheap" } ] }""");
        using var session = new GameSession(Options("--headless", "--seconds", "10", "--data-dir", DataDir), assetsDirectory: assets);
        Assert.Equal(1, HeadlessHost.Run(session));
        Assert.EndsWith("objects[0] (Sun), field 'price': expected a whole number of at least 0, found the text \"cheap\"", session.fatalError);
        // Ten seconds were asked for, so a clock below 3 shows that the run broke off early.
        Assert.True(session.world.Clock.time < 3, "the run stops when the load fails");
    }

    [Fact]
    public void ASecondGameOnTheSameSave_SaysSoAndWritesNothing()
    {
        // Stays open to the end of the test, which is what keeps the save in use when the second
        // session starts.
        using var first = new GameSession(Options("--headless", "--data-dir", DataDir));
        Assert.Null(first.fatalError);
        using var second = new GameSession(Options("--headless", "--seconds", "1", "--data-dir", DataDir));
        Assert.Contains("in use", second.fatalError);
        Assert.Null(second.store);
        // The host has to cope with a session that has no store and report the failure through its
        // exit code.
        Assert.Equal(1, HeadlessHost.Run(second));
    }

    [Fact]
    public void TheMapOptionStartsThatMap_AndBecomesTheLastMapPlayed()
    {
        using (var first = new GameSession(Options("--headless", "--map", "Scene2", "--data-dir", DataDir)))
        {
            Run(first, 3);
            Assert.Equal("Scene2", first.world.ActiveScene.name);
            Assert.Equal(2000, AssetManager.Instance!.moneyCount);
        }
        // No --map this time: Scene2 can only come from what the first session saved.
        using var second = new GameSession(Options("--headless", "--data-dir", DataDir));
        Run(second, 3);
        Assert.Equal("Scene2", second.world.ActiveScene.name);
    }
}
