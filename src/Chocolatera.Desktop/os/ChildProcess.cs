using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Chocolatera.Desktop.OS;

/// <summary>
/// A program the game runs and waits for: one time limit covers its whole run, its output
/// included, and at the limit it is killed with every process it started.
/// </summary>
internal static class ChildProcess
{
    /// <summary>More output than a helper program ever gives: the rest is not kept.</summary>
    public const int MaxOutput = 64 * 1024;

    /// <summary>
    /// The exit code and standard output of a program run to its end within <paramref name="limit"/>;
    /// null when it could not start, outran the limit or wrote more than <see cref="MaxOutput"/> characters.
    /// </summary>
    public static (int ExitCode, string Output)? Run(ProcessStartInfo start, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.CreateNoWindow = true;
        Process? p;
        try
        {
            p = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
        if (p is null)
            return null;
        using (p)
        {
            p.StandardInput.Close();
            var output = Read(p.StandardOutput, MaxOutput);
            // Read too, so that a full pipe never holds it.
            _ = Read(p.StandardError, MaxOutput);
            if (output.Wait(limit) && output.Result is { } text && p.WaitForExit(Left(limit, clock)))
                return (p.ExitCode, text);
            Kill(p);
            return null;
        }
    }

    private static int Left(TimeSpan limit, Stopwatch clock) =>
        (int)Math.Clamp((limit - clock.Elapsed).TotalMilliseconds, 0, int.MaxValue);

    private static void Kill(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or NotSupportedException or AggregateException)
        {
            // Gone already, or not ours to end.
        }
    }

    /// <summary>Everything up to the end of the stream, or null once it passes <paramref name="max"/> characters.</summary>
    private static async Task<string?> Read(StreamReader reader, int max)
    {
        var text = new StringBuilder();
        var buffer = new char[4096];
        try
        {
            int n;
            while ((n = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                if (text.Length + n > max)
                    return null;
                text.Append(buffer, 0, n);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            return null;
        }
        return text.ToString();
    }
}
