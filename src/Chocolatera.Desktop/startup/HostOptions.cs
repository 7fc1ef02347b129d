using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Chocolatera.Storage;

namespace Chocolatera.Desktop.Startup;

/// <summary>A window size in pixels.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int MaxSide = 16384;

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1)
            return false;
        if (!int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h))
            return false;
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
            return false;
        size = new WindowSize(w, h);
        return true;
    }
}

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions(
    string PrefsPath,
    WindowSize? Window,
    bool Fullscreen,
    bool FrameStats,
    int? Frames,
    IReadOnlyList<string> Press,
    bool Signals = false)
{
    /// <summary>Draws every shape the plain way, skipping none: the picture to compare the game's with.</summary>
    public bool DrawEverything { get; init; }

    /// <summary>Draws every frame whole, even where only what changed could be redrawn.</summary>
    public bool FullRedraw { get; init; }

    /// <summary>Neither stores the time at saves nor adds the production of the time the game was closed.</summary>
    public bool NoTimeAway { get; init; }

    /// <summary>Writes the packages' icon files into this folder, instead of the game.</summary>
    public string? WriteIcons { get; init; }

    /// <summary>The exit code of a command line that could not be understood.</summary>
    public const int UsageError = 2;

    /// <summary>What the game's help says it is.</summary>
    public const string GameDescription = "Chocolatera: tap the chocolate, hire producers, grow the count.";

    /// <summary>Parses the command line and runs the host with it; a bad line ends with a message, touching nothing.</summary>
    public static int Run(string[] args, Func<HostOptions, int> host) => Run(args, GameDescription, [], (options, _) => host(options));

    /// <summary>
    /// The same, for a program that takes the game's options and some of its own
    /// (<paramref name="own"/>, read from the parse result).
    /// </summary>
    public static int Run(string[] args, string description, IReadOnlyList<Option> own, Func<HostOptions, ParseResult, int> host)
    {
        try
        {
            args = WithSystemPaths(args);
        }
        catch (SavePathException e)
        {
            Console.Error.WriteLine(e.Message);
            return UsageError;
        }
        var prefs = new Option<string>("--prefs")
        {
            Description = "The save file",
            HelpName = "PATH",
            DefaultValueFactory = _ => DefaultPrefs(),
        };
        prefs.Validators.Add(r =>
        {
            if (r.Implicit && DefaultPrefsProblem() is { } missing)
            {
                r.AddError(missing);
                return;
            }
            if (r.GetValueOrDefault<string>() is { } p && (p.Length == 0 || p.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0))
                r.AddError($"'{p}' is not a usable path for --prefs.");
            else if (r.GetValueOrDefault<string>() is { } save && PreferencesFile.ProblemWith(save) is { } problem)
                r.AddError(problem);
        });
        var window = new Option<WindowSize?>("--window")
        {
            Description = "Window size in pixels, width x height (default 540x960)",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen (F11 or Alt+Enter switch it on and off)" };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Print frame statistics to standard output after warming up" };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames",
            HelpName = "N",
            CustomParser = ParseFrames,
        };
        var fullRedraw = new Option<bool>("--full-redraw")
        {
            Description = "Draw every frame whole (with a software renderer the game otherwise redraws only what changed)",
        };

        // Listed under a heading of their own: what the window tests, the measuring tools and the packaging use.
        var press = new Option<string?>("--press")
        {
            Hidden = true,
            HelpName = "NAME[,NAME]",
            Description = "Press the named objects, one every other frame (wheel-down:NAME and wheel-up:NAME turn the wheel over one; - presses nothing for a turn)",
        };
        var signals = new Option<bool>("--signals")
        {
            Hidden = true,
            Description = "Print a line on standard output for each thing a window test waits for (frame F, pressed N F, saved...)",
        };
        var drawEverything = new Option<bool>("--draw-everything")
        {
            Hidden = true,
            Description = "Draw every shape the plain way, skipping none: the picture to compare the game's with",
        };
        var writeIcons = new Option<string?>("--write-icons")
        {
            Hidden = true,
            HelpName = "DIR",
            Description = "Write the packages' icon files into DIR instead of playing",
        };
        var noTimeAway = new Option<bool>("--no-time-away")
        {
            Hidden = true,
            Description = "Neither store the time at saves nor add what the producers made while the game was closed (for tests that restart a game)",
        };
        Option[] testing = [press, signals, drawEverything, writeIcons, noTimeAway];

        var root = new RootCommand(description) { prefs, window, fullscreen, frameStats, frames, fullRedraw };
        foreach (var option in testing.Concat(own))
            root.Options.Add(option);
        if (root.Options.OfType<HelpOption>().FirstOrDefault() is { Action: HelpAction plain } help)
            help.Action = new HelpWithTesting(plain, testing);
        root.SetAction(result => host(new HostOptions(
            result.GetValue(prefs)!,
            result.GetValue(window),
            result.GetValue(fullscreen),
            result.GetValue(frameStats),
            result.GetValue(frames),
            (result.GetValue(press) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            result.GetValue(signals))
        {
            DrawEverything = result.GetValue(drawEverything),
            FullRedraw = result.GetValue(fullRedraw),
            WriteIcons = result.GetValue(writeIcons),
            NoTimeAway = result.GetValue(noTimeAway),
        }, result));
        // No response files: "@name" is an argument like any other, so never a file read in its place.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            ParentConsole.Attach();
            foreach (var error in parsed.Errors)
                Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("See --help for the options.");
            return UsageError;
        }
        return parsed.Invoke();
    }

    /// <summary>
    /// The paths of the command line as the system gave them: a --prefs whose folder's name is
    /// not UTF-8 names that folder, not one with U+FFFD in its name.
    /// </summary>
    private static string[] WithSystemPaths(string[] args)
    {
        if (SystemPath.RawArguments(args) is not { } raw)
            return args;
        var paths = (string[])args.Clone();
        for (int i = 0; i < args.Length; i++)
        {
            if (SystemPath.IsText(raw[i]))
                continue;
            string? option = i > 0 && args[i - 1] is "--prefs" or "--write-icons" ? args[i - 1] : null;
            byte[] value = raw[i];
            string prefix = "";
            foreach (string named in (ReadOnlySpan<string>)["--prefs=", "--write-icons="])
            {
                if (!args[i].StartsWith(named, StringComparison.Ordinal))
                    continue;
                (option, prefix, value) = (named[..^1], named, raw[i][named.Length..]);
            }
            if (option is null)
                continue;
            paths[i] = prefix + SystemPath.FromBytes(value, endsInFile: option == "--prefs", option);
        }
        return paths;
    }

    /// <summary>The usual help, then the testing options under their own heading.</summary>
    private sealed class HelpWithTesting(HelpAction plain, IReadOnlyList<Option> testing) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            int code = plain.Invoke(parseResult);
            var output = parseResult.InvocationConfiguration.Output;
            var names = testing.Select(o => o.HelpName is { } h ? $"{o.Name} <{h}>" : o.Name).ToList();
            int width = names.Max(n => n.Length);
            output.WriteLine("Testing options (for the window tests, the measuring tools and the packages):");
            for (int i = 0; i < testing.Count; i++)
                output.WriteLine($"  {names[i].PadRight(width)}  {testing[i].Description}");
            output.WriteLine();
            return code;
        }
    }

    // No usable home folder: a usage error, so the player is told to pass --prefs.
    private static string DefaultPrefs()
    {
        try
        {
            return PreferencesFile.DefaultPath();
        }
        catch (SavePathException)
        {
            return "";
        }
    }

    private static string? DefaultPrefsProblem()
    {
        try
        {
            PreferencesFile.DefaultPath();
            return null;
        }
        catch (SavePathException e)
        {
            return e.Message;
        }
    }

    private static int? ParseFrames(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1)
            return n;
        result.AddError($"--frames takes a whole number from 1 to {int.MaxValue}, not '{text}'.");
        return null;
    }

    private static WindowSize? ParseWindow(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (WindowSize.TryParse(text, out var size))
            return size;
        result.AddError($"--window takes a size such as 540x960 (1 to {WindowSize.MaxSide} pixels a side), not '{text}'.");
        return null;
    }
}
