using System.Diagnostics;

namespace Chocolatera.EndToEnd.Support;

/// <summary>The programs the window tests drive, found on the PATH; on CI their absence is a failure.</summary>
public static class Tools
{
    public static readonly string[] Needed = ["Xvfb", "xdotool", "import"];

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? Find(string program) => Processes.Find(program);

    /// <summary>Skips the calling test off CI when a program is missing; on CI fails it instead.</summary>
    public static void RequireWindowTools()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.False(OnCi, "The window tests run on Linux under Xvfb");
            Skip.If(true, "The window tests run on Linux under Xvfb");
        }
        var missing = Needed.Where(p => Find(p) is null).ToList();
        if (missing.Count == 0)
            return;
        string reason = $"Missing {string.Join(", ", missing)} (Debian: xvfb, xdotool, imagemagick)";
        Assert.False(OnCi, reason + ": CI must have them, see .ci/run");
        Skip.If(true, reason);
    }

    /// <summary>Runs a program to its end and returns what it printed; a failure fails the test with its output.</summary>
    public static string Run(string program, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 15000)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', start.ArgumentList)} did not finish in {timeoutMs} ms");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            Assert.Fail($"{program} {string.Join(' ', start.ArgumentList)} failed ({p.ExitCode}): {stderr.Result}{stdout.Result}");
        return stdout.Result;
    }

    /// <summary>Ends a helper process of a test if it still runs; one that already ended is fine.</summary>
    public static void Stop(Process p) => Processes.Stop(p);
}
