/*
 * Crash-tests the save by running the stress program as a child process on one save file, killing
 * it after a random delay and reopening the file in this process. The child prints a count only
 * after Flush, so the highest count read from its output is the least the file must hold. All
 * trials share the file and the child resumes from the stored count, so the trials must run one
 * after another.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Chocolatera.Storage.Tests;

/// <summary>
/// Kills a program that saves without pause at random moments. CHOCOLATERA_STRESS=1 runs a few
/// hundred trials instead of ten.
/// </summary>
public class CrashTests(ITestOutputHelper output)
{
    [Fact]
    public void A_save_killed_at_any_moment_opens_undamaged_and_its_count_never_goes_back()
    {
        int trials = Environment.GetEnvironmentVariable("CHOCOLATERA_STRESS") == "1" ? 300 : 10;
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        using var dir = new TempFolder();
        // Highest count found on disk so far. It catches a trial that is killed before it prints
        // anything, whose flushed value of 0 would prove nothing.
        float floor = 0;

        for (int trial = 0; trial < trials; trial++)
        {
            // Every other trial writes through a writer process, which goes on alone after the kill.
            float flushed = RunAndKill(dir.Save, TimeSpan.FromMilliseconds(random.Next(50, 800)), writer: trial % 2 == 1);
            var log = new TestLog();
            using (var save = PreferencesFile.Open(dir.Save, log))
            {
                float counter = save.Values.GetFloat("Counter", 0);
                // A kill during startup can leave no save at all, so that one message is allowed;
                // any other log line fails the trial.
                Assert.True(log.Lines.All(l => l.StartsWith("Aún no hay partida guardada en", StringComparison.Ordinal)), string.Join("\n", log.Lines));
                // The disk may be ahead of the output, since the kill can fall between a Flush and
                // its print, but never behind it.
                Assert.True(counter >= flushed, $"trial {trial}: {counter} on disk after {flushed} was flushed");
                Assert.True(counter >= floor, $"trial {trial}: {counter} on disk after {floor} in an earlier trial");
                floor = counter;
            }
        }

        Assert.Empty(dir.Aside());
        Assert.True(floor > 0, "no trial ever saved");
    }

    private static float RunAndKill(string save, TimeSpan after, bool writer)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(StressProgram());
        start.ArgumentList.Add(save);
        if (writer)
            start.ArgumentList.Add("--writer");
        using var child = Process.Start(start)!;
        float flushed = 0;
        var errors = new System.Text.StringBuilder();
        // Output handlers run on other threads, so the lock on errors guards flushed as well. The
        // null that ends the stream fails to parse and is ignored.
        child.OutputDataReceived += (_, e) =>
        {
            if (float.TryParse(e.Data, CultureInfo.InvariantCulture, out float v))
                lock (errors)
                    flushed = Math.Max(flushed, v);
        };
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        Thread.Sleep(after);
        bool saving;
        // A printed count proves the child has the save open; before that, opening it here could
        // succeed.
        lock (errors)
            saving = flushed > 0;
        // A running copy that has saved holds the lock against this process too.
        if (saving && !child.HasExited)
            Assert.Throws<SaveInUseException>(() => PreferencesFile.Open(save, new TestLog()));
        Assert.False(child.HasExited, $"the stress program ended by itself: {errors}");
        child.Kill();
        // Without a timeout this also waits for the redirected output to end, so the last printed
        // counts are included in the result.
        child.WaitForExit();
        lock (errors)
            return flushed;
    }

    /// <summary>The stress program started as a save writer.</summary>
    internal static WriterCommand Writer() => new(DotnetHost(), [StressProgram()]);

    // The dotnet that runs these tests, so the child runs on the same runtime.
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private static string StressProgram()
    {
        char s = Path.DirectorySeparatorChar;
        // Swaps only the project folder, so the rest of the build path, such as bin/Debug, stays
        // the same for both programs.
        string dll = Path.Combine(
            AppContext.BaseDirectory.Replace($"{s}Chocolatera.Storage.Tests{s}", $"{s}Chocolatera.Storage.Stress{s}"),
            "Chocolatera.Storage.Stress.dll");
        Assert.True(File.Exists(dll), $"build the stress program first: {dll}");
        return dll;
    }
}
