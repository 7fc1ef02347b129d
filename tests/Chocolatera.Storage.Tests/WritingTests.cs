/*
 * Follows values from SetFloat to disk by the three ways they get there: Flush, repeated calls to
 * Pump, and closing the store. Along the way it checks the file modes of the save and its older
 * copies, what those copies hold after a quit, and what the calls cost. Pump hands work to a
 * writer thread, so a test relying on it has to poll for the result, while after Flush or Dispose
 * the files can be read at once.
 */
namespace Chocolatera.Storage.Tests;

public class WritingTests
{
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite)]
    public void The_save_keeps_the_mode_the_player_gave_it_and_its_copies_are_no_more_open(UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 1}");
        File.SetUnixFileMode(dir.Save, mode);
        dir.Write(PreferencesFile.FileName + ".1", "{\"Chocolates\": 0}");
        // The older copy starts out readable by others, one step more open than the save. That
        // extra permission must be gone from both copies at the end.
        File.SetUnixFileMode(dir.Save + ".1", mode | UnixFileMode.OtherRead);

        using (var save = PreferencesFile.Open(dir.Save, new TestLog()))
        {
            save.Values.SetFloat("Chocolates", 2);
            save.Flush();
            Assert.Equal(mode, File.GetUnixFileMode(dir.Save));
            // Left unflushed, so closing the store has to write it; the modes are then checked
            // again after this second write.
            save.Values.SetFloat("Chocolates", 3);
        }

        Assert.Equal(3f, Saved.In(dir.Save)["Chocolates"]);
        Assert.Equal(mode, File.GetUnixFileMode(dir.Save));
        Assert.Equal(mode, File.GetUnixFileMode(dir.Save + ".1"));
        Assert.Equal(mode, File.GetUnixFileMode(dir.Save + ".2"));
    }

    [Fact]
    public void Pump_alone_brings_every_change_to_disk()
    {
        using var dir = new TempFolder();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), DiskFiles.Instance, TimeSpan.Zero);
        // There is no Flush here, and frames may come faster than the disk takes them. Only the
        // last value, 50, is required to arrive.
        for (int frame = 1; frame <= 50; frame++)
        {
            save.Values.SetFloat("Chocolates", frame);
            save.Pump();
        }

        // Pumping goes on between polls because the last change may not have been handed over yet.
        // The existence check comes first, as reading a save not yet written would throw.
        Saved.Eventually(() => File.Exists(dir.Save) && Saved.In(dir.Save)["Chocolates"] == 50f, save.Pump);
    }

    [Fact]
    public void Pump_allocates_nothing_even_when_it_hands_over_a_copy()
    {
        using var dir = new TempFolder();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), DiskFiles.Instance, TimeSpan.Zero);
        for (int i = 0; i < 17; i++)
            save.Values.SetFloat($"k{i}", i);
        // Warm-up: one-off allocations of the first frames happen here, before the measurement
        // begins.
        for (int frame = 0; frame < 100; frame++)
        {
            save.Values.SetFloat("k0", frame);
            save.Pump();
        }

        // Counts this thread alone, so what the writer thread allocates does not enter the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++)
        {
            save.Values.SetFloat("k0", frame);
            save.Pump();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void After_a_quit_the_older_copy_holds_the_last_values_so_damage_between_launches_loses_nothing()
    {
        using var dir = new TempFolder();
        using (var save = PreferencesFile.Open(dir.Save, new TestLog()))
        {
            save.Values.SetFloat("Chocolates", 1);
            save.Flush();
            save.Values.SetFloat("Chocolates", 2);
        }
        // The closing brace is missing, so the save is no longer whole JSON. The value expected
        // back is the 2 set just before the quit, while .2 still has the 1 flushed earlier.
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 2");

        using var again = PreferencesFile.Open(dir.Save, new TestLog());
        Assert.Equal(2f, again.Values.GetFloat("Chocolates", 0));
        Assert.Equal(1f, Saved.In(dir.Save + ".2")["Chocolates"]);
    }

    [Fact]
    public void Flush_with_nothing_new_writes_nothing()
    {
        using var dir = new TempFolder();
        var files = new FaultyFiles();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), files, TimeSpan.Zero);
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();

        // A tripwire: any attempt to write would begin with a temporary file, fail there and be
        // counted in Failures.
        files.FailAt = WriteStep.CreateTemp;
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();
        save.Pump();

        Assert.Equal(0, files.Failures);
    }
}
