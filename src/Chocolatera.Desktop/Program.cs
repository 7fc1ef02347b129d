using Chocolatera.Desktop;

return HostOptions.Run(args, options => options.BenchScreens ? ScreenBench.Run(options)
    : options.BenchResize ? ResizeBench.Run(options)
    : options.EmptyWindow ? EmptyWindow.Run(options)
    : DesktopHost.Run(options));
