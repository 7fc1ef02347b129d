using System.Runtime.InteropServices;
using System.Text;

namespace Chocolatera.Storage;

/// <summary>
/// Paths as the system gives them: bytes, which need not be UTF-8 text. .NET carries paths as
/// text and would turn such a byte into U+FFFD, a name of another folder. A path with a name
/// that is not UTF-8 is reached through the folder itself instead: the folder is opened once, as
/// the system names it, and the game's files are named inside it through /proc/self/fd, whose
/// names are plain text. Only Linux gives paths as bytes; elsewhere the text is the path.
/// </summary>
public static partial class SystemPath
{
    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);
    private static readonly Dictionary<string, string> Opened = [];
    private static (string At, string Shown)[] _shown = [];
    private static readonly Lock Gate = new();

    /// <summary>
    /// The variable's value as a usable path, unset as null; the system's bytes on Linux.
    /// </summary>
    /// <exception cref="SavePathException">A name in it is not UTF-8 and its folder cannot be opened.</exception>
    public static string? FromEnvironment(string name)
    {
        string? text = Environment.GetEnvironmentVariable(name);
        // Only a value that lost bytes on its way to text is taken from the system again (one set
        // from within the process is the runtime's own, and text already).
        if (!OperatingSystem.IsLinux() || text is null || !text.Contains('\uFFFD'))
            return text;
        var bytes = RawVariable(name);
        return bytes is null || Encoding.UTF8.GetString(bytes) != text ? text : FromBytes(bytes, endsInFile: false, name);
    }

    /// <summary>The player's home folder: HOME as the system gives it, else the account's from the system's list of users.</summary>
    public static string Home() =>
        FromEnvironment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// The command line's arguments as the system gave them, one byte array each, matching
    /// <paramref name="args"/>; null where they cannot be had (not Linux, no /proc).
    /// </summary>
    public static byte[][]? RawArguments(string[] args)
    {
        if (!OperatingSystem.IsLinux() || args.Length == 0)
            return null;
        byte[] all;
        try
        {
            all = File.ReadAllBytes("/proc/self/cmdline");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var parts = new List<byte[]>();
        int start = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] != 0)
                continue;
            parts.Add(all[start..i]);
            start = i + 1;
        }
        if (parts.Count < args.Length)
            return null;
        var mine = parts.GetRange(parts.Count - args.Length, args.Length).ToArray();
        // The runtime's own arguments come first; the game's are the last, each the text it became.
        for (int i = 0; i < args.Length; i++)
            if (Encoding.UTF8.GetString(mine[i]) != args[i])
                return null;
        return mine;
    }

    /// <summary>Whether these bytes are UTF-8 text, and so a path .NET carries as it is.</summary>
    public static bool IsText(byte[] bytes)
    {
        try
        {
            Strict.GetCharCount(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// A path that names what <paramref name="bytes"/> name. Text is returned as it is; else the
    /// folder that holds the last name that is not text is opened, and the path leads through it.
    /// That folder must exist: the game makes no folder of a name it cannot write as text.
    /// </summary>
    /// <param name="endsInFile">The last name is a file's, from which the game makes others (.lock, .tmp): it must be text.</param>
    /// <param name="what">What the path is, for the message.</param>
    /// <exception cref="SavePathException">The path cannot be used so; the message says why.</exception>
    public static string FromBytes(byte[] bytes, bool endsInFile, string what)
    {
        if (IsText(bytes))
            return Encoding.UTF8.GetString(bytes);
        string shown = Encoding.UTF8.GetString(bytes);
        if (!OperatingSystem.IsLinux())
            return shown;
        var full = bytes.Length > 0 && bytes[0] == (byte)'/' ? bytes : [.. CurrentFolder(), (byte)'/', .. bytes];
        var names = Split(full);
        int last = names.FindLastIndex(n => !IsText(n));
        if (endsInFile && last == names.Count - 1)
            throw new SavePathException($"{what} '{shown}' ends in a file name that is not UTF-8 text; the game makes its other files' names from it. Give the file a name of text (the folders' names may be anything).");
        byte[] folder = [.. names.Take(last + 1).SelectMany(n => (byte[])[(byte)'/', .. n])];
        string rest = string.Concat(names.Skip(last + 1).Select(n => "/" + Encoding.UTF8.GetString(n)));
        string key = Convert.ToHexString(folder);
        lock (Gate)
        {
            if (!Opened.TryGetValue(key, out string? at))
            {
                int fd = OpenFolder([.. folder, 0], O_PATH | O_DIRECTORY | O_CLOEXEC);
                if (fd < 0)
                {
                    string why = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                    throw new SavePathException($"The folder {Encoding.UTF8.GetString(folder)} of {what} '{shown}' cannot be opened ({why}). Its name is not UTF-8 text: the game uses it as the system names it, but makes no such folder itself; make it first.");
                }
                at = $"/proc/self/fd/{fd}";
                Opened[key] = at;
                _shown = [.. _shown, (at, Encoding.UTF8.GetString(folder))];
            }
            return at + rest;
        }
    }

    /// <summary>A text for the player: the folders opened here named as the system names them (a byte that is not UTF-8 shown as U+FFFD).</summary>
    public static string Shown(string text)
    {
        var shown = Volatile.Read(ref _shown);
        if (shown.Length == 0 || !text.Contains("/proc/self/fd/", StringComparison.Ordinal))
            return text;
        foreach (var (at, name) in shown)
            text = text.Replace(at + "/", name + "/", StringComparison.Ordinal);
        return text;
    }

    private static List<byte[]> Split(byte[] path)
    {
        var names = new List<byte[]>();
        int start = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && path[i] != (byte)'/')
                continue;
            if (i > start)
                names.Add(path[start..i]);
            start = i + 1;
        }
        return names;
    }

    private static unsafe byte[]? RawVariable(string name)
    {
        byte* value = GetEnv(name);
        if (value is null)
            return null;
        int length = 0;
        while (value[length] != 0)
            length++;
        return new ReadOnlySpan<byte>(value, length).ToArray();
    }

    private static unsafe byte[] CurrentFolder()
    {
        var buffer = new byte[4096];
        fixed (byte* b = buffer)
        {
            if (GetCwd(b, buffer.Length) is null)
                throw new SavePathException("The current folder cannot be found, so a relative path cannot be used: give a full one.");
        }
        return buffer[..Array.IndexOf(buffer, (byte)0)];
    }

    // The same on x64 and ARM but for O_DIRECTORY.
    private const int O_PATH = 0x200000, O_CLOEXEC = 0x80000;
    private static readonly int O_DIRECTORY = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int OpenFolder(byte[] path, int flags);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial byte* GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "getcwd")]
    private static unsafe partial byte* GetCwd(byte* buffer, nint size);
}
