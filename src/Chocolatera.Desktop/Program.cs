using Chocolatera.Desktop;
using Chocolatera.Storage;

// The game's own save writer (see PreferencesFile): nothing of the game is set up for it.
if (args is [WriterCommand.Option])
    return WriterCommand.Serve();

StartSteps.Reached(StartSteps.Step.Main);
EarlyStart.Run();

if (ParentConsole.Prints(args))
    ParentConsole.Attach();
return HostOptions.Run(args, options => options.WriteIcons is { } icons ? IconFiles.Write(icons) : DesktopHost.Run(options));
