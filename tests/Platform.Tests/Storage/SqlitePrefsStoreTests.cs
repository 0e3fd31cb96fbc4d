/*
 * Checks that a SQLite preference store keeps its values across reopening, and that a file it
 * cannot use is renamed aside and replaced by a working one. Tests write through one store,
 * dispose it, then open a second on the same path, so that what they read has come from disk. The
 * shared log sink shows whether a recovery was reported: sound files must leave it empty, damaged
 * ones must add one error. xUnit builds a new instance for each test case, so the folder and the
 * log start empty. The private Write helpers plant the damaged files and return their bytes for
 * comparison.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace SkyCrowd.Platform.Tests;

public sealed class SqlitePrefsStoreTests : IDisposable
{
    /// <summary>
    /// Has a zero offset, so the suffix of a moved file is predictable: 20310405-060708.
    /// </summary>
    private static readonly DateTimeOffset FixedNow = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);

    private readonly ScratchFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly Logger _logger;

    public SqlitePrefsStoreTests()
    {
        _logger = new Logger(_log);
    }

    private string DbPath => _folder.File(SqlitePrefsStore.DefaultFileName);

    public void Dispose()
    {
        _logger.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void ValuesOfEveryKindSurviveReopeningTheFile()
    {
        float[] floats = { 0f, -1.25f, float.MaxValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN };
        int[] ints = { 0, -1, int.MinValue, int.MaxValue };
        // "1e308" is text that looks like a number; it would come back altered if the database
        // converted it to a numeric value.
        string[] texts = { "", "1e308", "ünï 😀", new string('x', 10_000), "line\nbreak" };
        using (var store = new SqlitePrefsStore(DbPath, _logger))
        {
            for (var i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
            for (var i = 0; i < ints.Length; i++) store.SetInt("i" + i, ints[i]);
            for (var i = 0; i < texts.Length; i++) store.SetString("s" + i, texts[i]);
            // Writing the same key with another kind must replace both value and kind, so the
            // later integer lookup has to fail.
            store.SetInt("overwritten", 1);
            store.SetString("overwritten", "two");
        }

        using var reopened = new SqlitePrefsStore(DbPath, _logger);
        for (var i = 0; i < floats.Length; i++)
        {
            Assert.True(reopened.TryGetFloat("f" + i, out var value));
            // Comparing raw bits also demands the exact NaN pattern and the sign of zero, which
            // float equality would let differ.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(value));
        }

        for (var i = 0; i < ints.Length; i++)
        {
            Assert.True(reopened.TryGetInt("i" + i, out var value));
            Assert.Equal(ints[i], value);
        }

        for (var i = 0; i < texts.Length; i++)
        {
            Assert.True(reopened.TryGetString("s" + i, out var value));
            Assert.Equal(texts[i], value);
        }

        Assert.False(reopened.TryGetInt("overwritten", out _));
        Assert.True(reopened.TryGetString("overwritten", out var overwritten));
        Assert.Equal("two", overwritten);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void DeletesSurviveReopeningAndTheFileUsesWalWithSmallPages()
    {
        using (var store = new SqlitePrefsStore(DbPath, _logger))
        {
            store.SetInt("kept", 1);
            store.SetInt("deleted", 2);
            store.DeleteKey("deleted");
            store.Save();
        }

        // Header bytes 16-17 hold the page size (small pages keep writes cheap); 18 and 19 are 2 in WAL mode.
        var header = File.ReadAllBytes(DbPath)[..20];
        // The page size is stored high byte first, so 4, 0 reads as 4 * 256 + 0 = 1024 bytes.
        Assert.Equal(new byte[] { 4, 0, 2, 2 }, header[16..20]);

        using (var store = new SqlitePrefsStore(DbPath, _logger))
        {
            Assert.True(store.HasKey("kept"));
            Assert.False(store.HasKey("deleted"));
            // No Save follows, so the emptying must reach the disk through DeleteAll or Dispose
            // alone.
            store.DeleteAll();
        }

        using var reopened = new SqlitePrefsStore(DbPath, _logger);
        Assert.False(reopened.HasKey("kept"));
    }

    /// <summary>A way a settings file gets damaged; it writes the damaged file and returns its bytes.</summary>
    public sealed record Damage(string Name, Func<SqlitePrefsStoreTests, byte[]> Write)
    {
        /// <summary>
        /// Replaces the record's generated text, so a test case is shown by its name without the
        /// delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Member data is static and has no test instance, so each delegate takes one; the theory
    /// passes itself, and the damage lands in its own scratch folder.
    /// </summary>
    public static TheoryData<Damage> Damages => new()
    {
        new("garbage", t => t.WriteGarbage()),
        new("truncated", t => t.WriteTruncated()),
        new("foreign table", t => t.WriteForeignTable()),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsMovedAsideAndAFreshStoreStarts(Damage damage)
    {
        var original = damage.Write(this);

        using (var store = new SqlitePrefsStore(DbPath, _logger, new FixedClock(FixedNow)))
        {
            Assert.False(store.HasKey("money"));
            store.SetString("money", "5");
        }

        var movedAside = DbPath + ".corrupt-20310405-060708";
        Assert.Equal(original, File.ReadAllBytes(movedAside));
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(movedAside, error.Text);
        Assert.Contains(DbPath, error.Text);

        using var reopened = new SqlitePrefsStore(DbPath, _logger);
        Assert.True(reopened.TryGetString("money", out var money));
        Assert.Equal("5", money);
        // Counts entries of all levels, so neither using the fresh store nor reopening it may log
        // anything beyond the one error.
        Assert.Single(_log.Entries);
    }

    /// <summary>Schemas this store never makes, each built by its own statement on an otherwise sound file.</summary>
    public static TheoryData<string, string> ForeignSchemas => new()
    {
        { "a prefs table without a unique key", "CREATE TABLE prefs (key TEXT, kind INTEGER, value)" },
        { "a view where the table belongs", "CREATE TABLE real_prefs (key TEXT PRIMARY KEY, kind INTEGER, value); CREATE VIEW prefs AS SELECT * FROM real_prefs" },
        { "a trigger on the table", "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value); CREATE TRIGGER wipe AFTER INSERT ON prefs BEGIN DELETE FROM prefs; END" },
        { "an index named prefs", "CREATE TABLE other (a); CREATE INDEX prefs ON other (a)" },
    };

    [Theory]
    [MemberData(nameof(ForeignSchemas))]
    public void AFileWithAForeignSchemaIsMovedAsideByteForByte(string schema, string sql)
    {
        // With pooling on, the closed connection would keep its file handle open, which could get
        // in the way of reading or renaming the file.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        var original = File.ReadAllBytes(DbPath);
        using (var store = new SqlitePrefsStore(DbPath, _logger, new FixedClock(FixedNow)))
        {
            store.SetInt("level", 3);
            // The second write must replace the first. This depends on a unique key and on no
            // trigger wiping the row, so it shows that the replacement file has the store's own
            // schema.
            store.SetInt("level", 4);
            Assert.True(store.TryGetInt("level", out var level));
            Assert.Equal(4, level);
        }

        var aside = DbPath + ".corrupt-20310405-060708";
        Assert.True(File.Exists(aside), schema + " was not moved aside");
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(DbPath, Assert.Single(_log.Entries, e => e.Level == LogLevel.Error).Text);
        using var reopened = new SqlitePrefsStore(DbPath, _logger);
        Assert.Single(_log.Entries);
    }

    /// <summary>
    /// Uniqueness may come from a UNIQUE constraint instead of a primary key. The empty log shows
    /// the file was used in place, since moving it aside would have logged an error.
    /// </summary>
    [Fact]
    public void AUniqueIndexOnTheKeyIsASoundSchema()
    {
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE prefs (key TEXT NOT NULL UNIQUE, kind INTEGER NOT NULL, value)";
            command.ExecuteNonQuery();
        }

        using var store = new SqlitePrefsStore(DbPath, _logger);
        store.SetInt("level", 3);
        store.SetInt("level", 4);
        Assert.True(store.TryGetInt("level", out var level));
        Assert.Equal(4, level);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TheWalCompanionsOfAGarbageFileMoveWithIt()
    {
        WriteGarbage();
        new SqlitePrefsStore(DbPath, _logger, new FixedClock(FixedNow)).Dispose();

        // The companion suffix stays last, after the time stamp, because SQLite finds a
        // write-ahead log by adding "-wal" to the full database name.
        var movedAside = DbPath + ".corrupt-20310405-060708";
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(movedAside + "-wal"));
        Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(movedAside + "-shm"));
    }

    [Fact]
    public void ASecondDamageInTheSameSecondKeepsTheFirstCopy()
    {
        File.WriteAllText(DbPath, "first garbage, long enough to be read as a header by the database engine");
        new SqlitePrefsStore(DbPath, _logger, new FixedClock(FixedNow)).Dispose();
        // Overwrites the fresh database left by the first recovery. The clock has not moved, so
        // the second copy wants the same name and must take "-2" instead of replacing the first.
        File.WriteAllText(DbPath, "second garbage, long enough to be read as a header by the database engine");
        new SqlitePrefsStore(DbPath, _logger, new FixedClock(FixedNow)).Dispose();

        // The file system promises no order, so the names are sorted; the shorter name comes
        // before the one with "-2".
        var names = Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "prefs.db.corrupt-20310405-060708", "prefs.db.corrupt-20310405-060708-2" }, names);
        Assert.StartsWith("first", File.ReadAllText(_folder.File(names[0]!)));
    }

    [Fact]
    public void TheMovedAsideNameCarriesTheCurrentUtcTime()
    {
        File.WriteAllText(DbPath, "this is not a database, and it is long enough to prove it");
        // The stamp has whole seconds only: a move at 12:00:00.9 is stamped 12:00:00, which would
        // fall before an exact start time. One second of slack covers that.
        var before = DateTime.UtcNow.AddSeconds(-1);
        new SqlitePrefsStore(DbPath, _logger).Dispose();
        var after = DateTime.UtcNow;

        var name = Path.GetFileName(Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*")));
        var match = Regex.Match(name, @"^prefs\.db\.corrupt-(\d{8}-\d{6})$");
        Assert.True(match.Success, name);
        // Both styles are needed: the first reads the text as UTC, the second stops the result
        // being converted to local time, which would shift it against the UTC bounds.
        var stamp = DateTime.ParseExact(match.Groups[1].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        Assert.InRange(stamp, before, after);
    }

    private byte[] WriteGarbage()
    {
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on each run, so the outcome cannot vary with the
        // data.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);
        // The two companions differ in content, so a test can tell which one ended up under which
        // name.
        File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });
        File.WriteAllBytes(DbPath + "-shm", new byte[] { 4, 5, 6 });
        return File.ReadAllBytes(DbPath);
    }

    private byte[] WriteTruncated()
    {
        using (var store = new SqlitePrefsStore(DbPath, _logger))
        {
            for (var i = 0; i < 400; i++)
            {
                // 400 values of 200 letters make at least 80,000 bytes, well above the 32,768
                // checked below.
                store.SetString("key" + i, new string((char)('a' + i % 26), 200));
            }
        }

        var whole = File.ReadAllBytes(DbPath);
        Assert.True(whole.Length > 8 * 4096, "the database should span many pages");
        // The first half keeps the SQLite signature, so unlike random garbage this file cannot be
        // told from a sound one by its opening bytes.
        File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
        return File.ReadAllBytes(DbPath);
    }

    private byte[] WriteForeignTable()
    {
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // A valid database whose table has the expected name but lacks the key, kind and value
            // columns, so only a look at the schema reveals the mismatch.
            command.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB)";
            command.ExecuteNonQuery();
        }

        return File.ReadAllBytes(DbPath);
    }

    /// <summary>
    /// Within this class the name means this time provider, not the step clock that the scene
    /// helpers pass to their hosts.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
