using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Storage;

/// <summary>Saved progress: whole numbers under text keys, kept in an SQLite file and read from memory.</summary>
/// <remarks>
/// Every write is committed at once while the file is free; while another program holds it, changes wait and a
/// background task writes them as soon as it lets go. A bad file never stops the game: it is moved aside and the
/// store starts empty; a file that can only be read gives its values and keeps this session's changes in memory.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    private const string CreateTableSql = "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)";
    private const int NamedBadValues = 5;

    /// <summary>Seconds the checks at opening wait for a file another program holds (SQLite's default is 30).</summary>
    private const int OpenWaitSeconds = 2;

    private static readonly Func<DateTimeOffset> WallClock = static () => DateTimeOffset.UtcNow;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private bool disposed;

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The file behind the store; null for a store made in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True while writes reach the file.</summary>
    public bool IsPersistent => connection is not null;

    public IReadOnlyCollection<string> Keys => values.Keys;

    public int Count => values.Count;

    /// <summary>A store that never touches disk (tests, headless runs).</summary>
    public static PreferenceStore OpenInMemory() => new(null);

    /// <summary>Opens or creates the store at <paramref name="path"/>; never throws on a bad file.</summary>
    /// <param name="clock">Names the moved-aside copy of a bad file; the wall clock (UTC) by default.</param>
    public static PreferenceStore Open(string path, Func<DateTimeOffset>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(path) ?? ".";
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreferenceStore(path).Unsaved($"the folder cannot be created: {e.Message}");
        }

        var store = new PreferenceStore(path);
        var outcome = store.TryOpen(out var reason);
        if (outcome == OpenOutcome.Opened) return store;
        // A file that cannot be written (or opened for writing) may still read well: its values serve this session.
        if (outcome != OpenOutcome.Corrupt && File.Exists(path) && store.TryOpenReadOnly(reason)) return store;
        if (outcome == OpenOutcome.Unwritable || !File.Exists(path)) return store.Unsaved(reason);

        string movedTo;
        try
        {
            movedTo = MoveAside(path, (clock ?? WallClock)());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreferenceStore(path).Unsaved($"{reason}; moving it aside failed: {e.Message}");
        }
        Log.Warning($"Saved progress in {path} could not be read ({reason}); it was moved to {movedTo} and the game starts afresh.");

        var fresh = new PreferenceStore(path);
        return fresh.TryOpen(out var again) == OpenOutcome.Opened ? fresh : fresh.Unsaved(again);
    }

    /// <summary>Makes <paramref name="store"/> the engine's store (used by <see cref="Prefs"/>) and closes it with the engine.</summary>
    public static PreferenceStore Attach(EngineLoop engine, PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        engine.SetService(store);
        engine.Own(store);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>
    /// Stores the value and commits it to the file before returning, unless another program holds the file: then
    /// the change waits (see <see cref="UnsavedCount"/>) and is written in the background once the file is free.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        // Games often write the same value every frame; only a change costs a commit.
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        if (connection is not null) Write(key, value);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopWriting();
        CloseConnection();
    }

    /// <summary>How opening for writing went; a file that cannot even be opened is moved aside unless it reads.</summary>
    private enum OpenOutcome { Opened, Corrupt, CannotOpen, Unwritable }

    private PreferenceStore Unsaved(string reason)
    {
        Log.Warning($"Saved progress cannot be kept in {FilePath} ({reason}); the game runs but nothing is saved.");
        return this;
    }

    private OpenOutcome TryOpen(out string reason)
    {
        reason = "";
        var path = FilePath!;
        try
        {
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Pooling would keep the file open after Dispose, and a bad file has to be moved.
                Pooling = false,
                DefaultTimeout = OpenWaitSeconds,
            }.ToString());
            connection.Open();

            if (QuickCheckProblem() is { } damage)
                return Fail(out reason, OpenOutcome.Corrupt, "integrity check failed: " + damage);

            var empty = Scalar("SELECT count(*) FROM sqlite_schema") == "0";
            if (!empty && SchemaProblem() is { } problem)
                return Fail(out reason, OpenOutcome.Corrupt, problem);

            // Write-ahead logging is only for a file this program may write; it needs files beside it.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return Fail(out reason, OpenOutcome.Unwritable, "the file is read-only");

            Scalar("PRAGMA journal_mode=WAL");
            // In WAL mode this keeps each commit cheap; a crash of the game loses nothing, only a power cut might.
            Scalar("PRAGMA synchronous=NORMAL");
            if (empty) Scalar(CreateTableSql);
            LoadValues();
            PrepareUpsert();
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            values.Clear();
            var outcome = e.SqliteErrorCode switch
            {
                SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT => OpenOutcome.Corrupt,
                SQLitePCL.raw.SQLITE_CANTOPEN => OpenOutcome.CannotOpen,
                // Busy, locked, read-only, disk full, I/O errors: the file may be fine, so leave it where it is.
                _ => OpenOutcome.Unwritable,
            };
            return Fail(out reason, outcome, Reason(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidCastException)
        {
            values.Clear();
            return Fail(out reason, OpenOutcome.Unwritable, e.Message);
        }
    }

    /// <summary>
    /// A file the game may not write (a read-only folder or file, or its journal blocked) can often still be read:
    /// its values serve this session and changes stay in memory, with one warning. A write-ahead-logged file in a
    /// folder that cannot be written is read as it was left at its last close, which is how the store leaves it.
    /// </summary>
    private bool TryOpenReadOnly(string whyNotWritable)
    {
        foreach (var source in (ReadOnlySpan<string>)[FilePath!, new Uri(FilePath!).AbsoluteUri + "?immutable=1"])
        {
            try
            {
                using var reader = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = OpenWaitSeconds,
                }.ToString());
                reader.Open();
                connection = reader;
                var sound = QuickCheckProblem() is null && (Scalar("SELECT count(*) FROM sqlite_schema") == "0" || SchemaProblem() is null);
                if (sound) LoadValues();
                connection = null;
                if (!sound) return false;
                Log.Warning($"Saved progress in {FilePath} can only be read ({whyNotWritable}); its values are used and this session's changes are kept in memory.");
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException)
            {
                connection = null;
                values.Clear();
            }
        }
        return false;
    }

    private OpenOutcome Fail(out string reason, OpenOutcome outcome, string why)
    {
        reason = why;
        CloseConnection();
        return outcome;
    }

    private string? Scalar(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private string? QuickCheckProblem()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read() && lines.Count < 2)
        {
            var line = reader.GetString(0).Trim();
            if (line.StartsWith("***", StringComparison.Ordinal)) continue;
            if (line == "ok") return null;
            lines.Add(line);
        }
        return lines.Count == 0 ? "no result" : string.Join("; ", lines);
    }

    // "SQLite Error 26: 'file is not a database'." reads better in a sentence as "file is not a database".
    private static string Reason(SqliteException e)
    {
        var text = e.Message;
        var colon = text.IndexOf(": ", StringComparison.Ordinal);
        if (text.StartsWith("SQLite Error", StringComparison.Ordinal) && colon > 0) text = text[(colon + 2)..];
        return text.TrimEnd('.').Trim('\'', ' ');
    }

    private string? SchemaProblem()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('prefs')";
        using var reader = command.ExecuteReader();
        var columns = new List<(string name, string type, bool notNull, bool pk)>();
        while (reader.Read())
            columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt64(3) != 0));

        if (columns.Count == 0) return "wrong schema: it has no prefs table";
        var fits = columns.Count == 2
            && Is(columns[0], "key", "TEXT") && columns[0].pk
            && Is(columns[1], "value", "INTEGER") && columns[1].notNull && !columns[1].pk;
        return fits ? null : "wrong schema: the prefs table has columns " + string.Join(", ", columns.Select(c => $"{c.name} {c.type}"));

        static bool Is((string name, string type, bool notNull, bool pk) c, string name, string type) =>
            string.Equals(c.name, name, StringComparison.OrdinalIgnoreCase) && string.Equals(c.type, type, StringComparison.OrdinalIgnoreCase);
    }

    private void LoadValues()
    {
        values.Clear();
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        var bad = 0;
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            var raw = reader.GetValue(1);
            if (key is not null && raw is long n && n >= int.MinValue && n <= int.MaxValue)
            {
                values[key] = (int)n;
                continue;
            }
            if (++bad <= NamedBadValues)
            {
                Log.Warning(key is null
                    ? $"Saved progress in {FilePath} has an entry without a text key; it is ignored."
                    : $"Saved progress in {FilePath}: the value under '{LogText.Escape(key)}' is not a 32-bit whole number ({LogText.Escape(Describe(raw))}); it reads as the default.");
            }
        }
        if (bad > NamedBadValues)
            Log.Warning($"Saved progress in {FilePath}: {bad - NamedBadValues} more entries are unreadable and read as the default.");
    }

    private static string Describe(object raw) => raw switch
    {
        DBNull => "null",
        byte[] b => $"{b.Length} bytes",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.ToString() ?? "?",
    };

    private void CloseConnection()
    {
        lock (io)
        {
            FinishUpsert();
            connection?.Dispose();
            connection = null;
        }
    }

    internal static string MoveAside(string path, DateTimeOffset now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        File.Move(path, target);
        // SQLite usually removes these on close; any it left would be replayed into the fresh file.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }
}
