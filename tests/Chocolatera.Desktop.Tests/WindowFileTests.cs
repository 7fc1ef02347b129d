/*
 * Runs WindowFile's Save and Load against real files in a temporary folder, with a MemoryLog
 * collecting what they log. xUnit builds a new instance for each test case, theory rows included,
 * so every case starts with an empty folder and Dispose removes it afterwards.
 */
using Chocolatera.Platform;

namespace Chocolatera.Desktop.Tests;

/// <summary>The window's remembered place: kept as written, and anything else is the defaults with one log line.</summary>
public sealed class WindowFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-window-").FullName;

    private string PathOf => Path.Combine(_dir, WindowFile.FileName);

    [Fact]
    public void What_is_saved_is_read_back()
    {
        var log = new MemoryLog();
        // A negative x must survive the round trip: only the sizes are refused at zero in the
        // cases below.
        var place = new WindowPlace(-1200, 35, 700, 900, true);
        WindowFile.Save(PathOf, place, log);
        Assert.Equal(place, WindowFile.Load(PathOf, log));
        Assert.Empty(log.Lines);
        // Saving leaves the one file behind, with no temporary or lock file beside it.
        Assert.Equal([WindowFile.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_is_the_defaults_without_a_word()
    {
        var log = new MemoryLog();
        Assert.Null(WindowFile.Load(PathOf, log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row breaks one thing: no text, an array as root, a missing or mistyped field, a
    /// fraction, a zero width, a height of 16385, an x beyond Int32's 2147483647, a quoted number,
    /// an unclosed brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 700, \"height\": 900}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 700, \"height\": 900, \"fullscreen\": \"yes\"}")]
    [InlineData("{\"x\": 1.5, \"y\": 2, \"width\": 700, \"height\": 900, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 900, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 700, \"height\": 16385, \"fullscreen\": false}")]
    [InlineData("{\"x\": 99999999999, \"y\": 2, \"width\": 700, \"height\": 900, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": \"700\", \"height\": 900, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 700, \"height\": 900, \"fullscreen\": false")]
    public void A_damaged_file_is_the_defaults_and_one_log_line(string text)
    {
        File.WriteAllText(PathOf, text);
        var log = new MemoryLog();
        Assert.Null(WindowFile.Load(PathOf, log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_huge_file_or_a_folder_is_not_read()
    {
        File.WriteAllText(PathOf, new string(' ', 1 << 20) + "{}");
        var log = new MemoryLog();
        Assert.Null(WindowFile.Load(PathOf, log));
        // CreateDirectory throws while a file holds the same name, so the file goes first.
        File.Delete(PathOf);
        Directory.CreateDirectory(PathOf);
        Assert.Null(WindowFile.Load(PathOf, log));
        // Both loads share the log: one line for the 1048578-character file, one for the folder.
        Assert.Equal(2, log.Lines.Count);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
