/*
 * Checks the limit on the length of a save's name, on both sides of MaxNameBytes. ProblemWith and
 * Open must agree: a name that is too long is refused before any file is made.
 */
namespace Chocolatera.Storage.Tests;

public class NameLengthTests
{
    // 255 bytes is the longest file name; the lock, temporaries and damaged copies add to the save's.
    [Theory]
    [InlineData(PreferencesFile.MaxNameBytes, 'a', true)]
    [InlineData(PreferencesFile.MaxNameBytes + 1, 'a', false)]
    [InlineData(255, 'a', false)]
    [InlineData(PreferencesFile.MaxNameBytes / 2, 'ñ', true)]
    [InlineData(PreferencesFile.MaxNameBytes / 2 + 1, 'ñ', false)]
    public void A_name_is_taken_only_when_every_name_made_from_it_fits(int length, char letter, bool taken)
    {
        using var dir = new TempFolder();
        // The length counts letters but the limit counts bytes. "ñ" takes two in UTF-8, so half
        // the limit just fits and one letter more does not.
        string save = Path.Combine(dir.Path, new string(letter, length));

        if (!taken)
        {
            Assert.Contains("bytes long", PreferencesFile.ProblemWith(save));
            Assert.Throws<SaveUnusableException>(() => PreferencesFile.Open(save, new TestLog()));
            Assert.Empty(dir.Files());
            return;
        }
        Assert.Null(PreferencesFile.ProblemWith(save));
        using (var file = PreferencesFile.Open(save, new TestLog()))
            file.Values.SetFloat("Chocolates", 2);
        // Damaging the save makes the next start build the longer name of a moved file as well.
        // The 2 then has to come from an older copy.
        File.WriteAllText(save, "damaged");
        using (var again = PreferencesFile.Open(save, new TestLog()))
            Assert.Equal(2f, again.Values.GetFloat("Chocolates", 0));
        Assert.Single(dir.Aside());
    }

    /// <summary>
    /// Neither path ends in a usable file name, so both are reported as folders.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData(".")]
    public void A_folder_is_no_save(string path) =>
        Assert.Contains("is a folder", PreferencesFile.ProblemWith(path));
}
