using System.Diagnostics;
using System.Net.Sockets;

namespace Chocolatera.Measure.Taps;

/// <summary>
/// A PulseAudio server of our own, with one null sink in place of a speaker: whatever a program
/// plays here reaches the sink's monitor with real timing, where <see cref="Record"/> takes it.
/// </summary>
public sealed class NullSink : IDisposable
{
    public const int Rate = 44100;

    /// <summary>The programs it takes: the server, the recorder and the server's command line.</summary>
    public static readonly string[] Programs = ["pulseaudio", "parec", "pactl"];

    private readonly List<string> _log = [];
    private Process _server = null!;

    private NullSink(string dir)
    {
        Dir = dir;
    }

    public string Dir { get; }

    public string Socket => Path.Combine(Dir, "native");

    /// <summary>What a client needs in its environment to play here.</summary>
    public IDictionary<string, string> Env => new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Socket };

    /// <summary>Which of <see cref="Programs"/> are not on the PATH, with the Debian packages that bring them; null when none is missing.</summary>
    public static string? Missing()
    {
        var missing = Programs.Where(p => Processes.Find(p) is null).ToList();
        return missing.Count == 0 ? null : $"Missing {string.Join(", ", missing)} (Debian: pulseaudio, pulseaudio-utils)";
    }

    /// <summary>A server listening on a socket of its own; <see cref="SoundUnavailableException"/> when none can be had.</summary>
    public static NullSink Start()
    {
        if (Missing() is { } missing)
            throw new SoundUnavailableException(missing);
        // A short path: a socket's path has room for about a hundred characters.
        string dir = Directory.CreateTempSubdirectory("choco-pa-").FullName;
        File.WriteAllLines(Path.Combine(dir, "ci.pa"),
        [
            $"load-module module-native-protocol-unix auth-anonymous=1 socket={Path.Combine(dir, "native")}",
            $"load-module module-null-sink sink_name=ci_sink rate={Rate} channels=2",
            "set-default-sink ci_sink",
        ]);
        var server = new NullSink(dir);
        try
        {
            server.Launch();
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>Starts the server process on this folder's socket and waits until it listens.</summary>
    private void Launch()
    {
        var start = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Shared memory off: with it the server sometimes aborted when a client left during a recording.
        foreach (var a in new[] { "-n", "-F", Path.Combine(Dir, "ci.pa"), "--daemonize=no", "--disable-shm=yes", "--exit-idle-time=-1", "--use-pid-file=no" })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = Dir;
        start.Environment["XDG_RUNTIME_DIR"] = Dir;
        _server = Process.Start(start)!;
        _server.OutputDataReceived += (_, e) => Note(e.Data);
        _server.ErrorDataReceived += (_, e) => Note(e.Data);
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        WaitReady();
    }

    /// <summary>The server dies at once, as a crash or a kill -9 would end it.</summary>
    public void Kill()
    {
        _server.Kill();
        _server.WaitForExit();
    }

    /// <summary>A new server on the same socket, after <see cref="Kill"/>.</summary>
    public void Restart()
    {
        _server.Dispose();
        File.Delete(Socket);
        Launch();
    }

    private void Note(string? line)
    {
        if (line is null)
            return;
        lock (_log)
            _log.Add(line);
    }

    public string Log
    {
        get
        {
            lock (_log)
                return string.Join('\n', _log);
        }
    }

    private void WaitReady()
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (_server.HasExited)
            {
                _server.WaitForExit();
                throw new SoundUnavailableException($"the sound server ended at start ({_server.ExitCode}): {Log}");
            }
            if (File.Exists(Socket) && CanConnect())
                return;
            if (watch.ElapsedMilliseconds >= 20000)
                throw new TimeoutException($"the sound server did not listen within 20 s: {Log}");
            Thread.Sleep(50);
        }
    }

    private bool CanConnect()
    {
        try
        {
            using var s = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(Socket));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Starts recording the sink's monitor: what a speaker would play.</summary>
    public Recording Record() => new(Env);

    public void Dispose()
    {
        Processes.Stop(_server);
        _server.Dispose();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>No sound server could be had here: the reason, in one line.</summary>
public sealed class SoundUnavailableException(string reason) : Exception(reason);
