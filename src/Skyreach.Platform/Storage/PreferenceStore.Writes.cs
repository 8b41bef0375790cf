using Skyreach.Platform.Core;
using SQLitePCL;

namespace Skyreach.Platform.Storage;

public sealed partial class PreferenceStore
{
    private const string UpsertSql =
        "INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    /// <summary>Milliseconds a write on the game's thread waits for another holder of the file: none, it queues instead.</summary>
    internal const int FrameWaitMs = 0;

    /// <summary>Milliseconds one background attempt waits for the file.</summary>
    private const int RetryWaitMs = 50;

    /// <summary>Milliseconds closing waits for a held file before it gives up on what is still queued.</summary>
    private const int CloseWaitMs = 500;

    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(2);

    // Lock order: gate, then io. The game's thread takes io only while nothing is queued, so it never waits on
    // the background task's attempts.
    private readonly object gate = new();
    private readonly object io = new();
    private readonly Dictionary<string, int> unsaved = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim allSaved = new(initialState: true);
    private readonly CancellationTokenSource closing = new();
    private sqlite3_stmt? upsert;
    private Task? retrier;
    private bool retrierRunning;
    private bool warnedHeld;

    /// <summary>Changes made while the file was held by another program and not yet written to it.</summary>
    public int UnsavedCount
    {
        get
        {
            lock (gate) return unsaved.Count;
        }
    }

    /// <summary>Writes made on the caller's thread that reached the file, or tried to (the rest went to the queue).</summary>
    internal int FileWritesOnCaller { get; private set; }

    /// <summary>Writes the queued changes now if the file is free; true when nothing is left waiting.</summary>
    public bool Flush() => connection is null || SaveQueued(FrameWaitMs);

    /// <summary>Blocks the caller until the queued changes are written or the timeout passes; true when they are.</summary>
    public bool WaitUntilSaved(TimeSpan timeout) => allSaved.Wait(timeout);

    private void Write(string key, int value)
    {
        lock (gate)
        {
            // Behind queued changes: this one joins them, so the order of writes to one key holds.
            if (unsaved.Count > 0)
            {
                unsaved[key] = value;
                return;
            }
        }

        string? failure;
        lock (io)
        {
            FileWritesOnCaller++;
            failure = connection is null ? null : TryWrite([new(key, value)], FrameWaitMs);
        }
        if (failure is null) return;

        lock (gate) Queue(key, value);
        if (warnedHeld) return;
        warnedHeld = true;
        Log.Warning($"Saved progress in {FilePath} is held by another program ({failure}); changes wait and are written as soon as it is free.");
    }

    /// <summary>Under <see cref="gate"/>: keeps the change and makes sure the background task is trying.</summary>
    private void Queue(string key, int value)
    {
        unsaved[key] = value;
        allSaved.Reset();
        if (retrierRunning) return;
        retrierRunning = true;
        retrier = Task.Run(RetryUntilSaved);
    }

    /// <summary>The background task: tries again after a growing pause, off the game's thread, until all is written.</summary>
    private void RetryUntilSaved()
    {
        var delay = FirstRetryDelay;
        while (!closing.Token.WaitHandle.WaitOne(delay))
        {
            if (SaveQueued(RetryWaitMs)) return;
            delay = delay * 2 < LongestRetryDelay ? delay * 2 : LongestRetryDelay;
        }
    }

    /// <summary>Writes what is queued in one transaction; true (and the background task done) once nothing waits.</summary>
    private bool SaveQueued(int waitMs)
    {
        while (true)
        {
            KeyValuePair<string, int>[] batch;
            lock (gate)
            {
                if (unsaved.Count == 0)
                {
                    retrierRunning = false;
                    allSaved.Set();
                    return true;
                }
                batch = [.. unsaved];
            }

            string? failure;
            lock (io) failure = connection is null ? "the store is closed" : TryWrite(batch, waitMs);
            if (failure is not null) return false;

            lock (gate)
            {
                // A change made meanwhile stays queued for the next round.
                foreach (var (key, value) in batch)
                    if (unsaved.TryGetValue(key, out var now) && now == value) unsaved.Remove(key);
            }
        }
    }

    /// <summary>Under <see cref="io"/>: writes the changes in one transaction, waiting at most waitMs for the file; null when done.</summary>
    private string? TryWrite(ReadOnlySpan<KeyValuePair<string, int>> changes, int waitMs)
    {
        var db = connection!.Handle!;
        raw.sqlite3_busy_timeout(db, waitMs);
        if (raw.sqlite3_exec(db, "BEGIN IMMEDIATE") != raw.SQLITE_OK) return ErrorText(db);
        foreach (var (key, value) in changes)
        {
            raw.sqlite3_bind_text(upsert!, 1, key);
            raw.sqlite3_bind_int64(upsert!, 2, value);
            var rc = raw.sqlite3_step(upsert!);
            raw.sqlite3_reset(upsert!);
            if (rc == raw.SQLITE_DONE) continue;
            var failure = ErrorText(db);
            raw.sqlite3_exec(db, "ROLLBACK");
            return failure;
        }
        if (raw.sqlite3_exec(db, "COMMIT") == raw.SQLITE_OK) return null;
        var commitFailure = ErrorText(db);
        raw.sqlite3_exec(db, "ROLLBACK");
        return commitFailure;
    }

    private static string ErrorText(sqlite3 db) => raw.sqlite3_errmsg(db).utf8_to_string() ?? "unknown error";

    private void PrepareUpsert()
    {
        if (raw.sqlite3_prepare_v2(connection!.Handle, UpsertSql, out upsert) != raw.SQLITE_OK)
            throw new Microsoft.Data.Sqlite.SqliteException(ErrorText(connection.Handle!), raw.sqlite3_errcode(connection.Handle));
    }

    private void FinishUpsert()
    {
        upsert?.Dispose();
        upsert = null;
    }

    /// <summary>At close: the background task stops, and what is still queued gets a last, bounded try.</summary>
    private void StopWriting()
    {
        closing.Cancel();
        retrier?.Wait();
        if (connection is not null && !SaveQueued(CloseWaitMs))
            Log.Warning($"Saved progress in {FilePath} was still held by another program at closing; {UnsavedCount} changes were not written.");
        closing.Dispose();
        allSaved.Dispose();
    }
}
