/*
 * Checks how the window's place goes to a JSON file and back, with real files in a temporary
 * folder and a MemoryLog to count what is said. A missing file gives null in silence, while one
 * that cannot be understood gives null and one log line. A size that is valid but unusable is not
 * refused: Load adjusts it, to the screen when one is passed and to a fixed limit otherwise.
 */
using Chocolatera.Platform;
using Chocolatera.Desktop.Startup;
using Chocolatera.Desktop.Window;

namespace Chocolatera.Desktop.Tests;

/// <summary>The window's remembered place: kept as written, and anything else is the defaults with one log line.</summary>
public sealed class WindowFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-window-").FullName;

    private string PathOf => Path.Combine(_dir, WindowFile.FileName);

    [Fact]
    public void What_is_saved_is_read_back()
    {
        var log = new MemoryLog();
        // The negative x must survive the round trip: a window can stand left of the main screen's
        // origin.
        var place = new WindowPlace(-1200, 35, 700, 900, true);
        WindowFile.Save(PathOf, place, log);
        Assert.Equal(place, WindowFile.Load(PathOf, log));
        Assert.Empty(log.Lines);
        // The folder must hold the saved file alone, so a temporary file left behind by Save would
        // fail here.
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
    /// Each row breaks one rule: a missing or mistyped field, a fraction, a number too large for an
    /// int, an unclosed brace. The bounds are tight: 0 and 16385 are refused here, while 1 and
    /// 16384 are accepted in the next test.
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

    /// <summary>Sizes the file accepts but no one can use: the window opens usable, with one log line, and only that is written back.</summary>
    [Theory]
    [InlineData(700, 900, 700, 900)]
    [InlineData(1, 1, 270, 480)]
    [InlineData(100, 2000, 270, 1080)]
    [InlineData(2000, 100, 1920, 270)]
    [InlineData(300, 400, 300, 480)]
    [InlineData(16384, 16384, 1920, 1080)]
    [InlineData(4096, 4096, 1920, 1080)]
    public void A_remembered_size_is_brought_within_the_screen_and_up_to_a_usable_one(int width, int height, int openW, int openH)
    {
        // Each side is adjusted separately, without keeping the shape: 100x2000 becomes 270x1080.
        // The least height depends on the shape: 300x400 is raised to 480 high, but the wide
        // 2000x100 only to 270.
        var screen = new WindowSize(1920, 1080);
        File.WriteAllText(PathOf, $"{{\"x\": 10, \"y\": 20, \"width\": {width}, \"height\": {height}, \"fullscreen\": false}}");
        var log = new MemoryLog();
        var place = WindowFile.Load(PathOf, log, screen);
        Assert.Equal(new WindowPlace(10, 20, openW, openH, false), place);
        Assert.Equal((openW, openH) == (width, height) ? 0 : 1, log.Lines.Count);
        WindowFile.Save(PathOf, place!.Value, log);
        // An adjusted place must load unchanged, or the window would alter again at each start.
        Assert.Equal(place, WindowFile.Load(PathOf, new MemoryLog(), screen));
    }

    [Fact]
    public void Without_a_screen_to_measure_a_remembered_size_is_still_bounded()
    {
        // Only the size is cut; the position and the fullscreen flag are kept.
        File.WriteAllText(PathOf, "{\"x\": 0, \"y\": 0, \"width\": 16384, \"height\": 16384, \"fullscreen\": true}");
        Assert.Equal(new WindowPlace(0, 0, WindowFile.MaxSideUnmeasured, WindowFile.MaxSideUnmeasured, true), WindowFile.Load(PathOf, new MemoryLog()));
    }

    [Fact]
    public void A_huge_file_or_a_folder_is_not_read()
    {
        File.WriteAllText(PathOf, new string(' ', 1 << 20) + "{}");
        var log = new MemoryLog();
        Assert.Null(WindowFile.Load(PathOf, log));
        // The file must go first, as a folder cannot be made under a name already taken.
        File.Delete(PathOf);
        Directory.CreateDirectory(PathOf);
        Assert.Null(WindowFile.Load(PathOf, log));
        // Both loads share this log, one line from each.
        Assert.Equal(2, log.Lines.Count);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
