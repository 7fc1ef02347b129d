/*
 * Checks how LinkFile.Load turns whatever lies at links.json into settings, and how DesktopShell
 * filters an address before it builds the command that opens it. The loading tests put something
 * at LinksPath, load it with a MemoryLog and check the settings, mostly along with the number of
 * log lines: none for a missing or valid file, one for a refused one. The address tests need no
 * file, and an accepted address is only inspected, never opened.
 */
using Chocolatera.Desktop;
using Chocolatera.Platform;
using Chocolatera.Desktop.OS;
using Chocolatera.Desktop.Startup;

namespace Chocolatera.EndToEnd;

/// <summary>The link settings file and the addresses the shell agrees to open.</summary>
public sealed class LinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-links-").FullName;

    private string LinksPath => Path.Combine(_dir, LinkFile.FileName);

    [Fact]
    public void No_file_gives_the_defaults_quietly()
    {
        var log = new MemoryLog();
        // Equality here has to be by value, since other tests compare the result with a
        // LinkSettings they build themselves.
        Assert.Equal(LinkSettings.Defaults, LinkFile.Load(LinksPath, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_file_sits_beside_the_save()
    {
        Assert.Equal(Path.Combine(_dir, "links.json"), LinkFile.PathBeside(Path.Combine(_dir, "prefs.json")));
    }

    [Theory]
    [InlineData("{\"microblog\":\"https://a.example/m\",\"chat\":\"https://a.example/c\",\"web\":\"http://a.example/\"}", "https://a.example/m", "https://a.example/c", "http://a.example/")]
    [InlineData("{\"web\":\"https://mine.example/\"}", null, null, "https://mine.example/")]
    [InlineData("{\"chat\":\"\"}", null, "", null)]
    public void The_file_sets_the_keys_it_has_and_leaves_the_rest(string json, string? microblog, string? chat, string? web)
    {
        File.WriteAllText(LinksPath, json);
        var log = new MemoryLog();
        var d = LinkSettings.Defaults;
        // A null in the test data means the key is absent and the default is expected. An empty
        // string is a value of its own: {"chat":""} must give an empty ChatInvite, not the default
        // one.
        Assert.Equal(new LinkSettings(microblog ?? d.Microblog, chat ?? d.ChatInvite, web ?? d.WebSite), LinkFile.Load(LinksPath, log));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{\"web\":")]
    [InlineData("[\"https://a.example/\"]")]
    [InlineData("{\"web\":42}")]
    [InlineData("")]
    public void A_damaged_file_gives_the_defaults_and_one_log_line(string json)
    {
        File.WriteAllText(LinksPath, json);
        var log = new MemoryLog();
        Assert.Equal(LinkSettings.Defaults, LinkFile.Load(LinksPath, log));
        // An empty file counts as damaged and is logged, unlike a missing one, which stays quiet.
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The byte 0xFF never occurs in UTF-8, and 0xC0 0xAF is an overlong form that UTF-8 forbids.
    /// The third case is plain ASCII on disk, but its JSON escape names half of a surrogate pair,
    /// which is no character.
    /// </summary>
    public static TheoryData<byte[]> NotText => new()
    {
        { [.. "{\"web\":\"https://a.example/"u8, 0xFF, .. "\"}"u8] },
        { [.. "{\"web\":\"https://a.example/"u8, 0xC0, 0xAF, .. "\"}"u8] },
        { "{\"web\":\"https://a.example/\\ud800\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_file_that_is_not_UTF_8_text_is_damaged_and_its_address_is_never_taken(byte[] bytes)
    {
        // Written as raw bytes, because writing a string would encode it as valid UTF-8.
        File.WriteAllBytes(LinksPath, bytes);
        var log = new MemoryLog();
        Assert.Equal(LinkSettings.Defaults, LinkFile.Load(LinksPath, log));
        Assert.Contains("está dañado", Assert.Single(log.Lines));
    }

    /// <summary>Opening a FIFO would wait for a writer forever, and a device can be read without end.</summary>
    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("too large")]
    public void What_is_no_small_regular_file_is_refused_unread_with_one_log_line(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        switch (kind)
        {
            case "fifo":
                Chocolatera.EndToEnd.Support.Tools.Run("mkfifo", [LinksPath]);
                break;
            case "folder":
                Directory.CreateDirectory(LinksPath);
                break;
            case "device":
                // A link gives a device at this path without the rights needed to create one. Load
                // has to judge what the link leads to, as links to regular files are accepted.
                File.CreateSymbolicLink(LinksPath, "/dev/zero");
                break;
            case "too large":
                // The JSON is well formed and only its size, just over 70 KiB, can get it refused.
                File.WriteAllText(LinksPath, "{\"web\":\"https://a.example/" + new string('a', 70 * 1024) + "\"}");
                break;
        }
        var log = new MemoryLog();
        // Loading on another thread turns a read that never ends into a failure after 20 seconds
        // instead of a hung test run.
        var load = Task.Run(() => LinkFile.Load(LinksPath, log));
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), $"reading a {kind} at links.json did not return");
        Assert.Equal(LinkSettings.Defaults, load.Result);
        Assert.Contains(LinksPath, Assert.Single(log.Lines));
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read()
    {
        string target = Path.Combine(_dir, "elsewhere.json");
        File.WriteAllText(target, "{\"web\":\"https://mine.example/\"}");
        File.CreateSymbolicLink(LinksPath, target);
        Assert.Equal("https://mine.example/", LinkFile.Load(LinksPath, new MemoryLog()).WebSite);
    }

    [Theory]
    [InlineData("https://chocolatera.example.org/", true)]
    [InlineData("http://example.org/a?b=c&d", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("example.org", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("http://", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        // WebAddress answers null for a refusal. Accepted are absolute http and https addresses
        // with a host, the scheme in either case; a space or line break inside refuses the whole
        // address.
        Assert.Equal(opened, DesktopShell.WebAddress(address) is not null);
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_without_a_shell()
    {
        var start = DesktopShell.OpenerFor(DesktopShell.WebAddress("https://example.org/a;$(rm${IFS}-rf${IFS}~)&c|d")!);
        Assert.False(start.UseShellExecute);
        var only = Assert.Single(start.ArgumentList);
        // Only the start is compared, which leaves room for the rest to be percent-encoded. A
        // shell would have cut the address at the semicolon.
        Assert.StartsWith("https://example.org/a;", only);
    }

    [Fact]
    public void A_refused_address_is_logged_and_nothing_starts()
    {
        var log = new MemoryLog();
        new DesktopShell(log).OpenUrl("file:///etc/passwd");
        Assert.Contains("file:///etc/passwd", Assert.Single(log.Lines));
    }

    /// <summary>
    /// A recursive delete removes a link itself and does not follow it, so /dev/zero is left alone.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
