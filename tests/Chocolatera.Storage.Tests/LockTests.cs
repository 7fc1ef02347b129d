namespace Chocolatera.Storage.Tests;

public class LockTests
{
    [Fact]
    public void A_second_copy_on_the_same_save_is_refused_naming_the_file_until_the_first_quits()
    {
        using var dir = new TempFolder();
        var first = PreferencesFile.Open(dir.Save, new TestLog());
        first.Values.SetFloat("Chocolates", 5);

        var refused = Assert.Throws<SaveInUseException>(() => PreferencesFile.Open(dir.Save, new TestLog()));
        Assert.Contains(dir.Save, refused.Message);

        first.Dispose();
        using var second = PreferencesFile.Open(dir.Save, new TestLog());
        Assert.Equal(5f, second.Values.GetFloat("Chocolates", 0));
    }
}

public class ReopenWhileStartingProcessesTests
{
    /// <summary>
    /// A process being started holds copies of this one's open files until its program runs, so
    /// without a moment's grace a save just closed was "in use" in about one reopening in five
    /// while another thread started processes.
    /// </summary>
    [Fact]
    public async Task A_save_just_closed_opens_again_while_the_game_starts_other_processes()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        using var stop = new CancellationTokenSource();
        var starter = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                using (var started = System.Diagnostics.Process.Start("/bin/true"))
                    started.WaitForExit();
        });
        try
        {
            for (int i = 1; i <= 200; i++)
            {
                using var save = PreferencesFile.Open(dir.Save, new TestLog());
                Assert.Equal(i - 1, save.Values.GetFloat("Chocolates", 0));
                save.Values.SetFloat("Chocolates", i);
            }
        }
        finally
        {
            await stop.CancelAsync();
            await starter;
        }
    }
}
