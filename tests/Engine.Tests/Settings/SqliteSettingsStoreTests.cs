/*
 * Runs the SQLite settings store against real files in a temporary folder that belongs to one
 * test. Most tests write through one store, close it and open a second on the same folder, so the
 * values they check come from the file and not from memory. Execute opens a separate connection to
 * plant foreign tables or rows, MakeDamagedFile builds the broken inputs, and Snapshot captures
 * the bytes of the whole folder. Where messages matter, a LogRecorder is made after the set-up and
 * before the open under test, so it hears only that part.
 */
using Engine.Testing;
using Engine.Settings;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Settings;

/// <summary>What the SQLite store adds: durability at commit, no idle writes, and recovery from damaged files.</summary>
public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File(SqliteSettingsStore.FileName);

    [Fact]
    public void OpenMakesTheFolderAndTheFile()
    {
        var folder = Path.Combine(_folder.Path, "nested", "data");

        // Neither level of the folder exists yet, so Open has to create both.
        using (var store = SqliteSettingsStore.Open(folder))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(Path.Combine(folder, "settings.db"), store.FilePath);
        }

        Assert.True(File.Exists(Path.Combine(folder, "settings.db")));
    }

    [Fact]
    public void ChangesReachTheFileOnlyAtCommitAndDisposeCommits()
    {
        var first = SqliteSettingsStore.Open(_folder.Path);
        first.SetInt("committed", 1);
        first.Commit();
        first.SetInt("pending", 2);

        // Opened while the first store still holds its uncommitted change, so this reader sees
        // just what is in the file: "committed" but not "pending".
        using (var reader = SqliteSettingsStore.Open(_folder.Path))
        {
            Assert.Equal(1, reader.GetInt("committed"));
            Assert.False(reader.HasKey("pending"));
        }

        first.Dispose();
        // A second Dispose must do nothing and must not throw.
        first.Dispose();

        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.Equal(1, reopened.GetInt("committed"));
        Assert.Equal(2, reopened.GetInt("pending"));
    }

    /// <summary>
    /// The cases are those a detour through text or a rounding conversion tends to lose: the sign
    /// of zero, NaN, the infinities, the extremes and subnormal values such as 1e-40.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1e-40f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(16_777_217f)]
    public void FloatsSurviveReopenBitForBit(float value)
    {
        using (var store = SqliteSettingsStore.Open(_folder.Path))
            store.SetFloat("f", value);

        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        // Compares bits because -0f == 0f would hide a lost sign. The fallback 3f is not among the
        // inputs, so a missing key fails as well.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 3f)));
    }

    [Fact]
    public void EveryKindDeletionAndKindChangeSurviveReopen()
    {
        using (var store = SqliteSettingsStore.Open(_folder.Path))
        {
            store.SetInt("int", int.MinValue);
            store.SetString("text", "héllo; 'x'");
            store.SetInt("changes-kind", 3);
            store.SetInt("deleted", 4);
            // Puts the first values in the file, so that the kind change and the deletion below
            // act on stored rows and not merely on pending ones.
            store.Commit();
            store.SetFloat("changes-kind", 2.5f);
            store.DeleteKey("deleted");
        }

        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.Equal(int.MinValue, reopened.GetInt("int"));
        Assert.Equal("héllo; 'x'", reopened.GetString("text"));
        Assert.Equal(2.5f, reopened.GetFloat("changes-kind"));
        // The key now holds a float, so asking for an int gives the fallback and no converted
        // number.
        Assert.Equal(-1, reopened.GetInt("changes-kind", -1));
        Assert.False(reopened.HasKey("deleted"));
    }

    [Fact]
    public void DeleteAllIsDurableAndLaterSetsAreKept()
    {
        using (var store = SqliteSettingsStore.Open(_folder.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Commit();
            // The order matters: "b" is set again after the wipe and must end as 3, while "a" must
            // stay gone. A store that wrote the wipe after the new values would lose both.
            store.DeleteAll();
            store.SetInt("b", 3);
        }

        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(3, reopened.GetInt("b"));
    }

    [Fact]
    public void CommitWithoutARealChangeWritesNothing()
    {
        using var store = SqliteSettingsStore.Open(_folder.Path);
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.Commit();
        // Taken while the store is open, so it covers the files SQLite may keep beside the
        // database as well.
        var before = Snapshot();

        store.Commit();
        // Setting an equal value or deleting an absent key must not count as a change, or the
        // commit below would write.
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.DeleteKey("absent");
        store.Commit();

        Assert.Equal(before, Snapshot());
        // A real change proves that Snapshot can see a write; without it the equality above could
        // pass for nothing.
        store.SetInt("a", 2);
        store.Commit();
        Assert.NotEqual(before, Snapshot());
    }

    /// <summary>
    /// Each name selects a case in MakeDamagedFile.
    /// </summary>
    public static TheoryData<string> DamagedFiles => ["not a database", "truncated", "table with other columns", "view named settings"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideWithOneErrorAndAFreshStoreStarts(string damage)
    {
        // Keeps the damaged bytes from before the open, to compare with the file set aside.
        var original = MakeDamagedFile(damage);
        using var log = new LogRecorder();

        string? report;
        using (var store = SqliteSettingsStore.Open(_folder.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("old"));
            store.SetInt("fresh", 1);
            report = store.OpenReport;
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.db.corrupt-*"));
        Assert.Contains($"set aside as {Path.GetFileName(aside)}", report);
        // The suffix is a date and time in digits with a closing Z, which holds no character that
        // file names forbid.
        Assert.Matches(@"settings\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        // The damaged file is moved whole, so its owner can still try to recover it.
        Assert.Equal(original, File.ReadAllBytes(aside));
        var error = Assert.Single(log.Errors);
        Assert.Contains(DbPath, error);
        Assert.Contains(aside, error);
        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
        // Still one error after the second open: the fresh file is sound and must not be reported.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ADatabaseWithoutOurTableGetsItAndKeepsItsOtherTables()
    {
        // Creates a valid database that merely lacks the settings table, which must not be treated
        // as damage.
        Execute("CREATE TABLE other (x); INSERT INTO other VALUES (7)");
        using var log = new LogRecorder();

        using (var store = SqliteSettingsStore.Open(_folder.Path))
            store.SetInt("a", 1);

        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
        // SQLite integers come back as long, hence 7L.
        Assert.Equal(7L, Execute("SELECT x FROM other"));
        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Fact]
    public void RowsThatAreNotValidValuesAreSkippedWithAWarning()
    {
        using (var store = SqliteSettingsStore.Open(_folder.Path))
            store.SetInt("good", 1);
        // 9999999999 is beyond int.MaxValue (2147483647), and the second row claims to be text but
        // holds a number. Each bad row is dropped alone; "good" must still load.
        Execute("INSERT INTO settings VALUES ('big', 'int', 9999999999), ('wrong', 'text', 5)");
        using var log = new LogRecorder();

        using var reopened = SqliteSettingsStore.Open(_folder.Path);

        Assert.Equal(1, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("big") || reopened.HasKey("wrong"));
        Assert.Contains("skipped 2 rows", Assert.Single(log.Warnings));
        Assert.Empty(log.Errors);
        Assert.Equal("stored values that could not be used (out of range or of the wrong kind) were reset: big, wrong.", reopened.OpenReport);
    }

    [Fact]
    public void AStoreReadAsItWasStoredHasNothingToReport()
    {
        using (var store = SqliteSettingsStore.Open(_folder.Path))
            store.SetInt("gold", 500);

        using var reopened = SqliteSettingsStore.Open(_folder.Path);

        Assert.Null(reopened.OpenReport);
        Assert.Null(reopened.SaveProblem);
    }

    /// <summary>Files over the size limit: junk rows past a small limit, a write-ahead log that carries the file over, and the default limit.</summary>
    public static TheoryData<string> OversizeFiles => ["junk rows", "large write-ahead log", "over the default limit"];

    [Theory]
    [MemberData(nameof(OversizeFiles))]
    public void AFileOverTheSizeLimitIsNotLoaded_ItIsSetAsideAndTheReportSaysWhy(string oversize)
    {
        // 262144 bytes, small enough to exceed quickly with real rows.
        const long SmallLimit = 256 * 1024;
        using (var store = SqliteSettingsStore.Open(_folder.Path))
            store.SetInt("old", 7);
        var limit = SmallLimit;
        switch (oversize)
        {
            case "junk rows":
                // Adds 4000 rows of 100 characters each, at least 400000 bytes against the limit
                // of 262144.
                Execute("WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 4000) " +
                        "INSERT INTO settings SELECT 'junk' || i, 'text', printf('%.100c', 'x') FROM n");
                break;
            case "large write-ahead log":
                // The log alone only equals the limit; together with the database file it goes
                // over, so the check has to add up both.
                File.WriteAllBytes(DbPath + "-wal", new byte[SmallLimit]);
                break;
            default:
                // Sparse: the length is what counts, and nothing past the limit is ever read.
                using (var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
                    file.SetLength(SqliteSettingsStore.MaxFileBytes + 1);
                limit = SqliteSettingsStore.MaxFileBytes;
                break;
        }
        // Length of the main file alone, read before the open moves it.
        var length = new FileInfo(DbPath).Length;
        using var log = new LogRecorder();

        using var reopened = SqliteSettingsStore.Open(_folder.Path, limit);

        Assert.True(reopened.IsPersistent);
        Assert.False(reopened.HasKey("old"));
        // The pattern also matches a log set aside with the database, so names ending in "-wal"
        // are left out.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.db.corrupt-*"), f => !f.EndsWith("-wal"));
        Assert.Equal(length, new FileInfo(aside).Length);
        Assert.StartsWith("the settings file was damaged (it is ", reopened.OpenReport);
        Assert.Contains($"MB, over the limit of {limit / (1024.0 * 1024.0):0.#} MB) and was set aside as {Path.GetFileName(aside)}", reopened.OpenReport);
        Assert.Contains(aside, Assert.Single(log.Errors));
    }

    [Fact]
    public void AnUnusableFolderIsReportedAndValuesStayInMemory()
    {
        // An ordinary file stands where the folder should be, so the folder can be neither made
        // nor used.
        var blocker = _folder.File("a-file");
        File.WriteAllText(blocker, "not a folder");
        using var log = new LogRecorder();

        using var store = SqliteSettingsStore.Open(blocker);
        store.SetInt("a", 1);
        // Must not throw although there is no file to write to; the value stays readable from
        // memory.
        store.Commit();

        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Contains(blocker, Assert.Single(log.Errors));
    }

    /// <summary>
    /// Writes the chosen kind of damage to DbPath and returns the exact bytes on disk. The store or
    /// connection used to build the file is closed before that read, so the bytes are final.
    /// </summary>
    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "not a database":
                File.WriteAllText(DbPath, "These are somebody's notes, not a database at all.\n" + new string('#', 4000));
                break;
            case "truncated":
                using (var store = SqliteSettingsStore.Open(_folder.Path))
                {
                    for (var i = 0; i < 2000; i++)
                        store.SetString("old" + i, new string('v', 100));
                }
                var bytes = File.ReadAllBytes(DbPath);
                // Makes sure the file is over 65536 bytes, so that the half left over still begins
                // like a real database and the damage lies in the missing rest.
                Assert.True(bytes.Length > 16 * 4096);
                File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 2)]);
                break;
            case "table with other columns":
                Execute("CREATE TABLE settings (name TEXT, data BLOB); INSERT INTO settings VALUES ('old', x'00')");
                break;
            case "view named settings":
                Execute("CREATE VIEW settings AS SELECT 'old' AS key, 'int' AS kind, 1 AS value");
                break;
        }
        return File.ReadAllBytes(DbPath);
    }

    /// <summary>
    /// Returns the first column of the first row, or null when the statement yields no rows.
    /// Pooling is off so that disposing the connection really closes the file; a pooled one could
    /// keep it open while a test moves or rewrites it.
    /// </summary>
    private object? Execute(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Sorted because GetFiles promises no order. Names are included with the contents, so an added
    /// or removed file changes the result too.
    /// </summary>
    private string Snapshot() =>
        string.Join("|", Directory.GetFiles(_folder.Path).Order().Select(f => f + ":" + Convert.ToHexString(File.ReadAllBytes(f))));

    public void Dispose() => _folder.Dispose();
}
