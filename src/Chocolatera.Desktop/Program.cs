using Chocolatera.Desktop;

EarlyStart.Run();

return HostOptions.Run(args, options => options.WriteIcons is { } icons ? IconFiles.Write(icons) : DesktopHost.Run(options));
