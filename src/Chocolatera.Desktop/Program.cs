using Chocolatera.Desktop;

return HostOptions.Run(args, options => options.WriteIcons is { } icons ? IconFiles.Write(icons)
    : options.BenchScreens ? ScreenBench.Run(options)
    : options.BenchResize ? ResizeBench.Run(options)
    : options.EmptyWindow ? EmptyWindow.Run(options)
    : DesktopHost.Run(options));
