using System.IO.Compression;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using Chocolatera.EndToEnd.Support;
using Xunit.Abstractions;
using Chocolatera.Desktop.Drawing;
using Chocolatera.Desktop.Startup;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The players' packages as packaging/build makes them in dist/ (.ci/run builds them before the
/// tests): the Linux one unpacked into an empty folder and played on a machine with no .NET,
/// installed and uninstalled; of the Windows and macOS ones, what can be checked from here.
/// A missing package skips the test, except on CI, where it fails it.
/// </summary>
public sealed partial class PackageTests : IDisposable
{
    private const string AppId = "org.chocolatera.Chocolatera";
    private const float ChocolateX = 540, ChocolateY = 960;

    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-package-").FullName;

    public PackageTests(ITestOutputHelper output) => _out = output;

    private static string Version =>
        typeof(Desktop.Startup.HostOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    [SkippableFact]
    public void The_Linux_package_plays_and_saves_with_no_dotnet_on_the_machine_and_draws_as_the_development_build()
    {
        Tools.RequireWindowTools();
        string game = Path.Combine(Unpacked(), "chocolatera");
        // Compiled ahead whole: nothing of a managed runtime travels with it.
        var managed = Directory.EnumerateFiles(Unpacked(), "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)
                || Path.GetFileName(f) is "libcoreclr.so" or "libclrjit.so" or "libhostfxr.so" or "System.Private.CoreLib.dll")
            .ToList();
        Assert.Empty(managed);
        Assert.Equal(Version, RunWithoutDotnet(game, "--version").Trim());

        using var display = VirtualDisplay.Start();
        byte[] development;
        string devPrefs = Save("development");
        using (var dev = GameRun.Start(display, devPrefs))
        {
            development = FirstPicture(dev, "package-development-first");
            dev.CloseWindow();
            Assert.Equal(0, dev.WaitForExit());
        }

        string prefs = Save("package");
        var env = GameRun.GameEnv(display, prefs);
        foreach (var (k, v) in NoDotnetEnv())
            env[k] = v;
        using var packaged = GameRun.StartCommand(display, prefs, WithoutDotnet(game), env);
        // The desktop entry's StartupWMClass is the window's class, so the dock groups them.
        string wmClass = File.ReadAllLines(Path.Combine(Unpacked(), "share", "applications", AppId + ".desktop"))
            .Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        Assert.Contains(packaged.Window.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Tools.Run("xdotool", ["search", "--class", $"^{wmClass}$"], display.Env).Split('\n'));
        Assert.Equal($"Chocolatera {Version}", Tools.Run("xdotool", ["getwindowname", packaged.Window.ToString(System.Globalization.CultureInfo.InvariantCulture)], display.Env).Trim());
        double differ = GameRun.ChangedShare(development, FirstPicture(packaged, "package-first"));
        Assert.True(differ == 0, $"{differ:P3} of the packaged game's first picture differs from the development build's (pictures under TestResults/screenshots)");

        // Taps, and an operation bound with an argument: the scene change to the menu saves.
        var scene = new SceneMirror();
        packaged.Tap(ChocolateX, ChocolateY, 5);
        packaged.Tap(scene.Press("Nav_Pausa"));
        packaged.Tap(scene.Press("BotonMenu"));
        packaged.WaitFor(() => packaged.Saves >= 1, "the save at the change to the menu");
        packaged.Signal("TERM");
        Assert.Equal(0, packaged.WaitForExit());
        Assert.Equal(5005f, GameRun.SavedChocolates(prefs));
        // No step of a behaviour failed where trimming or ahead compilation could have left it out.
        string log = File.ReadAllText(Path.Combine(Path.GetDirectoryName(prefs)!, "chocolatera", "chocolatera.log"));
        Assert.DoesNotContain("Error en", log);
        // The save went through the package's own writer process, started and answering.
        Assert.DoesNotContain("el juego la escribe por sí mismo", log);
    }

    /// <summary>A locale the runtime cannot make: the packaged game plays with the invariant culture and says so, as the development build does.</summary>
    [SkippableTheory]
    [InlineData("LANG", "garbage@@")]
    [InlineData("LC_MESSAGES", "garbage@@")]
    [InlineData("LANG", "en_US.UTF-8@x=y")]
    public void The_Linux_package_starts_in_a_language_the_runtime_cannot_make(string variable, string value)
    {
        Tools.RequireWindowTools();
        string game = Path.Combine(Unpacked(), "chocolatera");
        using var display = VirtualDisplay.Start();
        string prefs = Save("language");
        var env = GameRun.GameEnv(display, prefs);
        foreach (var (k, v) in NoDotnetEnv())
            env[k] = v;
        env[variable] = value;
        using var packaged = GameRun.StartCommand(display, prefs, WithoutDotnet(game), env);
        packaged.Signal("TERM");
        Assert.Equal(0, packaged.WaitForExit());
        Assert.Contains($"El idioma del sistema ({variable}={value})", packaged.Output);
        Assert.Equal(5000f, GameRun.SavedChocolates(prefs));
    }

    [SkippableFact]
    public void The_Linux_package_validates_installs_into_a_prefix_and_uninstalls_exactly_what_it_installed()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux package installs on Linux");
        RequireTools("desktop-file-validate", "appstreamcli");
        string folder = Unpacked();
        string entry = Path.Combine(folder, "share", "applications", AppId + ".desktop");
        Assert.Equal("", Tools.Run("desktop-file-validate", [entry]).Trim());
        string validation = Tools.Run("appstreamcli", ["validate", "--pedantic", "--no-net", Path.Combine(folder, "share", "metainfo", AppId + ".metainfo.xml")]);
        Assert.DoesNotMatch(@"(?m)^[EWI]:(?!.* unknown-tag developer$)", validation);
        Assert.Contains("StartupWMClass=Chocolatera\n", File.ReadAllText(entry));

        // A prefix that holds other programs' files already.
        string prefix = Path.Combine(_dir, "prefix");
        Directory.CreateDirectory(Path.Combine(prefix, "share", "applications"));
        File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "[Desktop Entry]\n");
        Directory.CreateDirectory(Path.Combine(prefix, "bin"));
        File.WriteAllText(Path.Combine(prefix, "bin", "other"), "");
        var before = Tree(prefix);
        var env = new Dictionary<string, string> { ["PREFIX"] = prefix, ["HOME"] = Path.Combine(_dir, "home") };
        Tools.Run("sh", [Path.Combine(folder, "install.sh")], env);
        int[] sizes = [16, 32, 48, 64, 128, 256, 512];
        string[] icons = [.. sizes.Select(n => $"share/icons/hicolor/{n}x{n}/apps/{AppId}.png")];
        string[] expected =
        [
            "bin/chocolatera", "lib/chocolatera/chocolatera", "lib/chocolatera/libraylib.so", "lib/chocolatera/LICENSE",
            "lib/chocolatera/THIRD-PARTY-NOTICES.txt", "lib/chocolatera/fonts/DejaVuSans-Bold.ttf", "lib/chocolatera/fonts/DejaVuSans-Bold.LICENSE",
            "lib/chocolatera/uninstall.sh", "lib/chocolatera/installed-files",
            $"share/applications/{AppId}.desktop", $"share/metainfo/{AppId}.metainfo.xml", .. icons,
        ];
        IEnumerable<string> Installed() => Tree(prefix).Except(before).Where(p => !p.EndsWith('/'));
        Assert.Equal(expected.Order(StringComparer.Ordinal), Installed());
        string menu = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        Assert.Equal("", Tools.Run("desktop-file-validate", [menu]).Trim());
        Assert.Contains($"Exec=\"{prefix}/bin/chocolatera\"\n", File.ReadAllText(menu));
        // Each size is the game's icon code drawing at that size, as installed.
        foreach (var (icon, size) in icons.Zip(sizes))
        {
            Assert.Equal(Desktop.Drawing.IconFiles.Png(size), File.ReadAllBytes(Path.Combine(folder, icon)));
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, icon)), File.ReadAllBytes(Path.Combine(prefix, icon)));
        }
        // The link in bin/ finds the game's library and font beside the game itself.
        string linked = Path.Combine(prefix, "bin", "chocolatera");
        Assert.Equal(Version, RunWithoutDotnet(linked, "--version").Trim());

        // Installing again replaces the copy; the uninstall then leaves the prefix as it was.
        Tools.Run("sh", [Path.Combine(folder, "install.sh")], env);
        Assert.Equal(expected.Order(StringComparer.Ordinal), Installed());
        Tools.Run("sh", [Path.Combine(prefix, "lib", "chocolatera", "uninstall.sh")], env);
        Assert.Equal(before, Tree(prefix));

        // By default into ~/.local; the uninstall keeps the save and the log of the same home.
        string home = Path.Combine(_dir, "player");
        Directory.CreateDirectory(Path.Combine(home, ".config", "chocolatera"));
        File.WriteAllText(Path.Combine(home, ".config", "chocolatera", "prefs.json"), "{\"Chocolates\":7}");
        Directory.CreateDirectory(Path.Combine(home, ".local", "state", "chocolatera"));
        File.WriteAllText(Path.Combine(home, ".local", "state", "chocolatera", "chocolatera.log"), "a line\n");
        var homeBefore = Tree(home);
        var homeEnv = new Dictionary<string, string> { ["PREFIX"] = "", ["HOME"] = home };
        Tools.Run("sh", [Path.Combine(folder, "install.sh")], homeEnv);
        Assert.True(File.Exists(Path.Combine(home, ".local", "bin", "chocolatera")));
        Tools.Run("sh", [Path.Combine(folder, "install.sh"), "--uninstall"], homeEnv);
        Assert.Equal(homeBefore, Tree(home));
        Assert.Equal("{\"Chocolates\":7}", File.ReadAllText(Path.Combine(home, ".config", "chocolatera", "prefs.json")));
    }

    [SkippableFact]
    public void The_Windows_package_is_a_window_program_with_its_icon_beside_raylib()
    {
        using var zip = ZipFile.OpenRead(Package("win-x64", "zip"));
        string top = $"chocolatera-{Version}-win-x64/";
        foreach (var name in new[] { "Chocolatera.exe", "raylib.dll", "LICENSE.txt", "THIRD-PARTY-NOTICES.txt", "fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans-Bold.LICENSE" })
            Assert.NotNull(zip.GetEntry(top + name));
        using var exe = new PEReader(new MemoryStream(Bytes(zip.GetEntry(top + "Chocolatera.exe")!)));
        Assert.Equal(Machine.Amd64, exe.PEHeaders.CoffHeader.Machine);
        // No console window beside the game's.
        Assert.Equal(Subsystem.WindowsGui, exe.PEHeaders.PEHeader!.Subsystem);
        var resources = ResourceTypes(exe);
        Assert.True(resources.GetValueOrDefault(14) >= 1, "the executable has no icon group");
        Assert.True(resources.GetValueOrDefault(3) >= 6, $"the executable holds {resources.GetValueOrDefault(3)} icon images, not one per size");
        // Who made it and what it is, as Windows shows in the file's properties.
        string version = System.Text.Encoding.Unicode.GetString(Resource(exe, 16));
        foreach (var (key, value) in new[]
        {
            ("CompanyName", "The Chocolatera developers"), ("FileDescription", "Chocolatera"), ("ProductName", "Chocolatera"),
            ("OriginalFilename", "Chocolatera.exe"), ("LegalCopyright", "Copyright (c) The Chocolatera developers"), ("ProductVersion", Version),
        })
            Assert.Contains($"{key}\0{value}\0", version.Replace("\0\0", "\0", StringComparison.Ordinal));
        var manifest = XDocument.Parse(System.Text.Encoding.UTF8.GetString(Resource(exe, 24)).TrimStart('\uFEFF'));
        string Setting(string name) => manifest.Descendants().Single(e => e.Name.LocalName == name).Value;
        Assert.Equal("PerMonitorV2", Setting("dpiAwareness"));
        Assert.Equal("true", Setting("longPathAware"));
        Assert.Contains(manifest.Descendants(), e => e.Name.LocalName == "supportedOS" && (string?)e.Attribute("Id") == "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}");
        using var raylib = new PEReader(new MemoryStream(Bytes(zip.GetEntry(top + "raylib.dll")!)));
        Assert.Equal(Machine.Amd64, raylib.PEHeaders.CoffHeader.Machine);
    }

    // The parts of other makers inside raylib travel with every copy, under their own holders'
    // names as their licence texts give them, and so does the .NET runtime's notice.
    [SkippableTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Every_package_carries_the_full_notices_of_what_it_holds(string rid)
    {
        string notices;
        if (rid == "linux-x64")
        {
            notices = File.ReadAllText(Path.Combine(Unpacked(), "THIRD-PARTY-NOTICES.txt"));
        }
        else
        {
            using var zip = ZipFile.OpenRead(Package(rid, "zip"));
            notices = System.Text.Encoding.UTF8.GetString(Bytes(zip.GetEntry($"chocolatera-{Version}-{rid}/THIRD-PARTY-NOTICES.txt")!));
        }
        foreach (var holder in new[]
        {
            "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)", "Copyright (c) 2006-2019 Camilla Löwy",
            "Copyright (c) 2018-2021 Johannes Kuhlmann", "Copyright (c) 2021, Dominic Szablewski", "Copyright (c) 2023, Dominic Szablewski",
            "Copyright (c) 2021 Johann Nadalutti.", "Copyright (C) 2020 bzt (bztsrc@gitlab)", "Copyright (c) 2019 Philip Rideout",
            "Copyright (c) 2016 - 2019 Syoyo Fujita and many contributors.", "Copyright 2023 David Reid", "Copyright (c) 2017 Sean Barrett",
            "Copyright (C) 2018-2025 raylib-cs", "Copyright (c) 2003 by Bitstream, Inc.", ".NET Foundation",
        })
            Assert.Contains(holder, notices);
        // Each MIT notice whole, not only pointed at.
        Assert.True(notices.Split("Permission is hereby granted, free of charge").Length > 15, "the MIT notices are not there in full");
    }

    [SkippableFact]
    public void The_macOS_package_is_an_app_bundle_with_its_icon_beside_raylib()
    {
        using var zip = ZipFile.OpenRead(Package("osx-arm64", "zip"));
        string contents = $"chocolatera-{Version}-osx-arm64/Chocolatera.app/Contents/";
        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(Bytes(zip.GetEntry(contents + "Info.plist")!)));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => (string)keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal(AppId, Value("CFBundleIdentifier"));
        Assert.Equal(Version, Value("CFBundleShortVersionString"));
        Assert.Equal("Chocolatera", Value("CFBundleExecutable"));
        Assert.Equal("Chocolatera.icns", Value("CFBundleIconFile"));
        var minimums = new List<Version>();
        foreach (var binary in new[] { "MacOS/Chocolatera", "MacOS/libraylib.dylib" })
        {
            var e = zip.GetEntry(contents + binary)!;
            minimums.Add(MacOSMinimum(Bytes(e)));
            byte[] head = Bytes(e)[..8];
            // A 64-bit Mach-O file for arm64, executable.
            Assert.Equal(0xFEEDFACFu, BitConverter.ToUInt32(head, 0));
            Assert.Equal(0x0100000Cu, BitConverter.ToUInt32(head, 4));
            Assert.True(((e.ExternalAttributes >> 16) & 0b001_001_001) != 0, $"{binary} is not executable");
        }
        // The bundle asks for the newest macOS that any of its binaries needs: no less, or the
        // game would start where its library cannot load.
        Assert.Equal(minimums.Max()!.ToString(2), Value("LSMinimumSystemVersion"));
        Assert.Equal("icns"u8.ToArray(), Bytes(zip.GetEntry(contents + "Resources/Chocolatera.icns")!)[..4]);
        foreach (var name in new[] { "Resources/fonts/DejaVuSans-Bold.ttf", "Resources/LICENSE", "Resources/THIRD-PARTY-NOTICES.txt" })
            Assert.NotNull(zip.GetEntry(contents + name));
    }

    /// <summary>The package for a system in dist/; skips, or on CI fails, when it has not been built.</summary>
    private static string Package(string rid, string extension)
    {
        string path = Path.Combine(RepositoryRoot(), "dist", $"chocolatera-{Version}-{rid}.{extension}");
        if (!File.Exists(path))
        {
            string reason = $"No {Path.GetFileName(path)}: bash packaging/build {rid} makes it";
            Assert.False(Tools.OnCi, reason + ", and .ci/run runs that before the tests");
            Skip.If(true, reason);
        }
        return path;
    }

    /// <summary>The Linux package unpacked into a folder of its own.</summary>
    private string Unpacked()
    {
        string into = Path.Combine(_dir, "unpacked");
        string folder = Path.Combine(into, $"chocolatera-{Version}-linux-x64");
        if (!Directory.Exists(folder))
        {
            string package = Package("linux-x64", "tar.gz");
            Directory.CreateDirectory(into);
            Tools.Run("tar", ["-xzf", package, "-C", into]);
        }
        return folder;
    }

    /// <summary>
    /// Runs a program with the .NET installation that runs these tests hidden: an empty folder is
    /// mounted over it in a mount namespace of the program's own, and dotnet is off the PATH.
    /// </summary>
    private string[] WithoutDotnet(string program)
    {
        RequireTools("unshare");
        string dotnet = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string empty = Path.Combine(_dir, "no-dotnet");
        Directory.CreateDirectory(empty);
        const string script = """
            mount --bind "$1" "$2" || exit 97
            if command -v dotnet >/dev/null || [ -n "$(ls -A "$2")" ]; then echo ".NET is still there" >&2; exit 98; fi
            shift 2
            exec "$@"
            """;
        // Another account than root mounts in a user namespace of its own, as root there.
        string[] unshare = Environment.UserName == "root" ? ["unshare", "--mount"] : ["unshare", "--mount", "--map-root-user"];
        return [.. unshare, "sh", "-c", script, "without-dotnet", empty, dotnet, program];
    }

    private string RunWithoutDotnet(string program, params string[] args)
    {
        var command = WithoutDotnet(program);
        return Tools.Run(command[0], [.. command.Skip(1), .. args], NoDotnetEnv());
    }

    /// <summary>A PATH with no .NET on it, a home of the test's own, and nothing else of the tester's.</summary>
    private Dictionary<string, string> NoDotnetEnv() => new()
    {
        ["PATH"] = "/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin",
        ["HOME"] = Path.Combine(_dir, "home"),
    };

    private string Save(string name)
    {
        string folder = Path.Combine(_dir, name);
        Directory.CreateDirectory(folder);
        string prefs = Path.Combine(folder, "prefs.json");
        File.WriteAllText(prefs, "{\"Chocolates\": 5000}");
        return prefs;
    }

    private byte[] FirstPicture(GameRun game, string name)
    {
        game.Park();
        game.Settle();
        byte[] shot = game.WindowShot(name);
        _out.WriteLine($"{name}: {game.Geometry}");
        return shot;
    }

    private static void RequireTools(params string[] programs)
    {
        var missing = programs.Where(p => Tools.Find(p) is null).ToList();
        if (missing.Count == 0)
            return;
        string reason = $"Missing {string.Join(", ", missing)} (Debian: desktop-file-utils, appstream, util-linux)";
        Assert.False(Tools.OnCi, reason + ": CI must have them, see .ci/run");
        Skip.If(true, reason);
    }

    /// <summary>Every file and folder under a folder, relative to it, folders ending in '/'.</summary>
    private static List<string> Tree(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/') + (Directory.Exists(p) && !File.Exists(p) && new DirectoryInfo(p).LinkTarget is null ? "/" : ""))
            .Order(StringComparer.Ordinal)];

    private static byte[] Bytes(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The executable's resources by type id, with how many entries each has.</summary>
    private static Dictionary<int, int> ResourceTypes(PEReader pe)
    {
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(directory.Size > 0, "the executable has no resources");
        byte[] data = [.. pe.GetSectionData(directory.RelativeVirtualAddress).GetContent(0, directory.Size)];
        int Count(int at) => BitConverter.ToUInt16(data, at + 12) + BitConverter.ToUInt16(data, at + 14);
        var types = new Dictionary<int, int>();
        for (int i = 0; i < Count(0); i++)
        {
            int entry = 16 + 8 * i;
            uint id = BitConverter.ToUInt32(data, entry), offset = BitConverter.ToUInt32(data, entry + 4);
            if ((id & 0x8000_0000) == 0 && (offset & 0x8000_0000) != 0)
                types[(int)id] = Count((int)(offset & 0x7FFF_FFFF));
        }
        return types;
    }

    /// <summary>The macOS version a 64-bit Mach-O file needs at least (LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX).</summary>
    private static Version MacOSMinimum(byte[] file)
    {
        int at = 32;
        for (uint i = 0, count = BitConverter.ToUInt32(file, 16); i < count; i++)
        {
            uint command = BitConverter.ToUInt32(file, at);
            if (command is 0x32 or 0x24)
            {
                uint v = BitConverter.ToUInt32(file, at + (command == 0x32 ? 12 : 8));
                return new Version((int)(v >> 16), (int)((v >> 8) & 0xFF));
            }
            at += (int)BitConverter.ToUInt32(file, at + 4);
        }
        Assert.Fail("the binary names no macOS version");
        return new Version();
    }

    /// <summary>The data of the first resource of a type (the first name, the first language).</summary>
    private static byte[] Resource(PEReader pe, int type)
    {
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        byte[] data = [.. pe.GetSectionData(directory.RelativeVirtualAddress).GetContent(0, directory.Size)];
        // Each level: a table of entries (id, offset); the high bit of an offset marks a table under it.
        int First(int table, int? id)
        {
            int count = BitConverter.ToUInt16(data, table + 12) + BitConverter.ToUInt16(data, table + 14);
            for (int i = 0; i < count; i++)
            {
                int entry = table + 16 + 8 * i;
                if (id is null || BitConverter.ToUInt32(data, entry) == id)
                    return (int)(BitConverter.ToUInt32(data, entry + 4) & 0x7FFF_FFFF);
            }
            Assert.Fail($"the executable has no resource of type {type}");
            return 0;
        }
        int leaf = First(First(First(0, type), null), null);
        int rva = BitConverter.ToInt32(data, leaf), size = BitConverter.ToInt32(data, leaf + 4);
        return [.. pe.GetSectionData(rva).GetContent(0, size)];
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Chocolatera.sln")))
                return dir.FullName;
        throw new InvalidOperationException($"no Chocolatera.sln above {AppContext.BaseDirectory}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
