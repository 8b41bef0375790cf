using Microsoft.Data.Sqlite;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Storage;

/// <summary>A fresh temporary folder and a current engine (whose log the test reads), both removed at the end.</summary>
internal sealed class StorageScope : IDisposable
{
    public static readonly DateTimeOffset FixedTime = new(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);

    public StorageScope()
    {
        Folder = Directory.CreateTempSubdirectory("skyreach-storage-").FullName;
        Engine = new EngineLoop(new BuildSettings());
        Engine.MakeCurrent();
        Engine.LogSink.Printer = null;
    }

    public string Folder { get; }
    public EngineLoop Engine { get; }

    public string PrefsPath => Path.Combine(Folder, "prefs.db");

    public string File(string name) => Path.Combine(Folder, name);

    public List<string> Warnings() =>
        Engine.LogSink.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.text).ToList();

    /// <summary>A plain connection for planting or inspecting a file behind the store's back.</summary>
    public static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static void Execute(string path, params string[] sql)
    {
        using var c = Raw(path);
        foreach (var s in sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = s;
            cmd.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
