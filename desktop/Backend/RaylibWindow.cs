using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>Opens the window and runs the game in it through a <see cref="GameHost"/>, with the observers the options ask for.</summary>
internal static class RaylibWindow
{
    public static int Run(LaunchOptions options)
    {
        bool bench = options.BenchFrames is not null;
        // Scripted runs (fixed frame counts, captures, benchmarks) step the clock evenly so they come out the same each time.
        bool scripted = bench || options.Frames is not null || options.Screenshot is not null;

        var startBench = options.BenchStart ? new StartBench() : null;
        var log = new Log(Log.DefaultLogPath(), echoToStandardError: true) { KeepsLines = false };
        TerminalLines.Apply(log, options);
        Quillstorm.Content.Models.PaintedPictures.KeepOnDisk(log);
        Content.SoundStore.KeepOnDisk(log);
        // Every scene asks for the whole sound set the first time it builds; made (or read back) while the title card
        // shows, it no longer freezes the first menu's or level's frame. A scene that comes first waits for it.
        _ = Task.Run(() =>
        {
            try { Content.SoundLibrary.GenerateAll(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Error("sounds: cannot make them ahead (" + e.Message + "); each scene makes its own");
            }
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The scene is checked before any window opens, so a mistyped name fails without a flash on screen;
        // it is built once the window shows, so the window comes up at once.
        var audio = RaylibAudio.Open(log);
        var world = Program.PrepareWorld(options, audio, log, out var firstScene);
        if (world is null)
        {
            audio.Dispose();
            return Program.UsageError;
        }

        // raylib crashes rather than failing when there is no display to open a window on.
        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"error: no display to open a window on ({why}); use --headless or run under xvfb-run");
            world.Audio.Backend.Dispose();
            return 1;
        }

        var desktop = Settings.DesktopSettings.Of(world)!;
        var replay = Replay.ReplaySession.Current;
        if (replay is not null) options.UseWindow(replay.File.ScreenWidth, replay.File.ScreenHeight);
        var flags = ConfigFlags.ResizableWindow;
        // A Retina screen gets the full-resolution framebuffer; elsewhere the flag only rescales the window.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        if (!bench && desktop.Current.VSync) flags |= ConfigFlags.VSyncHint;
        var place = new WindowPlace(options, desktop, scripted, log);
        if (!GameWindow.Open(place.Width, place.Height, "Quillstorm", place.Msaa, flags, log))
        {
            Console.Error.WriteLine("error: cannot open a window (no display?); try --headless");
            world.Audio.Backend.Dispose();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(bench ? 0 : scripted ? 60 : desktop.Current.FrameCap);
        place.Apply();
        var display = new RaylibDisplay(log);
        display.Opened(desktop.Current);
        // A benchmark keeps the window as it opened it: unbound and unsynchronised.
        if (!bench) desktop.Display = display;

        startBench?.WindowOpen();
        var view = new GameView(log, RaylibInput.Open(log), place, display);
        // The real mouse would fight the scripted archer for the one pointer.
        view.Input.PointerScripted = options.Autoplay != AutoplayMode.None;
        if (startBench is not null) world.Scenes.Loaded += startBench.SceneLoaded;
        Program.LoadFirstScene(world, firstScene!, now: false);
        using var signals = CloseSignals.Listen(log);
        bool closed = false;
        try
        {
            long? lastFrame = options.BenchFrames is { } frames ? FrameBenchObserver.LastFrame(frames) : options.Frames;
            var host = new GameHost(world, view, realTime: !scripted, lastFrame) { Signals = signals };
            Program.AddHooks(host.Runner);
            host.Watch(new CloseUpObserver(host, new CloseUp.ShotCloseUp(), realTime: !scripted));
            if (replay is not null) host.Watch(new ReplayObserver(host, replay, closeAtEnd: options.Frames is null));
            host.Watch(new CaptureRequestsObserver());
            if (options.Screenshot is { } path) host.Watch(new ScreenshotObserver(path));
            if (startBench is not null) host.Watch(startBench);
            if (options.BenchFrames is { } measured) host.Watch(new FrameBenchObserver(measured, log));
            int exitCode = host.Run();
            place.SaveOnClose();
            closed = true;
            return Program.FinishRun(world) || exitCode != 0 ? exitCode : 1;
        }
        finally
        {
            view.Dispose();
            world.Audio.Backend.Dispose();
            if (!closed) Program.CloseSave(world);
            replay?.Dispose();
            Raylib.CloseWindow();
        }
    }
}
