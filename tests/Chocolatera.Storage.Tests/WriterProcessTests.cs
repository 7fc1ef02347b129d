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
        Skip.IfNot(OperatingSystem.IsLinux(), "The writer process is for Linux alone.");
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 10}");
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
        using (var ln = Process.Start("ln", [dir.Save, other]))
        {
            ln.WaitForExit();
            Assert.Equal(0, ln.ExitCode);
        }
        Assert.Throws<SaveInUseException>(() => PreferencesFile.Open(other, new TestLog()));
    }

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
}
