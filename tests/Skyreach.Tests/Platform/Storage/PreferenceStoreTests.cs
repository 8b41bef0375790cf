/*
 * Checks that PreferenceStore keeps integer values in a SQLite file and carries on when that file
 * is corrupt, locked, read-only or impossible to create. Most tests open a store on the scope's
 * path, change it, then look again through a reopened store or a separate raw connection, which
 * shows what really reached the disk. A bad file is moved aside under a dated name and a new one
 * started; a held file makes changes wait in a queue; other failures leave the store working in
 * memory. Problems are reported as warnings collected by the scope, and several tests count them
 * exactly.
 */
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Platform.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly StorageScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The fixed clock makes the name of a moved file predictable, which MovedPath relies on.
    /// </summary>
    private PreferenceStore Open() => PreferenceStore.Open(scope.PrefsPath, () => StorageScope.FixedTime);

    /// <summary>
    /// The time stamp must match StorageScope.FixedTime. The suffix is for the number added when
    /// the name is already taken.
    /// </summary>
    private string MovedPath(string suffix = "") => scope.PrefsPath + ".corrupt-20240506-070809" + suffix;

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            store.SetInt("coins", 250);
            store.SetInt("level", 3);
            // Writing a key twice must replace its value, not add a second row; 260 is expected
            // after reopening.
            store.SetInt("coins", 260);
        }

        using var reopened = Open();
        Assert.Equal(260, reopened.GetInt("coins"));
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(["coins", "level"], reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(scope.Warnings());
    }

    [Fact]
    public void Absent_key_reads_zero_or_the_given_default()
    {
        using var store = Open();
        store.SetInt("present", 0);

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(-7, store.GetInt("missing", -7));
        // Reading a missing key with a default must not create it.
        Assert.False(store.HasKey("missing"));
        // A stored zero is a value, not an absence.
        Assert.Equal(0, store.GetInt("present", -7));
        Assert.True(store.HasKey("present"));
    }

    [Fact]
    public void Keys_sharing_a_prefix_are_distinct()
    {
        using (var store = Open())
        {
            store.SetInt("hair", 1);
            store.SetInt("hair1", 2);
            store.SetInt("hair10", 3);
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("hair"));
        Assert.Equal(2, reopened.GetInt("hair1"));
        Assert.Equal(3, reopened.GetInt("hair10"));
        Assert.False(reopened.HasKey("hair2"));
        // Keys are case-sensitive: "hair1" exists but "Hair1" does not.
        Assert.False(reopened.HasKey("Hair1"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Extreme_values_round_trip(int value)
    {
        using (var store = Open()) store.SetInt("v", value);

        using var reopened = Open();
        // The default of 99 is none of the test values, so a lost value cannot pass for a stored
        // one.
        Assert.Equal(value, reopened.GetInt("v", 99));
    }

    [Fact]
    public void Keys_with_quotes_and_semicolons_are_stored_literally()
    {
        // The list includes an empty key, one with outer spaces and one that looks like a SQL
        // parameter; none may be trimmed, rejected or treated as SQL.
        string[] keys = ["it's", "say \"hi\"", "x'); DROP TABLE prefs; --", "a;b", "", " padded ", "ключ", "$key"];
        using (var store = Open())
        {
            for (var i = 0; i < keys.Length; i++) store.SetInt(keys[i], i + 1);
        }

        // Reads the table without the store, because a store that altered keys the same way on
        // writing and reading would pass the check through GetInt alone.
        using (var raw = StorageScope.Raw(scope.PrefsPath))
        using (var cmd = raw.CreateCommand())
        {
            cmd.CommandText = "SELECT key FROM prefs";
            using var reader = cmd.ExecuteReader();
            var stored = new List<string>();
            while (reader.Read()) stored.Add(reader.GetString(0));
            Assert.Equal(keys.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));
        }

        using var reopened = Open();
        for (var i = 0; i < keys.Length; i++) Assert.Equal(i + 1, reopened.GetInt(keys[i]));
    }

    [Fact]
    public void Each_write_is_committed_before_the_store_is_closed()
    {
        using var store = Open();
        store.SetInt("score", 41);
        store.SetInt("score", 42);

        // A second connection sees committed data alone, so finding 42 while the store is still
        // open shows the write did not wait for closing.
        using var raw = StorageScope.Raw(scope.PrefsPath);
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'score'";
        Assert.Equal(42L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        // In write-ahead mode a reader and a writer can use the file together, which is what lets
        // this connection read beside the open store.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// These names select a case in PlantBadFile. A name with no case there would plant nothing,
    /// and the read that follows would fail.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "garbage", "damaged pages", "empty header" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_afresh(string kind)
    {
        PlantBadFile(kind);
        // The bytes are taken before the store opens, to show later that the moved copy is exactly
        // the damaged file.
        var badBytes = File.ReadAllBytes(scope.PrefsPath);

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
            // The new store must accept changes at once, in the same session that found the
            // damage.
            store.SetInt("after", 5);
        }

        Assert.Equal(badBytes, File.ReadAllBytes(MovedPath()));
        var warning = Assert.Single(scope.Warnings());
        Assert.StartsWith($"Saved progress in {scope.PrefsPath} could not be read (", warning);
        Assert.EndsWith($"); it was moved to {MovedPath()} and the game starts afresh.", warning);

        // The fresh file works like any other from now on.
        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("after"));
        // Still a single warning: reopening the new file must not report anything.
        Assert.Single(scope.Warnings());
    }

    private void PlantBadFile(string kind)
    {
        var path = scope.PrefsPath;
        switch (kind)
        {
            case "garbage":
                // The pattern gives 11, 48, 85 and so on, wrapping at 256, so the outcome is the
                // same on every run and the file does not start with SQLite's magic text.
                File.WriteAllBytes(path, Enumerable.Range(0, 3000).Select(i => (byte)(i * 37 + 11)).ToArray());
                break;
            case "damaged pages":
                // A real store with many pages, then one page in the middle overwritten.
                using (var store = PreferenceStore.Open(path))
                    for (var i = 0; i < 2000; i++) store.SetInt("key number " + i, i);
                using (var f = new FileStream(path, FileMode.Open))
                {
                    // Makes sure there are pages on both sides of the one to be overwritten. That
                    // one covers bytes 8192 to 12287, so the header page stays good and the damage
                    // is not at the very start.
                    Assert.True(f.Length > 5 * 4096);
                    f.Position = 2 * 4096;
                    f.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }
                break;
            case "empty header":
                // Right magic text, nothing sensible after it.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, .. new byte[84], .. Enumerable.Repeat((byte)0xFF, 4000)]);
                break;
        }
    }

    /// <summary>
    /// In turn: value has the wrong type, the key column has another name, key is not the primary
    /// key, there is a column too many, and there is no prefs table at all. These are sound
    /// databases, so the schema itself must be checked.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT)")]
    [InlineData("CREATE TABLE prefs(name TEXT PRIMARY KEY, value INTEGER NOT NULL)")]
    [InlineData("CREATE TABLE prefs(key TEXT, value INTEGER NOT NULL)")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL, extra INTEGER)")]
    [InlineData("CREATE TABLE scores(id INTEGER PRIMARY KEY, points INTEGER)")]
    public void A_database_with_the_wrong_schema_is_moved_aside(string create)
    {
        // Must run before Open, which would otherwise create the right table first.
        StorageScope.Execute(scope.PrefsPath, create);

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
            store.SetInt("after", 8);
        }

        Assert.True(File.Exists(MovedPath()));
        var warning = Assert.Single(scope.Warnings());
        Assert.Contains("wrong schema", warning);

        using var reopened = Open();
        Assert.Equal(8, reopened.GetInt("after"));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_replace_the_first_copy()
    {
        File.WriteAllText(scope.PrefsPath, "first bad file, long enough to not be a database at all");
        // Opening is enough to move the bad file aside; closing then frees the path for the second
        // one.
        Open().Dispose();
        File.WriteAllText(scope.PrefsPath, "second bad file, long enough to not be a database at all");
        Open().Dispose();

        Assert.StartsWith("first", File.ReadAllText(MovedPath()));
        // The clock has not moved, so both copies want the same name and the second gets "-2".
        Assert.StartsWith("second", File.ReadAllText(MovedPath("-2")));
    }

    [Fact]
    public void Moving_a_file_aside_takes_its_leftover_companions_along()
    {
        File.WriteAllText(scope.PrefsPath, "main");
        File.WriteAllText(scope.PrefsPath + "-wal", "log");
        File.WriteAllText(scope.PrefsPath + "-shm", "index");

        // Called directly because the contents are plain text, chosen so that each file can be
        // recognised after the move.
        var moved = PreferenceStore.MoveAside(scope.PrefsPath, StorageScope.FixedTime);

        Assert.Equal(MovedPath(), moved);
        // The companions keep their endings after the new name. SQLite finds them by name, so a
        // leftover -wal beside a new prefs.db could be taken for its journal.
        Assert.Equal(["main", "log", "index"], new[] { "", "-wal", "-shm" }.Select(s => File.ReadAllText(moved + s)));
        // Nothing may remain under the old name; a file that does not start with the moved path
        // was left behind.
        Assert.DoesNotContain(Directory.EnumerateFiles(scope.Folder), f => !f.StartsWith(moved, StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_values_outside_int_range_read_as_the_default_and_are_logged_once()
    {
        // 1099511627776 is 2 to the power 40, far above int.MaxValue. SQLite's INTEGER column does
        // not force the type, so 'abc' is kept as text and 1.5 as a real.
        StorageScope.Execute(scope.PrefsPath,
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)",
            "INSERT INTO prefs VALUES ('huge', 1099511627776), ('text', 'abc'), ('half', 1.5), ('fine', 7)");

        using var store = Open();
        // Three rounds of reading three bad keys must still leave three warnings, not nine.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(-1, store.GetInt("huge", -1));
            Assert.Equal(-1, store.GetInt("text", -1));
            Assert.Equal(-1, store.GetInt("half", -1));
        }
        Assert.Equal(7, store.GetInt("fine"));

        var warnings = scope.Warnings();
        Assert.Equal(3, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'huge'"));
        Assert.Single(warnings, w => w.Contains("'text'"));
        Assert.Single(warnings, w => w.Contains("'half'"));
        // A few bad values do not condemn the file: 'fine' still reads as 7, and nothing is moved
        // aside.
        Assert.False(File.Exists(MovedPath()));

        // Writing the key again replaces the bad value for good.
        store.SetInt("huge", 12);
        using var raw = StorageScope.Raw(scope.PrefsPath);
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'huge'";
        Assert.Equal(12L, cmd.ExecuteScalar());
    }

    [Fact]
    public void A_saved_key_or_value_quoted_in_a_warning_carries_no_control_characters()
    {
        // char(27) is escape, char(10) a line break and char(7) the bell. The text value is what
        // makes the row bad, and that makes the warning quote both key and value.
        StorageScope.Execute(scope.PrefsPath,
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)",
            "INSERT INTO prefs VALUES ('coins' || char(27) || '[2J' || char(10) || 'warning: forged', 'x' || char(7))");

        using var store = Open();

        // The warning is already there after opening, before any key is read.
        var warning = Assert.Single(scope.Warnings());
        Assert.DoesNotContain(warning, char.IsControl);
        Assert.Contains(@"'coins\u001B[2J\nwarning: forged'", warning);
        Assert.Contains(@"(x\u0007)", warning);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_falls_back_to_memory_with_a_warning()
    {
        // A plain file where the folder should be blocks it even for a privileged user.
        File.WriteAllText(scope.File("blocker"), "");
        var path = Path.Combine(scope.File("blocker"), "sub", "prefs.db");

        using var store = PreferenceStore.Open(path);
        store.SetInt("coins", 3);

        // The value can be read back in this session, but IsPersistent tells the caller that it
        // will be lost.
        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.GetInt("coins"));
        var warning = Assert.Single(scope.Warnings());
        Assert.Contains("nothing is saved", warning);
    }

    [Fact]
    public void A_store_in_memory_keeps_values_without_a_file()
    {
        using var store = PreferenceStore.OpenInMemory();
        store.SetInt("a", 1);

        // A null FilePath marks a store that was never meant to have a file; no warning is
        // involved.
        Assert.Null(store.FilePath);
        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(scope.Folder));
    }

    [Fact]
    public void Writing_after_dispose_is_an_error()
    {
        var store = Open();
        // The using form is left out so that the store can be used after it is closed.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
    }

    /// <summary>
    /// Reads a value past the store, straight from the file. Gives null when the key is absent or
    /// its value is not an integer.
    /// </summary>
    private long? RawValue(string key)
    {
        using var raw = StorageScope.Raw(scope.PrefsPath);
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as long?;
    }

    /// <summary>Another program holding the file's write lock, as a database browser with a change under way does.</summary>
    private Microsoft.Data.Sqlite.SqliteConnection HoldFile()
    {
        var other = StorageScope.Raw(scope.PrefsPath);
        using var cmd = other.CreateCommand();
        // IMMEDIATE takes the write lock straight away, whereas a plain BEGIN would wait for the
        // first write. Readers are not shut out. The caller owns the returned connection and must
        // dispose it to let the lock go.
        cmd.CommandText = "BEGIN IMMEDIATE";
        cmd.ExecuteNonQuery();
        return other;
    }

    [Fact]
    public void Changes_made_while_another_program_holds_the_file_wait_without_blocking_and_are_written_once_it_lets_go()
    {
        using var store = Open();
        // This write succeeds and is the first of the two counted in FileWritesOnCaller below.
        store.SetInt("coins", 1);
        var other = HoldFile();

        store.SetInt("coins", 2);
        store.SetInt("level", 3);
        // Fifty changes to one key take one place in the queue, where the newest value replaces
        // the one before. With "coins" and "level" that makes three unsaved, not 52.
        for (var i = 0; i < 50; i++) store.SetInt("frame", i);

        // Only the first change tried the file; the rest joined the queue at once, and saving stays on.
        Assert.Equal(2, store.FileWritesOnCaller);
        Assert.Equal(3, store.UnsavedCount);
        Assert.True(store.IsPersistent);
        // Reads must give the waiting value, although the file still holds 1.
        Assert.Equal(2, store.GetInt("coins"));
        Assert.Contains("held by another program", Assert.Single(scope.Warnings()));

        other.Dispose();
        // The background task writes them without another call from the game.
        Assert.True(store.WaitUntilSaved(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, store.UnsavedCount);
        // "frame" ends at 49, the last value set. A missing row would show as -1.
        Assert.Equal([2L, 3L, 49L], new[] { "coins", "level", "frame" }.Select(k => RawValue(k) ?? -1));

        // With the file free again, a change is committed before SetInt returns.
        store.SetInt("coins", 4);
        Assert.Equal(4L, RawValue("coins"));
        // The whole episode gives one warning: neither the catching up nor the later write adds
        // another.
        Assert.Single(scope.Warnings());
    }

    [Fact]
    public void Closing_while_the_file_is_still_held_gives_up_with_a_warning_naming_what_was_not_written()
    {
        var store = Open();
        store.SetInt("coins", 1);
        using (HoldFile())
        {
            store.SetInt("coins", 2);
            // The lock is held until after Dispose returns, so closing has to stop trying by
            // itself; waiting for the lock without a limit would hang here.
            store.Dispose();
        }

        // The file keeps the last value that was committed before the lock was taken.
        Assert.Equal(1L, RawValue("coins"));
        Assert.Contains(scope.Warnings(), w => w.Contains("1 changes were not written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_can_only_be_read_gives_its_values_and_keeps_changes_in_memory()
    {
        // The first store is closed before the block is set up, so both values are in the main
        // file and no journal is needed to read them.
        using (var store = Open())
        {
            store.SetInt("coins", 250);
            store.SetInt("level", 3);
        }
        // The journal files cannot be made beside it, as in a read-only folder (directories in their place stop
        // even a user whom permissions do not).
        Directory.CreateDirectory(scope.PrefsPath + "-wal");
        Directory.CreateDirectory(scope.PrefsPath + "-shm");

        using (var store = Open())
        {
            Assert.Equal(250, store.GetInt("coins"));
            Assert.Equal(3, store.GetInt("level"));
            // The saved values are available, yet the store must say that it cannot keep changes.
            Assert.False(store.IsPersistent);
            store.SetInt("coins", 300);
            Assert.Equal(300, store.GetInt("coins"));
        }
        var warning = Assert.Single(scope.Warnings());
        Assert.Contains("can only be read", warning);
        // A file that cannot be written is not corrupt. Moving it aside would take the player's
        // saved values away.
        Assert.False(File.Exists(MovedPath()));

        // The file is as it was: nothing moved aside, nothing of this session written.
        Directory.Delete(scope.PrefsPath + "-wal");
        Directory.Delete(scope.PrefsPath + "-shm");
        // With the obstacles gone the same file opens normally: 250 is back, the 300 from the
        // blocked session is lost, and saving works again.
        using var reopened = Open();
        Assert.Equal(250, reopened.GetInt("coins"));
        Assert.True(reopened.IsPersistent);
    }
}
