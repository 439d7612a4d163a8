/*
 * Follows SqliteKeyValueStore through whole lives on real files: write, close and reopen, copies
 * taken from a running store, a second instance on the same folder, and damaged files that are
 * moved aside. WriteSample and AssertSample form a pair used around a reopen, and MakeDamaged
 * prepares the file for each damage case. Backup names carry the time, so those tests pass a
 * manual clock to know the name in advance. A folder can be opened again only after its store is
 * disposed.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Time;

namespace Soakworks.Engine.Tests.Storage;

[Collection(ProcessLogCollection.Name)]
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Covers integer, float and text values, an overwrite and a delete. AssertSample expects the
    /// outcome, for example 1300 and not 1234, so the two must change together.
    /// </summary>
    private static void WriteSample(IKeyValueStore s)
    {
        s.SetInt("Scene1/moneyCount", 1234);
        s.SetFloat("volume", 0.75f);
        s.SetString("Scene1/Spa3", "{\"facilityState\":1,\"needStuff\":2,\"needMoney\":0,\"moneyObjStates\":[true,false]}");
        s.SetString("mapName", "Scene2");
        s.SetInt("Scene1/moneyCount", 1300);
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
    }

    private static void AssertSample(IKeyValueStore s)
    {
        Assert.Equal(1300, s.GetInt("Scene1/moneyCount"));
        Assert.Equal(0.75f, s.GetFloat("volume"));
        Assert.Equal("{\"facilityState\":1,\"needStuff\":2,\"needMoney\":0,\"moneyObjStates\":[true,false]}", s.GetString("Scene1/Spa3"));
        Assert.Equal("Scene2", s.GetString("mapName"));
        Assert.False(s.HasKey("gone"));
    }

    [Fact]
    public void RunsInWalWithNormalSyncAndKeepsValuesAcrossReopen()
    {
        using (var s = SqliteKeyValueStore.Open(_folder.Path))
        {
            Assert.Equal("wal", s.JournalMode);
            // SQLite reports the level as a number, and 1 stands for NORMAL.
            Assert.Equal("1", s.SynchronousLevel);
            // No commit follows, so the reopened store can find these values only if closing wrote
            // them.
            WriteSample(s);
        }
        using var again = SqliteKeyValueStore.Open(_folder.Path);
        AssertSample(again);
        Assert.Null(again.DamagedBackupPath);
    }

    [Fact]
    public void WhatAKilledProcessLeavesOnDiskHoldsEveryWrite()
    {
        // The files as they are on disk while the writer is still running and has closed nothing: exactly what a
        // kill -9 leaves behind after the frame's commit. No checkpoint, no close, no flush happened.
        using var crash = new TempFolder();
        using (var s = SqliteKeyValueStore.Open(_folder.Path))
        {
            WriteSample(s);
            s.Commit();
            foreach (var name in new[] { SqliteKeyValueStore.FileName, SqliteKeyValueStore.FileName + "-wal" })
            {
                if (File.Exists(_folder.File(name))) File.Copy(_folder.File(name), crash.File(name));
            }
            // Without a journal in the copy, the test would no longer show that the reopened store
            // replays it.
            Assert.True(File.Exists(crash.File(SqliteKeyValueStore.FileName + "-wal")), "writes should sit in the journal");
        }
        using var reopened = SqliteKeyValueStore.Open(crash.Path);
        AssertSample(reopened);
    }

    [Fact]
    public void ASecondInstanceIsRefusedAndWritesNothing()
    {
        using var first = SqliteKeyValueStore.Open(_folder.Path);
        first.SetInt("Scene1/moneyCount", 80);
        first.Commit();
        // Taken after the commit, so nothing the first store still has to write can explain a
        // later difference.
        var before = DiskImage();

        var ex = Assert.Throws<SaveInUseException>(() => SqliteKeyValueStore.Open(_folder.Path));
        Assert.Contains("in use", ex.Message, StringComparison.Ordinal);
        Assert.Contains(_folder.Path, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Equal(before, DiskImage());

        // The first one carries on undisturbed, and the folder is free once it closes.
        first.SetInt("Scene1/moneyCount", 81);
        // The using declaration disposes the store once more at the end of the test, so a second
        // Dispose must do no harm.
        first.Dispose();
        using var second = SqliteKeyValueStore.Open(_folder.Path);
        Assert.Equal(81, second.GetInt("Scene1/moneyCount"));
    }

    /// <summary>
    /// Joins the database and its journal into one string that can be compared at once. A missing
    /// file adds nothing, so a file that appears or vanishes changes the image just as altered
    /// bytes do.
    /// </summary>
    private string DiskImage()
    {
        var sb = new StringBuilder();
        foreach (var name in new[] { SqliteKeyValueStore.FileName, SqliteKeyValueStore.FileName + "-wal" })
        {
            var path = _folder.File(name);
            if (File.Exists(path)) sb.Append(name).Append(':').Append(Convert.ToBase64String(File.ReadAllBytes(path))).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Each label selects a branch in MakeDamaged; one without a branch of its own would end up as
    /// a scrambled table page.
    /// </summary>
    public static TheoryData<string> DamageCases => new()
    {
        "text file",
        "header overwritten",
        "table page scrambled",
        "foreign table shape",
        "another program's application id",
        "another program's tables",
        "cut short inside a page",
    };

    [Theory, MemberData(nameof(DamageCases))]
    public void ADamagedFileIsMovedAsideWholeAndAFreshStoreStarts(string damage)
    {
        var db = _folder.File(SqliteKeyValueStore.FileName);
        MakeDamaged(db, damage);
        // Read before the open, because afterwards a fresh database stands at this path.
        var original = File.ReadAllBytes(db);
        Log.ClearRecent();

        var clock = new ManualWallClock(new DateTime(2024, 5, 6, 7, 8, 9));
        using (var s = SqliteKeyValueStore.Open(_folder.Path, clock))
        {
            // The clock's 2024-05-06 07:08:09 becomes the suffix 20240506-070809.
            var backup = db + ".damaged-20240506-070809";
            Assert.Equal(backup, s.DamagedBackupPath);
            Assert.Equal(original, File.ReadAllBytes(backup));
            Assert.Contains(Log.Recent, m => m.Contains(backup, StringComparison.Ordinal) && m.Contains("fresh save", StringComparison.Ordinal));

            Assert.Empty(s.Keys());
            s.SetInt("Scene1/moneyCount", 80);
        }

        // The fresh store is sound: it reopens without another backup.
        using var again = SqliteKeyValueStore.Open(_folder.Path, clock);
        Assert.Null(again.DamagedBackupPath);
        Assert.Equal(80, again.GetInt("Scene1/moneyCount"));
        // Exactly one backup may exist after two opens. Journal and shared-memory files moved
        // along with it are filtered out, as they do not count as backups of their own.
        Assert.Equal(new[] { "soakworks.db.damaged-20240506-070809" },
            Directory.GetFiles(_folder.Path, "*.damaged-*").Select(Path.GetFileName).Where(n => !n!.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABackupNeverOverwritesAnEarlierOneOfTheSameSecond()
    {
        var db = _folder.File(SqliteKeyValueStore.FileName);
        // The clock stands still, so both backups ask for the same name, and the second has to
        // take the suffix -2.
        var clock = new ManualWallClock(new DateTime(2024, 5, 6, 7, 8, 9));
        File.WriteAllText(db, "first broken file");
        // SQLite pairs a journal with its database by name, so the journal must move under the
        // matching backup name and not stay beside the fresh file.
        File.WriteAllText(db + "-wal", "its journal");
        SqliteKeyValueStore.Open(_folder.Path, clock).Dispose();
        File.WriteAllText(db, "second broken file");
        using var s = SqliteKeyValueStore.Open(_folder.Path, clock);

        Assert.Equal("first broken file", File.ReadAllText(db + ".damaged-20240506-070809"));
        Assert.Equal("its journal", File.ReadAllText(db + ".damaged-20240506-070809-wal"));
        Assert.Equal("second broken file", File.ReadAllText(db + ".damaged-20240506-070809-2"));
    }

    private static void MakeDamaged(string db, string damage)
    {
        switch (damage)
        {
            case "text file":
                File.WriteAllText(db, "this is a note, not a save\n");
                return;
            case "foreign table shape":
                RawSql(db, "CREATE TABLE kv (name TEXT, data BLOB); INSERT INTO kv VALUES ('x', x'00');");
                return;
            case "another program's application id":
                RawSql(db, "PRAGMA application_id=1234; CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
                return;
            case "another program's tables":
                RawSql(db, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('mine');");
                return;
        }

        // A real save with enough rows to span several pages, closed cleanly, then damaged on disk.
        using (var s = SqliteKeyValueStore.Open(Path.GetDirectoryName(db)!))
        {
            // 400 values of 100 characters are 40,000 bytes, at least ten pages of 4096 bytes, so
            // the third page, which is scrambled below, exists.
            for (int i = 0; i < 400; i++) s.SetString("Scene1/Key" + i, new string('x', 100));
        }
        using var f = new FileStream(db, FileMode.Open, FileAccess.ReadWrite);
        if (damage == "cut short inside a page")
        {
            // Taking off 100 bytes, less than one page, leaves a length that is no whole number of
            // pages.
            f.SetLength(f.Length - 100);
            return;
        }
        // The pattern is fixed, not random, so a failure can be repeated. The cast keeps the low
        // byte: index 7 gives 270, stored as 14.
        var junk = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray();
        // Either the 100-byte header at the start of the file is overwritten, or one whole page
        // from offset 8192, which leaves the header and the first two pages intact.
        f.Position = damage == "header overwritten" ? 0 : 4096 * 2;
        f.Write(junk, 0, damage == "header overwritten" ? 100 : 4096);
    }

    internal static void RawSql(string db, string sql)
    {
        // Pooling is off so that the file is closed on return; a pooled connection could keep it
        // open while the store opens or moves it.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
