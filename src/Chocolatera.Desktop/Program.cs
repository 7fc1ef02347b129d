using Chocolatera.Desktop;

EarlyStart.Run();

if (ParentConsole.Prints(args))
    ParentConsole.Attach();
return HostOptions.Run(args, options => options.WriteIcons is { } icons ? IconFiles.Write(icons) : DesktopHost.Run(options));
