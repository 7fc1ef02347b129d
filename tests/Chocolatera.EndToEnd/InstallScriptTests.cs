/*
 * Runs the package's install script in a real sh on throwaway folders and judges it by exit code,
 * output and the names of what is left behind. Each test builds a package, records Tree, installs,
 * uninstalls through the same Install helper with --uninstall, and compares Tree again. The record
 * has to be taken after the prefix and the player's files are set up but before the first install,
 * or the comparison proves nothing. Everything lives under one temporary folder, which Dispose
 * deletes once it has unmounted any disk a test put there.
 */
using System.Text;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// install.sh and uninstall.sh as the Linux package holds them, run on a package of stand-in
/// files: any prefix is taken as it is, every fault leaves a list the uninstall follows, and the
/// uninstall after each leaves the prefix as it was, but for what the player made or changed.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class InstallScriptTests : IDisposable
{
    private const string AppId = "org.chocolatera.Chocolatera";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own package, prefix and
    /// home here and sees no leftovers of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-install-").FullName;
    /// <summary>
    /// Mount points that Dispose must release before it deletes _dir, since a folder cannot be
    /// removed while a disk is mounted on it.
    /// </summary>
    private readonly List<string> _mounts = [];

    [SkippableTheory]
    [InlineData("a&b")]
    [InlineData("a|b")]
    [InlineData("100%")]
    [InlineData("with space")]
    [InlineData("q\"u`o$te\\back")]
    [InlineData("café")]
    [InlineData("link")]
    public void Any_prefix_installs_with_a_menu_entry_that_names_it_and_uninstalls_whole(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "install.sh is the Linux package's");
        string package = Package();
        string parent = Directory.CreateDirectory(Path.Combine(_dir, "prefixes")).FullName;
        string prefix = Path.Combine(parent, name);
        // The prefix is then a link to a folder beside it. The record covers the parent, so it
        // holds both the link and "real/", and an uninstall that removed either, or put a folder
        // in the link's place, would show.
        if (name == "link")
            Directory.CreateSymbolicLink(prefix, Directory.CreateDirectory(Path.Combine(parent, "real")).FullName);
        else
            Directory.CreateDirectory(prefix);
        var before = Tree(parent);

        var (code, output) = Install(package, prefix);
        Assert.True(code == 0, output);
        string entry = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        string exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // One argument must come out, the whole path: with the prefix "with space", an Exec value
        // without quotes would split into two.
        Assert.Equal([Path.Combine(prefix, "bin", "chocolatera")], ExecArguments(exec));
        // Running the installed copy shows that its contents and its execute permission both
        // survived the copying.
        Assert.Equal("1.0.0", Tools.Run(Path.Combine(prefix, "bin", "chocolatera"), []).Trim());
        if (Tools.Find("desktop-file-validate") is not null)
            Assert.Equal("", Tools.Run("desktop-file-validate", [entry]).Trim());

        // Again: the first copy is removed, then the new one made.
        Assert.Equal(0, Install(package, prefix).Code);
        var (gone, said) = Install(package, prefix, "--uninstall");
        Assert.True(gone == 0, said);
        // Tree compares names and kinds, not contents. It skips no attributes, so a forgotten dot
        // file fails this too.
        Assert.Equal(before, Tree(parent));
    }

    /// <summary>
    /// The first two faults are set up before the install, the third after it has succeeded.
    /// </summary>
    public enum Fault
    {
        DiskFullMidInstall,
        PlayersOwnMenuEntry,
        FileChangedAfterInstall,
    }

    [SkippableTheory]
    [InlineData(Fault.DiskFullMidInstall)]
    [InlineData(Fault.PlayersOwnMenuEntry)]
    [InlineData(Fault.FileChangedAfterInstall)]
    public void A_fault_leaves_what_the_uninstall_needs_and_the_players_files_alone(Fault fault)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "install.sh is the Linux package's");
        string package = Package();
        string prefix = Directory.CreateDirectory(Path.Combine(_dir, "prefix")).FullName;
        string entry = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        string license = Path.Combine(prefix, "lib", "chocolatera", "LICENSE");
        if (fault == Fault.DiskFullMidInstall)
        {
            Skip.IfNot(Environment.UserName == "root" || Tools.OnCi, "a small disk of the test's own takes root");
            // Room for the list and a few files, not for the game's library.
            Tools.Run("mount", ["-t", "tmpfs", "-o", "size=384k", "tmpfs", prefix]);
            _mounts.Add(prefix);
        }
        if (fault == Fault.PlayersOwnMenuEntry)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            File.WriteAllText(entry, "[Desktop Entry]\nName=Mine\n");
        }
        // For PlayersOwnMenuEntry this lists the player's entry and its folders, which the
        // uninstall must then keep; for the other two it is empty.
        var before = Tree(prefix);

        var (code, output) = Install(package, prefix);
        switch (fault)
        {
            case Fault.DiskFullMidInstall:
                Assert.NotEqual(0, code);
                Assert.Contains("installed-files", output);
                // Neither a second try nor the uninstall is lost for what the first left.
                Assert.NotEqual(0, Install(package, prefix).Code);
                break;
            case Fault.PlayersOwnMenuEntry:
                // The conflict has its own exact exit code, and the uninstall below must still
                // succeed after it.
                Assert.Equal(3, code);
                Assert.Contains(entry, output);
                Assert.Equal("[Desktop Entry]\nName=Mine\n", File.ReadAllText(entry));
                break;
            case Fault.FileChangedAfterInstall:
                Assert.Equal(0, code);
                // The path stays and only the contents grow, so an uninstall that went by name
                // alone would delete the note.
                File.AppendAllText(license, "the player's note\n");
                break;
        }

        var (gone, said) = Install(package, prefix, "--uninstall");
        Assert.True(gone == 0, said);
        if (fault == Fault.FileChangedAfterInstall)
        {
            Assert.Contains(license, said);
            Assert.EndsWith("the player's note\n", File.ReadAllText(license), StringComparison.Ordinal);
            // The kept file is removed by hand so that the trees can match. Directory.Delete
            // without recursive throws on a folder that is not empty, so the next two calls also
            // prove that nothing else stayed in lib.
            File.Delete(license);
            Directory.Delete(Path.GetDirectoryName(license)!);
            Directory.Delete(Path.Combine(prefix, "lib"));
        }
        Assert.Equal(before, Tree(prefix));
    }

    /// <summary>The arguments of an Exec value, unescaped as the desktop-entry rules say (strings, then quoting, then field codes).</summary>
    private static List<string> ExecArguments(string value)
    {
        // The string escapes are undone first: four backslashes in the file become two here, and
        // one in the quoting pass below.
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char next = value[++i];
                text.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else
                text.Append(value[i]);
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        // Seeing a quote sets any, so that "" counts as an argument although arg is empty.
        bool quoted = false, any = false;
        string s = text.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // The four alternatives form one pattern, so the length check guards them all. Before
            // any other character, or outside quotes, a backslash is kept as it is.
            if (quoted && c == '\\' && i + 1 < s.Length && s[i + 1] is '"' or '`' or '$' or '\\')
                arg.Append(s[++i]);
            else if (c == '"')
                (quoted, any) = (!quoted, true);
            else if (c == ' ' && !quoted)
            {
                // Nothing is added for a run of spaces, only for text or a quoted empty string.
                if (any || arg.Length > 0)
                    args.Add(arg.ToString());
                (arg, any) = (new StringBuilder(), false);
            }
            else if (c == '%' && i + 1 < s.Length && s[i + 1] == '%')
                arg.Append(s[++i]);
            else
                arg.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in Exec={value}");
        // No space follows the last argument, so it is added here.
        if (any || arg.Length > 0)
            args.Add(arg.ToString());
        return args;
    }

    private (int Code, string Output) Install(string package, string prefix, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("sh")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList hands over each value whole, with no quoting to get wrong.
        start.ArgumentList.Add(Path.Combine(package, "install.sh"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // The prefix travels as an environment variable, so no shell parses its quotes, dollars or
        // backslashes on the way to the script.
        start.Environment["PREFIX"] = prefix;
        start.Environment["HOME"] = Path.Combine(_dir, "home");
        using var p = System.Diagnostics.Process.Start(start)!;
        // Both pipes are drained at once; reading one to its end first could leave the script
        // blocked on the other when that fills.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "install.sh did not end");
        return (p.ExitCode, stdout.Result + stderr);
    }

    /// <summary>The Linux package's layout, with the scripts, menu entry and metainfo of the sources and stand-ins for the rest.</summary>
    private string Package()
    {
        string root = RepositoryRoot();
        string package = Path.Combine(_dir, "package");
        if (Directory.Exists(package))
            return package;
        // WriteAllText writes UTF-8 without a byte order mark, so "#!" stays at the very start of
        // a script, and it gives no execute permission.
        void Put(string relative, string text)
        {
            string path = Path.Combine(package, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Put("chocolatera", "#!/bin/sh\necho 1.0.0\n");
        // 0x1ED is 755 in octal, for which C# has no literal: everyone may read and run it, only
        // the owner may write.
        File.SetUnixFileMode(Path.Combine(package, "chocolatera"), (UnixFileMode)0x1ED);
        // As large as it is, near enough, for a disk to fill while it is copied.
        Put("libraylib.so", new string('r', 1 << 20));
        Put("fonts/DejaVuSans-Bold.ttf", "font");
        Put("fonts/DejaVuSans-Bold.LICENSE", "font licence");
        Put("LICENSE", "licence\n");
        Put("THIRD-PARTY-NOTICES.txt", "notices");
        foreach (int size in (int[])[16, 512])
            Put($"share/icons/hicolor/{size}x{size}/apps/{AppId}.png", $"icon {size}");
        string linux = Path.Combine(root, "packaging", "linux");
        // Copied as text, the scripts do not keep an execute permission, which is why Install
        // names sh as the program.
        foreach (var (from, to) in (ReadOnlySpan<(string, string)>)[
            ("install.sh", "install.sh"), ("uninstall.sh", "uninstall.sh"),
            ($"{AppId}.desktop", $"share/applications/{AppId}.desktop"), ($"{AppId}.metainfo.xml", $"share/metainfo/{AppId}.metainfo.xml")])
            Put(to, File.ReadAllText(Path.Combine(linux, from)));
        return package;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file, so the tests do
        // not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Chocolatera.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the sources are not above the tests");
    }

    /// <summary>Every file, link and folder under a folder, as sorted relative paths (folders end in /).</summary>
    private static List<string> Tree(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(p => Path.GetRelativePath(root, p) + (Directory.Exists(p) && new FileInfo(p).LinkTarget is null ? "/" : ""))
            .Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        foreach (string mount in _mounts)
            Tools.Run("umount", [mount]);
        Directory.Delete(_dir, recursive: true);
    }
}
