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
        Assert.Single(log.Lines, l => l.Contains("Could not save the game to " + dir.Save) && l.Contains("No space left"));

        // The frames go on, and the next write after the disk has room again succeeds.
        files.FailAt = null;
        Saved.Eventually(() => log.Lines.Any(l => l.Contains("works again")), save.Pump);
        Assert.Equal(3f, Saved.In(dir.Save)["Chocolates"]);
        Assert.Single(log.Lines, l => l.Contains("Could not save"));
    }
}
