/*
 * Opens one save twice in the same process: the second opening is refused while the first is held,
 * and after Dispose it succeeds and finds the value the first one wrote on closing.
 */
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
