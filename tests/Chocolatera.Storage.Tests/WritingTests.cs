namespace Chocolatera.Storage.Tests;

public class WritingTests
{
    [Fact]
    public void Pump_alone_brings_every_change_to_disk()
    {
        using var dir = new TempFolder();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), DiskFiles.Instance, TimeSpan.Zero);
        for (int frame = 1; frame <= 50; frame++)
        {
            save.Values.SetFloat("Chocolates", frame);
            save.Pump();
        }

        Saved.Eventually(() => File.Exists(dir.Save) && Saved.In(dir.Save)["Chocolates"] == 50f, save.Pump);
    }

    [Fact]
    public void Pump_allocates_nothing_even_when_it_hands_over_a_copy()
    {
        using var dir = new TempFolder();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), DiskFiles.Instance, TimeSpan.Zero);
        for (int i = 0; i < 17; i++)
            save.Values.SetFloat($"k{i}", i);
        for (int frame = 0; frame < 100; frame++)
        {
            save.Values.SetFloat("k0", frame);
            save.Pump();
        }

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

        files.FailAt = WriteStep.CreateTemp;
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();
        save.Pump();

        Assert.Equal(0, files.Failures);
    }
}
