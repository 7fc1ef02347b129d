using System.Text.RegularExpressions;

namespace Chocolatera.Storage.Tests;

public class FileLogTests
{
    [Fact]
    public void Each_line_goes_with_its_time_to_standard_error_and_to_the_log_beside_the_save()
    {
        using var dir = new TempFolder();
        var errors = new StringWriter();
        using (var log = new FileLog(dir.Save, errors))
        {
            log.Line("Música ON");
            log.Line("Música OFF");
        }

        string[] lines = File.ReadAllLines(Path.Combine(dir.Path, FileLog.FileName));
        Assert.Equal(lines, errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Música ON$"), lines[0]);
        Assert.EndsWith(" Música OFF", lines[1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_standard_error()
    {
        using var dir = new TempFolder();
        // A file where the folder should be: nothing can be created under it.
        dir.Write("blocked", "");
        var errors = new StringWriter();

        using (var log = new FileLog(Path.Combine(dir.Path, "blocked", PreferencesFile.FileName), errors))
            log.Line("Efectos de sonido habilitados");

        Assert.Contains("cannot be written", errors.ToString());
        Assert.EndsWith(" Efectos de sonido habilitados" + Environment.NewLine, errors.ToString());
    }
}
