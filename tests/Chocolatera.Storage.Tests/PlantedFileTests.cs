using System.Runtime.InteropServices;

namespace Chocolatera.Storage.Tests;

/// <summary>
/// Another user plants links and files in a shared sticky folder (/tmp) where the game writes:
/// at a file's own name, and at the name of its temporary. Every file the game writes meets the
/// same guard: nothing is written through a stranger's link or into a stranger's file, nothing
/// planted is removed, and the player's own left-over temporary is cleared as ever.
/// </summary>
public sealed partial class PlantedFileTests : IDisposable
{
    private const uint Nobody = 65534;

    private readonly TempFolder _dir = new();
    private readonly string _shared;
    private readonly string _victim;

    public PlantedFileTests()
    {
        _shared = Directory.CreateDirectory(Path.Combine(_dir.Path, "shared")).FullName;
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_shared, (UnixFileMode)0x3FF); // 1777, as /tmp
        _victim = Path.Combine(_dir.Path, "victim");
        File.WriteAllText(_victim, "the player's own file");
    }

    public enum Planted
    {
        StrangersLinkAtTemporary,
        StrangersFileAtTemporary,
        OwnLinkAtTemporary,
        StrangersLinkAtFile,
        OwnLeftOverTemporary,
    }

    public enum Written
    {
        Save,
        Log,
        WindowFile,
    }

    public static TheoryData<Written, Planted> Cases()
    {
        var cases = new TheoryData<Written, Planted>();
        foreach (var written in Enum.GetValues<Written>())
            foreach (var planted in Enum.GetValues<Planted>())
                if (written != Written.Log || planted is Planted.StrangersLinkAtFile)
                    cases.Add(written, planted);
        cases.Add(Written.Log, Planted.StrangersFileAtTemporary);
        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Nothing_planted_is_written_through_or_removed(Written written, Planted planted)
    {
        RequireRoot();
        string name = written switch
        {
            Written.Save => PreferencesFile.FileName,
            Written.Log => FileLog.FileName,
            _ => "window.json",
        };
        string file = Path.Combine(_shared, name);
        // The log has no temporary: a stranger's file at its own name stands for one.
        string plantAt = planted == Planted.StrangersLinkAtFile || written == Written.Log ? file : file + ".tmp";
        switch (planted)
        {
            case Planted.StrangersLinkAtTemporary or Planted.StrangersLinkAtFile:
                File.CreateSymbolicLink(plantAt, _victim);
                Assert.Equal(0, Lchown(plantAt, Nobody, Nobody));
                break;
            case Planted.StrangersFileAtTemporary:
                File.WriteAllText(plantAt, "theirs");
                Assert.Equal(0, Lchown(plantAt, Nobody, Nobody));
                break;
            case Planted.OwnLinkAtTemporary:
                File.CreateSymbolicLink(plantAt, _victim);
                break;
            case Planted.OwnLeftOverTemporary:
                File.WriteAllText(plantAt, "{\"Chocolates\": 1");
                break;
        }
        var before = new FileInfo(plantAt).LinkTarget;

        string? refusal = Write(written, file);

        Assert.Equal("the player's own file", File.ReadAllText(_victim));
        if (planted == Planted.OwnLeftOverTemporary)
        {
            Assert.Null(refusal);
            Assert.False(File.Exists(plantAt));
            Assert.Contains("Chocolates", File.ReadAllText(file));
            return;
        }
        Assert.NotNull(refusal);
        Assert.Contains(plantAt, refusal);
        // What was planted is there as it was.
        Assert.Equal(before, new FileInfo(plantAt).LinkTarget);
        if (planted == Planted.StrangersFileAtTemporary)
            Assert.Equal("theirs", File.ReadAllText(plantAt));
    }

    [SkippableFact]
    public void A_strangers_link_is_not_read_either()
    {
        RequireRoot();
        string link = Path.Combine(_shared, "window.json");
        File.CreateSymbolicLink(link, _victim);
        Assert.Equal(0, Lchown(link, Nobody, Nobody));
        Assert.Contains("another user", Assert.Throws<IOException>(() => GuardedFile.Read(link, 4096)).Message);
        // The player's own link is read as the file it names.
        string own = Path.Combine(_shared, "links.json");
        File.CreateSymbolicLink(own, _victim);
        Assert.Equal("the player's own file"u8.ToArray(), GuardedFile.Read(own, 4096));
    }

    // What the writer of each file says when it refuses; null when it wrote.
    private static string? Write(Written written, string file)
    {
        switch (written)
        {
            case Written.Save:
                var log = new TestLog();
                try
                {
                    using var save = PreferencesFile.Open(file, log);
                    save.Values.SetFloat("Chocolates", 5);
                    save.Flush();
                    return save.Kept ? null : string.Join("\n", log.Lines);
                }
                catch (SaveUnusableException e)
                {
                    return e.Message;
                }
            case Written.Log:
                var errors = new StringWriter();
                using (var fileLog = new FileLog(Path.Combine(Path.GetDirectoryName(file)!, PreferencesFile.FileName), errors))
                    fileLog.Line("Chocolates");
                return errors.ToString().Contains("registro", StringComparison.Ordinal) ? errors.ToString() : null;
            default:
                try
                {
                    GuardedFile.WriteReplacing(file, "{\"Chocolates\": 5}"u8);
                    return null;
                }
                catch (IOException e)
                {
                    return e.Message;
                }
        }
    }

    // CI runs as root: there the test must run.
    private static void RequireRoot()
    {
        bool can = OperatingSystem.IsLinux() && Environment.UserName == "root";
        Assert.False(!can && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase), "CI must run these as root");
        Skip.IfNot(can, "planting another user's files takes root, on Linux");
    }

    public void Dispose() => _dir.Dispose();

    [LibraryImport("libc", EntryPoint = "lchown", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Lchown(string path, uint owner, uint group);
}
