/*
 * Counts what the store does to the disk, through FaultyFiles, to tell a skipped write from a real
 * one. In each test a first flush puts a known text on disk; then the file is changed from outside
 * or a write is made to fail, and the values are brought back to what the file held or should
 * hold. A full write costs one temporary file, two flushes and one rename, and a skipped one
 * leaves all three counts alone.
 */
namespace Chocolatera.Storage.Tests;

/// <summary>A save whose text is already on disk, safely, is not written again; anything in doubt is.</summary>
public class UnchangedSaveTests
{
    public enum Meddling
    {
        None,
        Deleted,
        EditedInPlace,
        ReplacedByTheSameText,
    }

    /// <summary>
    /// A tuple compares by value, so one assertion covers all three counts.
    /// </summary>
    private static (int Temps, int Flushes, int Renames) Counts(FaultyFiles f) => (f.Temps, f.Flushes, f.Renames);

    [Theory]
    [InlineData(Meddling.None, false)]
    [InlineData(Meddling.Deleted, true)]
    [InlineData(Meddling.EditedInPlace, true)]
    [InlineData(Meddling.ReplacedByTheSameText, true)]
    public void Values_that_come_back_to_what_the_file_holds_write_nothing_unless_the_file_changed_meanwhile(Meddling meddling, bool written)
    {
        if (meddling == Meddling.ReplacedByTheSameText && !OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        var files = new FaultyFiles();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), files, TimeSpan.Zero);
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();
        byte[] text = File.ReadAllBytes(dir.Save);
        switch (meddling)
        {
            case Meddling.Deleted:
                File.Delete(dir.Save);
                break;
            case Meddling.EditedInPlace:
                dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 7}");
                break;
            case Meddling.ReplacedByTheSameText:
                // The bytes are identical but the file is another one, so comparing text would not
                // notice the swap; the store is still expected to write.
                File.WriteAllBytes(dir.Save + ".other", text);
                File.Move(dir.Save + ".other", dir.Save, overwrite: true);
                break;
        }
        var before = Counts(files);

        // Going to 2 and back to 1 gives the store changes to consider, while the text it would
        // write equals the one it last wrote.
        save.Values.SetFloat("Chocolates", 2);
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();

        // From counts of (1, 2, 1), for example, a write leads to (2, 4, 2) and a skip stays at
        // (1, 2, 1).
        Assert.Equal(written ? (before.Temps + 1, before.Flushes + 2, before.Renames + 1) : before, Counts(files));
        // Holds in all four cases: an outside edit to 7 is overwritten, and a deleted save is made
        // again.
        Assert.Equal(text, File.ReadAllBytes(dir.Save));
        Assert.True(save.Kept);
        Assert.Null(save.Values.SaveProblem);

        // A value that really changed is written, once: its file flushed, renamed, the folder flushed.
        before = Counts(files);
        save.Values.SetFloat("Chocolates", 3);
        save.Flush();
        Assert.Equal((before.Temps + 1, before.Flushes + 2, before.Renames + 1), Counts(files));
        Assert.Equal(3f, Saved.In(dir.Save)["Chocolates"]);
    }

    [Theory]
    [InlineData(WriteStep.FlushToDisk)]
    [InlineData(WriteStep.FlushFolder)]
    public void After_a_failed_write_the_same_text_is_written_again(WriteStep step)
    {
        using var dir = new TempFolder();
        var files = new FaultyFiles();
        using var save = PreferencesFile.Open(dir.Save, new TestLog(), files, TimeSpan.Zero);
        save.Values.SetFloat("Chocolates", 1);
        save.Flush();

        // Failing at the file's flush leaves the old text in place; at the folder's, the new one,
        // renamed but perhaps not yet for good.
        files.FailAt = step;
        save.Values.SetFloat("Chocolates", 2);
        save.Flush();
        Assert.False(save.Kept);
        files.FailAt = null;
        // After the failed file flush the disk still holds 1, so going back to 1 asks for the very
        // text already there. In the folder case the value stays 2, which the rename has already
        // put in place. Either way the failure must force a write.
        if (step == WriteStep.FlushToDisk)
            save.Values.SetFloat("Chocolates", 1);
        // Taken after the failure, because the failed attempt has already counted the steps it got
        // through: a temporary file, and in the folder case also a flush and a rename.
        var before = Counts(files);
        save.Flush();

        Assert.Equal((before.Temps + 1, before.Flushes + 2, before.Renames + 1), Counts(files));
        Assert.True(save.Kept);
        Assert.Null(save.Values.SaveProblem);
        Assert.Equal(step == WriteStep.FlushToDisk ? 1f : 2f, Saved.In(dir.Save)["Chocolates"]);

        // Once written for sure, the same text again costs nothing.
        before = Counts(files);
        // The detour through 9 changes the values and ends on the text just written, so the counts
        // must not move.
        save.Values.SetFloat("Chocolates", 9);
        save.Values.SetFloat("Chocolates", step == WriteStep.FlushToDisk ? 1 : 2);
        save.Flush();
        Assert.Equal(before, Counts(files));
    }
}
