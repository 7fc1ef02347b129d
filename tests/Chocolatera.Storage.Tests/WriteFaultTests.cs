namespace Chocolatera.Storage.Tests;

public class WriteFaultTests
{
    [Theory]
    [InlineData(WriteStep.CreateTemp)]
    [InlineData(WriteStep.Write)]
    [InlineData(WriteStep.FlushToDisk)]
    [InlineData(WriteStep.Rename)]
    [InlineData(WriteStep.FlushFolder)]
    public void A_failing_write_keeps_the_old_file_and_the_values_is_logged_once_and_retried(WriteStep step)
    {
        using var dir = new TempFolder();
        var files = new FaultyFiles();
        var log = new TestLog();
        using var save = PreferencesFile.Open(dir.Save, log, files, TimeSpan.Zero);
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();
        byte[] before = File.ReadAllBytes(dir.Save);

        files.FailAt = step;
        save.Values.SetFloat("Chocolates", 2);
        save.Flush();
        save.Values.SetFloat("Chocolates", 3);
        save.Flush();

        Assert.Equal(2, files.Failures);
        Assert.Equal(3f, save.Values.GetFloat("Chocolates", 0));
        Assert.False(File.Exists(dir.Save + ".tmp"));
        // Only the folder's flush comes after the rename; there the new file is already in place.
        if (step == WriteStep.FlushFolder)
            Assert.Equal(3f, Saved.In(dir.Save)["Chocolates"]);
        else
            Assert.Equal(before, File.ReadAllBytes(dir.Save));
        Assert.Single(log.Lines, l => l.Contains("No se pudo guardar la partida en " + dir.Save) && l.Contains("No space left"));
        // The game hears of it, in words for the player, for as long as it lasts.
        Assert.Equal("El disco está lleno.", save.Values.SaveProblem);
        Assert.False(save.Kept);

        // The frames go on, and the next write after the disk has room again succeeds.
        files.FailAt = null;
        Saved.Eventually(() => log.Lines.Any(l => l.Contains("vuelve a funcionar")), save.Pump);
        Assert.Equal(3f, Saved.In(dir.Save)["Chocolates"]);
        Assert.Single(log.Lines, l => l.Contains("No se pudo guardar"));
        Assert.Null(save.Values.SaveProblem);
        Assert.True(save.Kept);
    }

    /// <summary>
    /// A disk that hangs (frozen) at any step of the write: the flush gives up after its limit and
    /// says so once, and nothing after it waits again, the end included; the write ends when the
    /// disk thaws.
    /// </summary>
    [Theory]
    [InlineData(WriteStep.CreateTemp)]
    [InlineData(WriteStep.Write)]
    [InlineData(WriteStep.FlushToDisk)]
    [InlineData(WriteStep.Rename)]
    public void A_hung_disk_holds_the_quit_up_once_for_the_limit_and_no_more(WriteStep step)
    {
        using var dir = new TempFolder();
        var files = new FaultyFiles();
        var log = new TestLog();
        var limit = TimeSpan.FromMilliseconds(300);
        var save = PreferencesFile.Open(dir.Save, log, files, TimeSpan.Zero, limit);
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();
        files.HangAt = step;
        save.Values.SetFloat("Chocolates", 2);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        save.Flush();
        Assert.True(clock.Elapsed >= limit);
        Assert.False(save.Kept);
        Assert.Equal("El disco no responde.", save.Values.SaveProblem);
        // Whatever the quit does after, it does at once: more flushes, and the end.
        clock.Restart();
        save.Values.SetFloat("Chocolates", 3);
        save.Flush();
        save.Flush();
        save.Dispose();
        Assert.True(clock.Elapsed < limit, $"the quit waited {clock.ElapsedMilliseconds} ms more");
        Assert.Single(log.Lines, l => l.Contains("tardando demasiado"));
        files.Thaw.Set();
    }

    public static TheoryData<WriteStep, string> BackupSteps()
    {
        var steps = new TheoryData<WriteStep, string>();
        foreach (string copy in (string[])[".2", ".1"])
            foreach (var step in Enum.GetValues<WriteStep>())
                steps.Add(step, copy);
        return steps;
    }

    [Theory]
    [MemberData(nameof(BackupSteps))]
    public void A_failing_copy_refresh_keeps_both_older_copies_and_catches_up_later(WriteStep step, string copy)
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 30}");
        dir.Write(PreferencesFile.FileName + ".1", "{\"Chocolates\": 20}");
        dir.Write(PreferencesFile.FileName + ".2", "{\"Chocolates\": 10}");
        var files = new FaultyFiles { FailAt = step, FailFor = PreferencesFile.FileName + copy };
        var log = new TestLog();
        var save = PreferencesFile.Open(dir.Save, log, files, TimeSpan.Zero);

        // The session's first write refreshes the copies: .2 from .1, then .1 from the save.
        save.Values.SetFloat("Chocolates", 40);
        save.Flush();

        Assert.Equal(1, files.Failures);
        Assert.Equal(40f, Saved.In(dir.Save)["Chocolates"]);
        // Each copy is the one it was or the one it was becoming, never missing or half written.
        bool renamed = step == WriteStep.FlushFolder;
        Assert.Equal(copy == ".2" && !renamed ? 10f : 20f, Saved.In(dir.Save + ".2")["Chocolates"]);
        Assert.Equal(copy == ".1" && renamed ? 40f : 20f, Saved.In(dir.Save + ".1")["Chocolates"]);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Single(log.Lines, l => l.Contains("No se pudieron renovar las copias anteriores") && l.Contains("No space left"));

        files.FailAt = null;
        save.Dispose();
        Assert.Equal(40f, Saved.In(dir.Save + ".1")["Chocolates"]);
        Assert.True(File.Exists(dir.Save + ".2"));
    }
}
