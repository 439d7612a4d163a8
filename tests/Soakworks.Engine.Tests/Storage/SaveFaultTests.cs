/*
 * Puts SqliteKeyValueStore through faults on real files in a temporary folder. Tests write through
 * the store and then read the rows with OnDisk over a separate connection, so a value that is only
 * pending in the store cannot pass for a committed one. Faults are made with raw SQL, with copies
 * of the files taken at a chosen moment, or with odd entries at the save path. Where a save cannot
 * be used, the tests expect a SaveUnusableException with a one-line message and an untouched save.
 * Tests that count log lines clear the shared log first.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;

namespace Soakworks.Engine.Tests.Storage;

/// <summary>The save under faults: frames that commit whole, rows of unknown form, journals, odd files.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so no case sees the
    /// files of another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Db => _folder.File(SqliteKeyValueStore.FileName);

    /// <summary>The rows on disk as a fresh connection sees them: what a killed process leaves.</summary>
    private static Dictionary<string, string> OnDisk(string db)
    {
        // ReadOnly keeps this check from changing what it observes. With pooling off, the file is
        // released on dispose and not held open by an idle connection.
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The SQL function quote() gives the value as a literal, so its type stays visible: the
        // integer 50 of kind 1 becomes 1:50, and a text of kind 3 becomes 3:'...' with its quotes.
        cmd.CommandText = "SELECT key, kind, quote(value) FROM kv;";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, string>();
        while (r.Read()) rows[r.GetString(0)] = r.GetInt64(1) + ":" + r.GetString(2);
        return rows;
    }

    [Fact]
    public void AFramesWritesReachTheDiskTogetherAtItsCommitAndNotBefore()
    {
        using var s = SqliteKeyValueStore.Open(_folder.Path);
        s.SetInt("Scene1/moneyCount", 100);
        s.Commit();

        // A payment: the balance goes down and the facility's record remembers it, in one frame.
        s.SetInt("Scene1/moneyCount", 60);
        s.SetString("Scene1/Spa1", "{\"needMoney\":0}");
        s.SetInt("Scene1/moneyCount", 55);
        s.DeleteKey("Scene1/moneyCount");
        s.SetInt("Scene1/moneyCount", 50);
        // Reads see the pending value at once, while the disk still holds 100.
        Assert.Equal(50, s.GetInt("Scene1/moneyCount"));
        // Pending work is counted by key, not by call. The five calls above touch two keys, and
        // the last write to moneyCount, 50, replaces the earlier 60, 55 and delete.
        Assert.Equal(2, s.PendingCount);
        Assert.Equal(new Dictionary<string, string> { ["Scene1/moneyCount"] = "1:100" }, OnDisk(Db));

        Assert.True(s.Commit());
        Assert.Equal(0, s.PendingCount);
        // The exact dictionary also rules out traces of the intermediate values.
        Assert.Equal(new Dictionary<string, string> { ["Scene1/moneyCount"] = "1:50", ["Scene1/Spa1"] = "3:'{\"needMoney\":0}'" }, OnDisk(Db));
    }

    [Fact]
    public void TheFrameLoopCommitsTheStoreItWasGivenAtTheEndOfEveryFrame()
    {
        using var s = SqliteKeyValueStore.Open(_folder.Path);
        var world = new World(1);
        // The store is registered under its interface, which is how the world finds it. The test
        // never calls Commit, so only the tick can bring the pending count back to 0.
        world.Services.Set<IKeyValueStore>(s);
        s.SetInt("a", 1);
        world.Tick(1f / 60f);
        Assert.Equal(0, s.PendingCount);
        Assert.Equal("1:1", OnDisk(Db)["a"]);
    }

    [Fact]
    public void ARefusedCommitKeepsTheWholeSetInOrderAndWritesItLaterWithOneLineEachWay()
    {
        using var s = SqliteKeyValueStore.Open(_folder.Path);
        // With no wait between attempts, each Commit below really tries to write, and the one
        // after the trigger is dropped can succeed at once.
        s.retryInterval = TimeSpan.Zero;
        s.SetInt("Scene1/moneyCount", 100);
        s.Commit();
        Log.ClearRecent();

        // Another connection makes every insert fail, as a full disk fails the journal's append.
        SqliteStoreTests.RawSql(Db, "CREATE TRIGGER refuse BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'disk full'); END;");
        s.SetInt("Scene1/moneyCount", 60);
        s.SetString("Scene1/Spa1", "{\"needMoney\":0}");
        Assert.False(s.Commit());
        // A write made after a refusal joins the set that is still waiting, which makes three
        // keys: moneyCount, Spa1 and Area1.
        s.SetString("Scene1/Area1", "{\"areaState\":1}");
        Assert.False(s.Commit());
        Assert.False(s.Commit());
        Assert.True(s.WritesFailing);
        Assert.Equal(3, s.PendingCount);
        // No part of the set may get through: the disk keeps the old balance and has no Spa1 row.
        Assert.Equal("1:100", OnDisk(Db)["Scene1/moneyCount"]);
        Assert.False(OnDisk(Db).ContainsKey("Scene1/Spa1"));
        // The game goes on reading its own latest value, 60, although the disk has refused it.
        Assert.Equal(60, s.GetInt("Scene1/moneyCount"));

        SqliteStoreTests.RawSql(Db, "DROP TRIGGER refuse;");
        Assert.True(s.Commit());
        Assert.False(s.WritesFailing);
        var disk = OnDisk(Db);
        Assert.Equal("1:60", disk["Scene1/moneyCount"]);
        Assert.Equal("3:'{\"needMoney\":0}'", disk["Scene1/Spa1"]);
        Assert.Equal("3:'{\"areaState\":1}'", disk["Scene1/Area1"]);

        // Three refused commits must give one line and the recovery one more, so a disk that stays
        // full does not flood the log. The filter on the path leaves out lines about other stores.
        var lines = Log.Recent.Where(m => m.Contains(s.DatabasePath, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("refuses writes", lines[0], StringComparison.Ordinal);
        Assert.Contains("accepts writes again", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void WhatIsPendingAtACleanCloseIsWrittenAndTheJournalIsFoldedIn()
    {
        using (var s = SqliteKeyValueStore.Open(_folder.Path))
        {
            for (int i = 0; i < 200; i++) s.SetString("k" + i, new string('x', 200));
            s.Commit();
            // Shows that the journal really holds something before the close; otherwise the check
            // after it would prove nothing.
            Assert.True(new FileInfo(Db + "-wal").Length > 0);
            // This write is never committed by the test, so only the store's Dispose can bring it
            // to disk.
            s.SetInt("last", 7);
        }
        // SQLite may delete the journal when the last connection closes, so a missing file is as
        // good as an empty one.
        Assert.True(!File.Exists(Db + "-wal") || new FileInfo(Db + "-wal").Length == 0);
        Assert.Equal("1:7", OnDisk(Db)["last"]);
    }

    [Fact]
    public void DuringPlayTheJournalIsFoldedInOnceItsIntervalHasPassed()
    {
        using var s = SqliteKeyValueStore.Open(_folder.Path);
        for (int i = 0; i < 50; i++) s.SetString("k" + i, new string('x', 200));
        s.Commit();
        Assert.True(new FileInfo(Db + "-wal").Length > 0, "within the interval the journal keeps the commit");

        // The interval is changed on the open store, which makes the next commit due to fold the
        // journal in without any waiting.
        s.checkpointInterval = TimeSpan.Zero;
        s.SetInt("k0", 1);
        s.Commit();
        // A length of 0 asks for more than copying the pages back: the journal file must be
        // truncated too.
        Assert.Equal(0, new FileInfo(Db + "-wal").Length);
        Assert.Equal("1:1", OnDisk(Db)["k0"]);
    }

    [Fact]
    public void ACommitFoldsTheJournalIn_OnlyOnTheStoresOwnInterval()
    {
        using var s = SqliteKeyValueStore.Open(_folder.Path);
        // While commits go only to the journal, the main file keeps its size, so any growth gives
        // away an early fold.
        long before = new FileInfo(Db).Length;
        // Past the 1 000 journal pages after which SQLite would fold it in inside a commit, short of the store's
        // own count of commits.
        for (int i = 0; i < 1200; i++)
        {
            // Each value of 3000 characters takes up most of a 4096-byte page, and each commit
            // appends at least one page, so 1200 commits pass the 1000-page mark.
            s.SetString("k" + i, new string('x', 3000));
            Assert.True(s.Commit());
        }
        Assert.Equal(before, new FileInfo(Db).Length);
        Assert.True(new FileInfo(Db + "-wal").Length > 1000L * 4096);
        // The store's count of commits folds it in and empties it.
        for (int i = 1200; i < SqliteKeyValueStore.CheckpointCommits; i++)
        {
            // The earlier loop made 1200 commits, so this one brings the total to exactly
            // CheckpointCommits, and the last of them must do the folding. Rewriting k0 adds no
            // row, which keeps the final count at 1200.
            s.SetInt("k0", i);
            Assert.True(s.Commit());
        }
        Assert.Equal(0, new FileInfo(Db + "-wal").Length);
        Assert.Equal(1200, OnDisk(Db).Count);
    }

    [Fact]
    public void AJournalLeftByAKillIsFoldedInAtOpen()
    {
        // Holds the copies that play the part of the killed process's folder.
        using var crash = new TempFolder();
        using (var s = SqliteKeyValueStore.Open(_folder.Path))
        {
            for (int i = 0; i < 200; i++) s.SetString("k" + i, new string('x', 200));
            s.Commit();
            // The copies must be taken while the store is open, because closing it would fold the
            // journal in. The shared-memory file is not needed, since SQLite rebuilds it from the
            // journal.
            foreach (var name in new[] { "", "-wal" })
                File.Copy(Db + name, crash.File(SqliteKeyValueStore.FileName + name));
        }
        Assert.True(new FileInfo(crash.File("soakworks.db-wal")).Length > 0);
        using var again = SqliteKeyValueStore.Open(crash.Path);
        // Nothing has been written since the open, so the opening itself must have emptied the
        // journal.
        Assert.Equal(0, new FileInfo(crash.File("soakworks.db-wal")).Length);
        Assert.Equal(200, again.Keys("k").Count);
    }

    [Fact]
    public void OurFilesAreMarkedAndAnOlderUnmarkedSaveIsAdoptedWithItsValues()
    {
        // A database made by plain SQL has 0 for both application_id and user_version, which is
        // what makes it unmarked.
        SqliteStoreTests.RawSql(Db, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
            "INSERT INTO kv VALUES ('Scene1/moneyCount', 1, 4321);");
        using (var s = SqliteKeyValueStore.Open(_folder.Path))
        {
            // Null here means that the file was adopted in place and not moved aside as damaged.
            Assert.Null(s.DamagedBackupPath);
            Assert.Equal(4321, s.GetInt("Scene1/moneyCount"));
        }
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT (SELECT application_id FROM pragma_application_id), (SELECT user_version FROM pragma_user_version);";
        using var r = cmd.ExecuteReader();
        r.Read();
        Assert.Equal(SqliteKeyValueStore.ApplicationId, r.GetInt64(0));
        Assert.Equal(SqliteKeyValueStore.FormatVersion, r.GetInt64(1));
    }

    [Fact]
    public void ASaveOfANewerFormatIsLeftAloneWithOneLine()
    {
        // The file carries the store's own application id, so only the format number, 99, sets it
        // apart from a usable save.
        SqliteStoreTests.RawSql(Db, $"PRAGMA application_id={SqliteKeyValueStore.ApplicationId}; PRAGMA user_version=99;" +
            "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        var before = File.ReadAllBytes(Db);
        var ex = Assert.Throws<SaveUnusableException>(() => SqliteKeyValueStore.Open(_folder.Path));
        Assert.Contains("newer", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
        // Comparing all bytes is strict on purpose: even a switch to WAL mode would change the
        // header of the file.
        Assert.Equal(before, File.ReadAllBytes(Db));
    }

    // Each row as SQL, what the key reads as afterwards, and what the warning says.
    public static TheoryData<string, string, string> UnknownForms => new()
    {
        { "x'0102FF'", "absent", "blob of 3 bytes" },
        { "NULL", "absent", "NULL" },
        { "9999999999", "int 2147483647", "out of range" },
        { "-9999999999", "int -2147483648", "out of range" },
        { "CAST(x'7B2261223A2280FF227D' AS TEXT)", "text", "not valid UTF-8" },
        { "1e300", "absent", "real" },
    };

    [Theory, MemberData(nameof(UnknownForms))]
    public void AValueOfUnknownFormIsKeptExactlyUnderTheBackupKeyBeforeAnythingOverwritesIt(string valueSql, string reads, string warning)
    {
        // The store creates the table, then closes, so that the raw insert below works on a real
        // save that nobody holds open.
        using (var s = SqliteKeyValueStore.Open(_folder.Path)) s.SetInt("other", 1);
        // Kind 1 (integer) for numbers and blobs, 3 (text) for the text.
        int kind = valueSql.StartsWith("CAST", StringComparison.Ordinal) ? 3 : 1;
        SqliteStoreTests.RawSql(Db, $"INSERT INTO kv VALUES ('Scene1/Area2', {kind}, {valueSql});");
        // Taken in quoted form, so the later comparison covers the stored bytes and type, not the
        // value as the store reads it.
        var original = OnDisk(Db)["Scene1/Area2"];
        Log.ClearRecent();

        using (var s = SqliteKeyValueStore.Open(_folder.Path))
        {
            switch (reads)
            {
                case "absent":
                    Assert.False(s.HasKey("Scene1/Area2"));
                    break;
                case "text":
                    // The invalid bytes read as U+FFFD, so the returned string has lost the
                    // original, and only the backup still has it.
                    Assert.Equal("{\"a\":\"\uFFFD\uFFFD\"}", s.GetString("Scene1/Area2"));
                    break;
                default:
                    // The slice drops the leading "int ", so "int 2147483647" gives the number to
                    // expect. A stored 9999999999 is thus read as the nearest int.
                    Assert.Equal(int.Parse(reads[4..], System.Globalization.CultureInfo.InvariantCulture), s.GetInt("Scene1/Area2"));
                    break;
            }
            Assert.Equal(StoreValueKind.Other, s.KindOf("Scene1/Area2.bad"));
            // No Commit has been called yet, so the backup must reach the disk without waiting for
            // one.
            Assert.Equal(original, OnDisk(Db)["Scene1/Area2.bad"]);
            var line = Assert.Single(Log.Recent, m => m.Contains("'Scene1/Area2'", StringComparison.Ordinal));
            Assert.Contains(warning, line, StringComparison.Ordinal);
            Assert.Contains("'Scene1/Area2.bad'", line, StringComparison.Ordinal);

            // The next save overwrites the key, never the backup; a record backup goes past it.
            s.SetString("Scene1/Area2", "{\"areaState\":1}");
            Assert.False(RecordStoreBackupWouldReuse(s));
        }

        using (var s = SqliteKeyValueStore.Open(_folder.Path))
        {
            Assert.Equal("{\"areaState\":1}", s.GetString("Scene1/Area2"));
            Assert.Equal(original, OnDisk(Db)["Scene1/Area2.bad"]);
            // By now the key holds good text, so another open must not make a second backup.
            Assert.DoesNotContain("Scene1/Area2.bad2", s.Keys());
        }
    }

    /// <summary>
    /// A record backup is kept as text, so a backup of kind Text would mean that the raw value had
    /// been replaced or could be taken for one. The raw copy must stay of kind Other.
    /// </summary>
    private static bool RecordStoreBackupWouldReuse(IKeyValueStore s) => s.KindOf("Scene1/Area2.bad") == StoreValueKind.Text;

    [Fact]
    public void AnUnwrittenBadRowIsBackedUpOnceHoweverOftenTheGameStarts()
    {
        using (var s = SqliteKeyValueStore.Open(_folder.Path)) s.SetInt("other", 1);
        SqliteStoreTests.RawSql(Db, "INSERT INTO kv VALUES ('Scene1/Bath1', 7, x'00');");
        // The bad row is never overwritten, so each open meets it again. The second and third must
        // recognise the backup that is already there and add no .bad2.
        for (int i = 0; i < 3; i++) SqliteKeyValueStore.Open(_folder.Path).Dispose();
        // Ordinal order puts capitals before small letters, so "other" comes last.
        Assert.Equal(["Scene1/Bath1", "Scene1/Bath1.bad", "other"], OnDisk(Db).Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AHotRollbackJournalIsRolledBackAndTheGameStarts()
    {
        // Disposing the store writes the 80, which is the value that the rollback must bring back.
        using (var s = SqliteKeyValueStore.Open(_folder.Path)) s.SetInt("Scene1/moneyCount", 80);
        using var crash = new TempFolder();
        var crashDb = crash.File(SqliteKeyValueStore.FileName);

        // A change in the rollback journal mode, cut short after it spilled into the file: copy both then.
        using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Leaving WAL mode makes SQLite use a -journal file. A cache of one page cannot hold
            // 2000 long rows, so changed pages spill into the database before any commit, and only
            // the journal can undo them.
            cmd.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA cache_size=1; BEGIN; UPDATE kv SET value = 5 WHERE key = 'Scene1/moneyCount';" +
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO kv SELECT 'junk' || i, 3, hex(randomblob(200)) FROM n;";
            cmd.ExecuteNonQuery();
            Assert.True(new FileInfo(Db + "-journal").Length > 0);
            File.Copy(Db, crashDb);
            // The copy must keep the name of the database plus "-journal", because SQLite finds a
            // hot journal by that name.
            File.Copy(Db + "-journal", crashDb + "-journal");
            // The copies are already made; this only ends the transaction in the source folder.
            cmd.CommandText = "ROLLBACK;";
            cmd.ExecuteNonQuery();
        }

        using var again = SqliteKeyValueStore.Open(crash.Path);
        Assert.Null(again.DamagedBackupPath);
        // 80 and not 5 shows that the interrupted update was undone; the missing junk rows show
        // the same for the inserts.
        Assert.Equal(80, again.GetInt("Scene1/moneyCount"));
        Assert.Empty(again.Keys("junk"));
    }

    /// <summary>
    /// The first column is added to the database path, so the last case puts a folder where the
    /// journal belongs. The second column picks the entry to make and, except for the link, is also
    /// the word expected in the message.
    /// </summary>
    public static TheoryData<string, string> OddPaths => new()
    {
        { "", "folder" },
        { "", "dangling link" },
        { "", "named pipe" },
        { "-wal", "folder" },
    };

    [Theory, MemberData(nameof(OddPaths))]
    public void AnOddEntryAtTheSavePathIsNamedInOneLineAndLeftAsItIs(string suffix, string what)
    {
        var path = Db + suffix;
        switch (what)
        {
            case "folder":
                // The file inside makes the folder non-empty, so the listing taken below would
                // show it if its content were removed.
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, _folder.File("nowhere.db"));
                break;
            case "named pipe":
                if (!OperatingSystem.IsLinux()) return;
                // Opening a pipe for reading blocks until someone writes to it, so the store has
                // to recognise the entry before it tries to read it, or this test would hang.
                Process.Start("mkfifo", path).WaitForExit();
                break;
        }
        var entries = Directory.GetFileSystemEntries(_folder.Path, "*", SearchOption.AllDirectories).Order().ToArray();

        var ex = Assert.Throws<SaveUnusableException>(() => SqliteKeyValueStore.Open(_folder.Path));
        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
        Assert.Contains(what == "dangling link" ? "does not exist" : what, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
        // The attempt to open may leave a lock file behind, so that name is left out; everything
        // else must match the listing made before.
        Assert.Equal(entries, Directory.GetFileSystemEntries(_folder.Path, "*", SearchOption.AllDirectories).Where(e => !e.EndsWith(".lock", StringComparison.Ordinal)).Order().ToArray());
    }

    [RootlessFact]
    public void AnUnreadableSaveIsNamedInOneLineAndLeftAsItIs()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var s = SqliteKeyValueStore.Open(_folder.Path)) s.SetInt("a", 1);
        // With no permission bits the owner cannot open the file either, unless the process runs
        // as root.
        File.SetUnixFileMode(Db, UnixFileMode.None);
        try
        {
            var ex = Assert.Throws<SaveUnusableException>(() => SqliteKeyValueStore.Open(_folder.Path));
            Assert.Contains(Db, ex.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', ex.Message);
        }
        finally
        {
            // Restored even when an assertion fails; the read of the row after this block needs it
            // too.
            File.SetUnixFileMode(Db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal("1:1", OnDisk(Db)["a"]);
    }
}

/// <summary>A test that means nothing for root, who reads every file whatever its mode.</summary>
public sealed class RootlessFactAttribute : FactAttribute
{
    public RootlessFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped instead of running it.
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root") Skip = "runs as root: file modes do not keep root out";
    }
}
