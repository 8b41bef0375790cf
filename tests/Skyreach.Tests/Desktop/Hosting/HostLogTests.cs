/*
 * Runs HostLog against real files in a temporary folder and compares what is left on disk, line by
 * line. xUnit builds a new instance of the class for each test, so each gets a folder of its own,
 * which Dispose deletes. The files are read back only after the using block has closed their log,
 * and fixed start times and process numbers make the header lines predictable.
 */
using Skyreach.Desktop.Hosting;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Desktop.Hosting;

public sealed class HostLogTests : IDisposable
{
    private static readonly DateTimeOffset Monday = new(2024, 5, 6, 7, 8, 9, TimeSpan.FromHours(2));
    private readonly string folder = Directory.CreateTempSubdirectory("skyreach-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Shared => Path.Combine(folder, HostLog.FileName);

    /// <summary>
    /// The date is literal text that must agree with Monday. Only the process number varies, so a
    /// test with another start time has to patch the string.
    /// </summary>
    private static string Header(int process) => $"--- Skyreach session started 2024-05-06 07:08:09 +02:00, process {process} ---";

    [Fact]
    public void Each_session_is_added_to_the_log_under_a_line_of_its_own()
    {
        using (var first = new HostLog(folder, Monday, 100)) first.Write(LogLevel.Info, "first session");
        using (var second = new HostLog(folder, Monday.AddHours(1), 200)) second.Write(LogLevel.Warning, "second session");

        Assert.Equal(
            [Header(100), "first session", Header(200).Replace("07:08", "08:08", StringComparison.Ordinal), "warning: second session"],
            File.ReadAllLines(Shared));
    }

    [Fact]
    public void A_game_started_while_another_runs_writes_a_log_of_its_own_and_neither_loses_a_line()
    {
        using (var running = new HostLog(folder, Monday, 100))
        {
            running.Write(LogLevel.Info, "a1");
            // Both logs are open on one folder here, and their writes alternate so that a line
            // landing in the wrong file would show in the lists below.
            using (var second = new HostLog(folder, Monday, 200))
            {
                Assert.Equal(Path.Combine(folder, "skyreach-200.log"), second.Path);
                second.Write(LogLevel.Info, "b1");
                running.Write(LogLevel.Info, "a2");
                second.Write(LogLevel.Info, "b2");
            }
            running.Write(LogLevel.Info, "a3");
        }

        Assert.Equal([Header(100), "a1", "a2", "a3"], File.ReadAllLines(Shared));
        Assert.Equal([Header(200), "b1", "b2"], File.ReadAllLines(Path.Combine(folder, "skyreach-200.log")));
    }

    [Fact]
    public void A_log_grown_past_its_limit_moves_to_the_old_file_and_the_session_starts_a_new_one()
    {
        // The 16 characters in front of the filler put the file just over the limit, at one byte
        // each.
        var earlier = "earlier session " + new string('x', (int)HostLog.RollOverBytes);
        File.WriteAllText(Shared, earlier);

        using (var log = new HostLog(folder, Monday, 100)) log.Write(LogLevel.Info, "now");

        Assert.Equal(earlier, File.ReadAllText(Path.Combine(folder, HostLog.OldFileName)));
        Assert.Equal([Header(100), "now"], File.ReadAllLines(Shared));
    }

    [Fact]
    public void Control_characters_reach_the_file_as_escapes_while_the_message_keeps_its_own_lines()
    {
        using (var log = new HostLog(folder, Monday, 100))
            log.Write(LogLevel.Error, "failed in '\u001b[31mred\u0007\u202Eevil'\r\n   at Stack.Line()\tone");

        // The first string is verbatim, so its \r is a backslash and a letter: the carriage return
        // is escaped, while the line feed still splits the message and the tab passes through.
        Assert.Equal([Header(100), @"error: failed in '\u001B[31mred\u0007\u202Eevil'\r", "   at Stack.Line()\tone"],
            File.ReadAllLines(Shared));
    }
}
