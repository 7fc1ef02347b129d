/*
 * Opens saves through PreferencesFile in situations where it must refuse, and checks that the
 * refusal says why and changes nothing on disk. One test points it at files and links the game did
 * not make, another at a save already held open but reached by a second route. A third gives the
 * opposite case, a bare save with no lock or copies beside it, which must open. Links and
 * ownership go through libc, so the tests that refuse run on Linux only.
 */
using System.Runtime.InteropServices;

namespace Chocolatera.Storage.Tests;

/// <summary>
/// --prefs may name any path: whatever the game did not write is never renamed or replaced, and
/// a second copy never gets round the lock by naming the same file another way.
/// </summary>
public partial class StrangerFileTests
{
    /// <summary>
    /// The refusal message quotes this uid, so the value and the text expected in the last row of
    /// the test data must change together.
    /// </summary>
    private const uint Nobody = 65534;

    /// <summary>
    /// Order matters: the test picks out the link cases with a &gt;= comparison, so the two links
    /// must stay last.
    /// </summary>
    public enum Target
    {
        TextFile,
        JsonOfSomethingElse,
        EmptyFile,
        LinkOfAnotherUserInSharedFolder,
        LinkOfAnotherUser,
    }

    [Theory]
    [InlineData(Target.TextFile, "it is not a save")]
    [InlineData(Target.JsonOfSomethingElse, "none of the game's keys")]
    [InlineData(Target.EmptyFile, "está vacía")]
    [InlineData(Target.LinkOfAnotherUserInSharedFolder, "in the shared folder")]
    [InlineData(Target.LinkOfAnotherUser, "belongs to another user (uid 65534)")]
    public void A_file_the_game_did_not_write_is_refused_by_name_and_left_as_it_was(Target kind, string why)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        string other = Directory.CreateDirectory(Path.Combine(dir.Path, "private")).FullName;
        string path;
        // What is opened and what must survive: one and the same for the plain files, but for the
        // links path is the link and victim the file it leads to.
        string victim;
        switch (kind)
        {
            case Target.TextFile:
                path = victim = Path.Combine(dir.Path, "notes.txt");
                File.WriteAllText(victim, "buy milk\n");
                break;
            case Target.JsonOfSomethingElse:
                path = victim = Path.Combine(dir.Path, "package.json");
                File.WriteAllText(victim, "{\"version\": 3, \"name\": \"x\"}");
                break;
            case Target.EmptyFile:
                path = victim = Path.Combine(dir.Path, "prefs.json");
                File.WriteAllText(victim, "");
                break;
            default:
                // Only root can give a link to another user.
                if (Posix.User != 0)
                    return;
                // Even a file that reads as a save, with its lock beside it: the link is what is refused.
                victim = Path.Combine(other, "mine.json");
                File.WriteAllText(victim, "{\"Chocolates\": 5}");
                File.WriteAllText(victim + ".lock", "");
                string shared = Path.Combine(dir.Path, "shared");
                Directory.CreateDirectory(shared);
                // Only this case opens the folder to everyone. The other leaves the default mode,
                // so its refusal has to come from the link's owner.
                if (kind == Target.LinkOfAnotherUserInSharedFolder)
                    File.SetUnixFileMode(shared, (UnixFileMode)0x3FF); // 1777, as /tmp
                path = Path.Combine(shared, PreferencesFile.FileName);
                File.CreateSymbolicLink(path, victim);
                // lchown changes the owner of the link itself, where chown would follow it and
                // give away the victim. Zero means success.
                Assert.Equal(0, LChown(path, Nobody, Nobody));
                break;
        }
        // Taken before the attempt and covering subfolders, so a lock, temporary file or renamed
        // copy left behind by the refusal would show as a difference.
        string[] before = dir.Files();
        byte[] bytes = File.ReadAllBytes(victim);
        var log = new TestLog();

        var refused = Assert.Throws<SaveUnusableException>(() => PreferencesFile.Open(path, log));

        Assert.Contains(why, refused.Message);
        // For a link the message must give the path that was asked for, not the file behind it.
        Assert.Contains(kind >= Target.LinkOfAnotherUserInSharedFolder ? path : victim, refused.Message);
        Assert.Equal(before, dir.Files());
        Assert.Equal(bytes, File.ReadAllBytes(victim));
    }

    /// <summary>
    /// In the second row "doce" is no number, but the 2 under "Bots" is enough for the file to be
    /// accepted with a value in it.
    /// </summary>
    [Theory]
    [InlineData("{\"Chocolates\": 12}")]
    [InlineData("{\"Chocolates\": \"doce\", \"Bots\": 2}")]
    public void A_save_carried_over_alone_is_taken(string text)
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, text);

        using var save = PreferencesFile.Open(dir.Save, new TestLog());

        Assert.True(save.Values.Count > 0);
    }

    /// <summary>
    /// Ways to reach a save that is already open without meeting the lock file its first holder
    /// took.
    /// </summary>
    public enum SecondName
    {
        HardLink,
        LockDeleted,
        LockDeletedAfterAWrite,
    }

    [Theory]
    [InlineData(SecondName.HardLink)]
    [InlineData(SecondName.LockDeleted)]
    [InlineData(SecondName.LockDeletedAfterAWrite)]
    public void A_second_copy_that_names_the_save_another_way_is_refused(SecondName how)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 5}");
        // Stays the same path in the two lock cases; only the hard link gives the save another
        // name.
        string second = dir.Save;
        using var first = PreferencesFile.Open(dir.Save, new TestLog());
        if (how == SecondName.HardLink)
        {
            second = Path.Combine(dir.Path, "other.json");
            // Two names now lead to one file, and a lock named after other.json would not be the
            // one the first copy holds. The refusal has to recognise the file itself.
            Assert.Equal(0, Link(dir.Save, second));
        }
        else
        {
            if (how == SecondName.LockDeletedAfterAWrite)
            {
                first.Values.SetFloat("Chocolates", 6);
                // Writing renames a temporary file over the save, so the name now leads to a
                // different file from the one that was opened. The first copy's claim must have
                // moved along with it.
                first.Flush();
            }
            // Linux lets an open file be deleted: the first copy keeps its handle, while a
            // newcomer finds no lock under that name.
            File.Delete(dir.Save + ".lock");
        }
        byte[] before = File.ReadAllBytes(dir.Save);

        var refused = Assert.Throws<SaveInUseException>(() => PreferencesFile.Open(second, new TestLog()));

        Assert.Contains("in use", refused.Message);
        Assert.Equal(before, File.ReadAllBytes(dir.Save));
        // Once the first copy closes, the same name must open, which shows that the refusal came
        // from its being in use. The using declaration disposes it a second time at the end, so
        // Dispose must bear being called twice.
        first.Dispose();
        using var after = PreferencesFile.Open(second, new TestLog());
    }

    [LibraryImport("libc", EntryPoint = "lchown", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LChown(string path, uint owner, uint group);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string name);
}
