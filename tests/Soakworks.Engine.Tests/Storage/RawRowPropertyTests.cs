using CsCheck;
using Microsoft.Data.Sqlite;
using Soakworks.Engine.Storage;

namespace Soakworks.Engine.Tests.Storage;

/// <summary>
/// Rows of any kind and value a damaged or hand-edited file can hold, written straight into the table. Opening
/// never throws; every row either reads as what it holds or is kept, byte for byte, under a backup key; a second
/// open adds nothing; and the game's next writes to every key leave the backups as they were.
/// </summary>
public sealed class RawRowPropertyTests
{
    private static readonly Gen<string> Key = Gen.OneOf<string>("Scene1/moneyCount", "Scene1/Spa1", "Scene1/Floor1", "mapName", "Scene1/Spa1.bad", "Scene1/Floor1.bad2", "x");
    private static readonly Gen<string> Kind = Gen.OneOf<string>("1", "2", "3", "0", "4", "-1", "'1'", "'one'", "2.5", "x'01'");
    private static readonly Gen<string> Value = Gen.OneOf(
        Gen.Int.Select(static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(static v => double.IsFinite(v) ? v.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e308"),
        Gen.OneOf<string>("NULL", "''", "'Scene2'", "'{\"areaState\":1}'", "1e300", "-1e300", "3.4e38", "9223372036854775807"),
        Gen.Byte.Array[0, 12].Select(static b => "x'" + Convert.ToHexString(b) + "'"),
        Gen.Byte.Array[1, 12].Select(static b => "CAST(x'" + Convert.ToHexString(b) + "' AS TEXT)"));

    private static readonly Gen<(string key, string kind, string value)[]> Rows =
        Gen.Select(Key, Kind, Value).Array[0, 8];

    [Fact]
    public void AnyRowIsReadOrKeptExactly_AndNothingOverwritesTheKeptCopy()
    {
        Rows.Sample(static rows =>
        {
            using var folder = new TempFolder();
            var db = folder.File(SqliteKeyValueStore.FileName);
            SqliteKeyValueStore.Open(folder.Path).Dispose();
            foreach (var (key, kind, value) in rows)
                SqliteStoreTests.RawSql(db, $"INSERT OR REPLACE INTO kv VALUES ('{key}', {kind}, {value});");
            var original = Raw(db);

            using (var s = SqliteKeyValueStore.Open(folder.Path))
            {
                var now = Raw(db);
                foreach (var (key, row) in original)
                {
                    if (s.KindOf(key) is StoreValueKind.Int or StoreValueKind.Float or StoreValueKind.Text) continue;
                    // Unread: a copy of exactly this row lives under one of its backup keys (or it is one).
                    Assert.True(IsBackup(key) || now.Any(r => r.Key.StartsWith(key + ".bad", StringComparison.Ordinal) && r.Value == row),
                        $"{key} = {row} is neither read nor kept");
                }
                foreach (var (key, row) in original)
                    if (!IsBackup(key) && !s.HasKey(key + ".bad") && s.KindOf(key) == StoreValueKind.Text && row.StartsWith("text:", StringComparison.Ordinal))
                        Assert.Equal(row, Quote(s.GetString(key)));
            }
            var afterOpen = Raw(db);
            SqliteKeyValueStore.Open(folder.Path).Dispose();
            Assert.Equal(afterOpen, Raw(db));

            using (var s = SqliteKeyValueStore.Open(folder.Path))
            {
                foreach (var key in original.Keys)
                    if (!IsBackup(key)) s.SetString(key, "{\"rewritten\":true}");
            }
            var final = Raw(db);
            foreach (var (key, row) in afterOpen)
                if (IsBackup(key) && !original.ContainsKey(key)) Assert.Equal(row, final[key]);
        }, iter: 100, threads: 1);
    }

    private static bool IsBackup(string key) => key.Contains(".bad", StringComparison.Ordinal);

    private static string Quote(string text) => "text:" + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(text)) + ":3";

    /// <summary>Every row as SQLite holds it: type, exact bytes (hex) and kind.</summary>
    private static Dictionary<string, string> Raw(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, typeof(value) || ':' || hex(CAST(value AS BLOB)) || ':' || quote(kind) FROM kv;";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
        return rows;
    }
}
