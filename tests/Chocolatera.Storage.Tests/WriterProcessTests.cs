/*
 * Checks, on Linux, that neither the save nor the log depends on the separate process that writes
 * them. The tests open PreferencesFile or FileLog with a writer command, make changes, then read
 * the files in a TempFolder. WriterId shows who writes: it has a value while the process serves
 * and is null once the game has taken over. The save tests flush before they look at Kept or the
 * file, while the log tests poll the file, since Line does not wait for the disk.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Chocolatera.Storage.Tests;

/// <summary>
/// The save written through a writer process: the same file as the game would write itself, and
/// a writer that cannot start, or ends, costs no save.
/// </summary>
[SupportedOSPlatform("linux")]
public class WriterProcessTests
{
    [SkippableFact]
    public void A_save_through_the_writer_is_the_games_own_file_held_by_the_game()
    {
        // The platform attribute on the class only informs the analyzer; this call marks the test
        // as skipped elsewhere, and needs SkippableFact or SkippableTheory to do so.
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 10}");
        // A write puts a new file in the old one's place, so this owner-only mode would be lost if
        // the new file were not given it.
        File.SetUnixFileMode(dir.Save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var log = new TestLog();
        using (var save = PreferencesFile.Open(dir.Save, log, CrashTests.Writer()))
        {
            Assert.NotNull(save.WriterId);
            save.Values.SetFloat("Chocolates", 11);
            save.Flush();
            Assert.True(save.Kept);
            Assert.Contains("11", File.ReadAllText(dir.Save), StringComparison.Ordinal);
        }
        Assert.Empty(log.Lines);
        Assert.Equal(11f, PreferencesFile.Open(dir.Save, log).Values.GetFloat("Chocolates", 0));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.Save));
        // The session's first write copies the save of 10 to .1. There is no .2, because no .1
        // existed to make it from, and a leftover .tmp would show in this list.
        Assert.Equal(["prefs.json", "prefs.json.1", "prefs.json.lock"], dir.Files());
    }

    [SkippableFact]
    public void The_save_in_use_is_held_by_the_game_while_the_writer_writes_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), CrashTests.Writer());
        save.Values.SetFloat("Chocolates", 3);
        save.Flush();
        // The file the writer made is held by the game: reached by another name, a hard link, it is taken.
        string other = Path.Combine(dir.Path, "other.json");
        // A hard link is a second name for the same file, so a hold that went by the name alone
        // would let the open below through.
        using (var ln = Process.Start("ln", [dir.Save, other]))
        {
            ln.WaitForExit();
            Assert.Equal(0, ln.ExitCode);
        }
        Assert.Throws<SaveInUseException>(() => PreferencesFile.Open(other, new TestLog()));
    }

    /// <summary>
    /// The first program does not exist, so starting it fails; the second starts and exits at once,
    /// so the writer is lost only after a successful start.
    /// </summary>
    public static TheoryData<string> Unusable => new()
    {
        "/no/such/program",
        "/bin/true",
    };

    [SkippableTheory]
    [MemberData(nameof(Unusable))]
    public void A_writer_that_cannot_start_or_ends_at_once_costs_no_save(string program)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        var log = new TestLog();
        using (var save = PreferencesFile.Open(dir.Save, log, new WriterCommand(program, [])))
        {
            for (int i = 1; i <= 3; i++)
            {
                save.Values.SetFloat("Chocolates", i);
                save.Flush();
                Assert.True(save.Kept);
            }
        }
        Assert.Equal(3f, PreferencesFile.Open(dir.Save, new TestLog()).Values.GetFloat("Chocolates", 0));
        Assert.Single(log.Lines, l => l.Contains("el juego la escribe por sí mismo", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_ending_signals_that_reach_the_whole_process_group_leave_the_writer_to_the_game()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        var log = new TestLog();
        using var save = PreferencesFile.Open(dir.Save, log, CrashTests.Writer());
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();
        // Taken before the signals and compared after them: an equal id shows that the same
        // process lived through all four, not that another replaced it.
        int writer = save.WriterId!.Value;
        foreach (string signal in (ReadOnlySpan<string>)["INT", "TERM", "HUP", "QUIT"])
        {
            using var kill = Process.Start("kill", ["-s", signal, writer.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
        save.Values.SetFloat("Chocolates", 2);
        save.Flush();
        Assert.True(save.Kept);
        Assert.Equal(writer, save.WriterId);
        Assert.DoesNotContain(log.Lines, l => l.Contains("proceso", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_writer_killed_between_saves_costs_none()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        var log = new TestLog();
        using (var save = PreferencesFile.Open(dir.Save, log, CrashTests.Writer()))
        {
            save.Values.SetFloat("Chocolates", 1);
            save.Flush();
            using (var writer = Process.GetProcessById(save.WriterId!.Value))
            {
                // This kill cannot be caught, and the wait makes sure the process is gone before
                // the next save is asked for.
                writer.Kill();
                writer.WaitForExit();
            }
            save.Values.SetFloat("Chocolates", 2);
            save.Flush();
            Assert.True(save.Kept);
            Assert.Null(save.WriterId);
        }
        Assert.Equal(2f, PreferencesFile.Open(dir.Save, new TestLog()).Values.GetFloat("Chocolates", 0));
        Assert.Single(log.Lines, l => l.Contains("El proceso que escribe la partida terminó", StringComparison.Ordinal));
        Assert.DoesNotContain(dir.Files(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_log_through_its_writer_keeps_every_line_and_moves_aside_at_its_limit()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, FileLog.FileName);
        // At about 33 bytes a line, 500 lines come to some 16 KB, four times the limit, so the log
        // moves aside more than once and the oldest lines go with each replaced .1.
        using (var log = FileLog.InFolder(dir.Path, CrashTests.Writer(), null, maxBytes: 4096))
        {
            Assert.NotNull(log.WriterId);
            for (int i = 0; i < 500; i++)
                log.Line($"line {i}");
        }
        // The writer writes what it was sent in its own time: the last line tells when it is done.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path) && File.ReadAllText(path).Contains("line 499", StringComparison.Ordinal), 10_000));
        string[] lines = [.. File.ReadAllLines(path + ".1"), .. File.ReadAllLines(path)];
        // Only the newest lines survive, so the first expected number is 500 less the count read:
        // 200 lines left must run from 300 to 499 without a gap. The 24 characters cut off are
        // each line's prefix.
        Assert.Equal(Enumerable.Range(500 - lines.Length, lines.Length).Select(i => $"line {i}"), lines.Select(l => l[24..]));
        // The file moves aside only once it has reached the limit, so it may overshoot by part of
        // a line, well within 64 bytes.
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 4096 + 64);
    }

    [SkippableFact]
    public void A_log_writer_killed_leaves_the_game_writing_its_log_itself()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, FileLog.FileName);
        using (var log = FileLog.InFolder(dir.Path, CrashTests.Writer(), null, maxBytes: 1 << 20))
        {
            log.Line("before");
            Assert.True(SpinWait.SpinUntil(() => File.Exists(path) && File.ReadAllText(path).Contains("before", StringComparison.Ordinal), 10_000));
            using (var writer = Process.GetProcessById(log.WriterId!.Value))
            {
                writer.Kill();
                writer.WaitForExit();
            }
            log.Line("found gone");
            // The file is opened again by the game once a second after a failure.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                // Logged anew on each try: a single line would fall in the second before the game
                // reopens the file and be lost.
                log.Line("after");
                return File.ReadAllText(path).Contains("after", StringComparison.Ordinal);
            }, 10_000));
            Assert.Null(log.WriterId);
        }
        // The lines of the second in between, the one that says why among them, are counted as lost.
        Assert.Contains("líneas del registro no llegaron a este archivo", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
