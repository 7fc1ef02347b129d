using System.Diagnostics;
using Chocolatera.Desktop.Drawing;

namespace Chocolatera.Desktop.Tests;

/// <summary>fc-match stand-ins: the font question has one time limit, whatever the program does.</summary>
public sealed class ChildProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-child-").FullName;

    [Theory]
    [InlineData("printf '/fonts/Good-Bold.ttf\\n'", "/fonts/Good-Bold.ttf")]
    [InlineData("printf '/fonts/Good-Bold.pcf.gz'", null)]
    [InlineData("printf '/fonts/Good-Bold.ttf'; exit 1", null)]
    // Its output begun and never ended: reading it to the end used to wait for the whole sleep.
    [InlineData("printf '/fonts/Slow.ttf'; $NAP 60", null)]
    [InlineData("$NAP 60 & wait", null)]
    [InlineData("exec 1>&-; $NAP 60", null)]
    [InlineData("yes /fonts/Endless.ttf", null)]
    public void A_font_question_ends_within_its_limit(string script, string? expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string program = Fake(script);
        var clock = Stopwatch.StartNew();

        string? file = FontLoader.Match("sans-serif:bold", TimeSpan.FromSeconds(3), program);

        Assert.Equal(expected, file);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"took {clock.Elapsed}");
        // Nothing it started is left behind, once the killed are gone.
        var gone = Stopwatch.StartNew();
        while (Running(_dir).Count > 0 && gone.Elapsed < TimeSpan.FromSeconds(20))
            Thread.Sleep(20);
        Assert.Empty(Running(_dir));
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string Fake(string script)
    {
        string path = Path.Combine(_dir, "fc-match");
        // A sleep of its own, so that what it leaves running is known by its name.
        File.Copy("/bin/sleep", Path.Combine(_dir, "nap"), overwrite: true);
        File.WriteAllText(path, $"#!/bin/sh\nNAP={_dir}/nap\n{script}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>Processes whose command line names the folder: the fake and its children.</summary>
    private static List<int> Running(string dir)
    {
        var found = new List<int>();
        foreach (var proc in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(proc), out int pid))
                continue;
            try
            {
                string cmdline = File.ReadAllText(Path.Combine(proc, "cmdline"));
                if (cmdline.Contains(dir, StringComparison.Ordinal) && !File.ReadAllText(Path.Combine(proc, "stat")).Contains(") Z ", StringComparison.Ordinal))
                    found.Add(pid);
            }
            catch (IOException)
            {
            }
        }
        return found;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
