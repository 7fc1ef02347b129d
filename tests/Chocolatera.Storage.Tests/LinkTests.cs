/*
 * Checks saves reached through symbolic links: PreferencesFile works on the file the link leads
 * to, and puts its copies and lock beside that file, not beside the link. Hence two links to one
 * file share one lock, and the link itself survives each write. A link to a missing file is fine
 * as long as its folder exists.
 */
namespace Chocolatera.Storage.Tests;

/// <summary>Players keep saves in synced folders and link them in.</summary>
public class LinkTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_that_is_a_link_is_written_through_and_stays_a_link(bool relative)
    {
        using var dir = new TempFolder();
        string synced = Directory.CreateDirectory(Path.Combine(dir.Path, "synced")).FullName;
        string target = Path.Combine(synced, "mine.json");
        File.WriteAllText(target, "{\"Chocolates\": 4}");
        string local = Directory.CreateDirectory(Path.Combine(dir.Path, "local")).FullName;
        string link = Path.Combine(local, PreferencesFile.FileName);
        // A relative target counts from the folder of the link, not from the current one, hence
        // the "..".
        File.CreateSymbolicLink(link, relative ? Path.Combine("..", "synced", "mine.json") : target);

        using (var save = PreferencesFile.Open(link, new TestLog()))
        {
            Assert.Equal(target, save.Target);
            Assert.Equal(4f, save.Values.GetFloat("Chocolates", 0));
            save.Values.SetFloat("Chocolates", 5);
            save.Flush();
            // Left unflushed, so that closing makes the second write.
            save.Values.SetFloat("Chocolates", 6);
        }

        // Null would mean that a plain file had taken the link's place, as happens when a new file
        // is renamed over it.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(6f, Saved.In(target)["Chocolates"]);
        // The copies, the lock and the temporaries live with the file, on its file system.
        Assert.Equal(6f, Saved.In(target + ".1")["Chocolates"]);
        // The first copy equals the save and the second is one write older: the 5 that was flushed
        // moved down when closing wrote the 6.
        Assert.Equal(5f, Saved.In(target + ".2")["Chocolates"]);
        Assert.True(File.Exists(target + ".lock"));
        Assert.Equal([PreferencesFile.FileName], Directory.GetFiles(local).Select(Path.GetFileName));
    }

    [Fact]
    public void Two_links_to_one_save_refuse_each_other_and_the_file_itself()
    {
        using var dir = new TempFolder();
        dir.Write("real.json", "{\"Chocolates\": 4}");
        string real = Path.Combine(dir.Path, "real.json");
        string[] links = [Path.Combine(dir.Path, "a.json"), Path.Combine(dir.Path, "b.json")];
        foreach (string link in links)
            File.CreateSymbolicLink(link, real);

        using var first = PreferencesFile.Open(links[0], new TestLog());

        // The message must name the real file, whichever path was asked for, and asking for it
        // directly is refused too.
        foreach (string other in (string[])[links[1], real])
            Assert.Contains(real, Assert.Throws<SaveInUseException>(() => PreferencesFile.Open(other, new TestLog())).Message);
    }

    [Fact]
    public void A_link_into_a_folder_that_is_not_there_is_refused_and_nothing_is_made()
    {
        using var dir = new TempFolder();
        // The folder "unmounted" is not created, as when a drive is absent. Making it would start
        // a fresh save in the wrong place.
        string gone = Path.Combine(dir.Path, "unmounted", "prefs.json");
        File.CreateSymbolicLink(dir.Save, gone);

        var refused = Assert.Throws<SaveUnusableException>(() => PreferencesFile.Open(dir.Save, new TestLog()));

        Assert.Contains(gone, refused.Message);
        Assert.False(Directory.Exists(Path.GetDirectoryName(gone)));
    }

    [Fact]
    public void A_link_to_a_file_not_made_yet_makes_it_there()
    {
        using var dir = new TempFolder();
        // Here the folder exists and only the file is missing, so the first write creates it and
        // leaves the link alone.
        string target = Path.Combine(dir.Path, "later.json");
        File.CreateSymbolicLink(dir.Save, target);

        using (var save = PreferencesFile.Open(dir.Save, new TestLog()))
            save.Values.SetFloat("Chocolates", 1);

        Assert.Equal(1f, Saved.In(target)["Chocolates"]);
        Assert.NotNull(new FileInfo(dir.Save).LinkTarget);
    }
}
