using System.Diagnostics;
using System.Globalization;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Quillstorm.Desktop.Backend;

/// <summary>The windowed game: input, steps, drawing, captures and the frame benchmark.</summary>
internal static class RaylibWindow
{
    // Past a scene's first two seconds, in which its scenery settles and is merged once.
    private const int BenchWarmUp = 120;
    // Minimized, the game only listens for the window coming back.
    private const int MinimizedSleepMs = 50;

    public static int Run(LaunchOptions options)
    {
        bool bench = options.BenchFrames is not null;
        // Scripted runs (fixed frame counts, captures, benchmarks) step the clock evenly so they come out the same each time.
        bool scripted = bench || options.Frames is not null || options.Screenshot is not null;

        var startBench = options.BenchStart ? new StartBench() : null;
        var log = new Log(Log.DefaultLogPath(), echoToStandardError: true);
        Quillstorm.Game.Art.PaintedPictures.KeepOnDisk(log);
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
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("error: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless or run under xvfb-run");
            world.Audio.Backend.Dispose();
            return 1;
        }

        var flags = ConfigFlags.ResizableWindow;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        var place = new WindowPlace(options, scripted, world.Preferences, log);
        if (!GameWindow.Open(place.Width, place.Height, "Quillstorm", place.Msaa, flags, log))
        {
            Console.Error.WriteLine("error: cannot open a window (no display?); try --headless");
            world.Audio.Backend.Dispose();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        RaylibInput.OpenRawButtons(log);
        Raylib.SetTargetFPS(bench ? 0 : 60);
        place.Apply();

        startBench?.Mark("window open");
        var font = FontAtlas.Load(log);
        var scene = new SceneRenderer(log, font);
        var ui = new UiRenderer(font);
        if (startBench is not null) world.Scenes.Loaded += startBench.SceneLoaded;
        world.Scenes.Load(firstScene!);
        int exitCode = 0;
        using var signals = CloseSignals.Listen(log);
        try
        {
            exitCode = Loop(world, options, scene, ui, scripted, place, signals, log, startBench);
        }
        finally
        {
            scene.Dispose();
            font.Dispose();
            world.Audio.Backend.Dispose();
            Program.CloseSave(world);
            RaylibInput.CloseRawButtons();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static int Loop(World world, LaunchOptions options, SceneRenderer scene, UiRenderer ui, bool scripted, WindowPlace place,
        CloseSignals signals, Log log, StartBench? startBench)
    {
        int? benchFrames = options.BenchFrames;
        long? lastFrame = benchFrames is { } b ? BenchWarmUp + b : options.Frames;
        var times = new List<double>(benchFrames ?? 0);
        long drawCalls = 0;
        var clock = new Stopwatch();
        bool shotTaken = false, shotSaved = true;
        long allocatedBefore = 0;

        var stepper = new FixedStepper();
        bool focused = true, wasMinimized = false;
        for (long frame = 0; !Raylib.WindowShouldClose() && !signals.Requested; frame++)
        {
            if (benchFrames is not null && frame == BenchWarmUp) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            Resize(world);
            place.Follow();
            float frameTime = Raylib.GetFrameTime();
            RaylibInput.Feed(world.Input, world.Screen.Width, world.Screen.Height, frameTime);
            if (RaylibInput.TakeFullScreen()) Raylib.ToggleBorderlessWindowed();
            bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused && !nowFocused) world.Input.LoseFocus();
            focused = nowFocused;

            if (!scripted && Raylib.IsWindowMinimized())
            {
                // One step hands the focus loss to the game (a level pauses); then nothing runs until the window is back.
                if (!wasMinimized) world.Step(Clock.FixedStep);
                stepper.Reset();
                Thread.Sleep(MinimizedSleepMs);
                Raylib.PollInputEvents();
                RaylibInput.FeedWhileAway(world.Input);
                wasMinimized = true;
                continue;
            }
            // Scripted runs step once a frame so they come out the same each time; a player's run keeps to real time,
            // except for the time spent minimized, which the game does not catch up on.
            if (scripted) world.Step(Clock.FixedStep);
            else stepper.Run(world, wasMinimized ? Clock.FixedStep : frameTime);
            wasMinimized = false;
            startBench?.Stepped(clock.Elapsed.TotalMilliseconds);
            bool last = lastFrame is { } end && frame + 1 >= end || world.App.QuitRequested;

            Raylib.BeginDrawing();
            Gfx.BeginFrame();
            DrawFrame(world, scene, ui, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (RaylibInput.PadPointer.Active) DrawPadCursor(world);
            int calls = Gfx.DrawCalls;
            while (world.Captures.TryTake(out var request)) Capture(world, scene, ui, request.Path, request.SuperSize, log);
            if (last && options.Screenshot is { } path)
            {
                shotSaved = SaveScreen(path, log);
                shotTaken = true;
            }
            Raylib.EndDrawing();
            startBench?.FrameDrawn(world.Scenes.CurrentName, clock.Elapsed.TotalMilliseconds);

            if (benchFrames is not null && frame >= BenchWarmUp)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
                drawCalls += calls;
            }
            if (last) break;
        }

        startBench?.Finish();
        place.SaveOnClose();
        // Read before the statistics below, which allocate their own sorted copy.
        long allocatedDuringFrames = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (options.Screenshot is { } late && !shotTaken) shotSaved = Capture(world, scene, ui, late, 1, log);
        if (benchFrames is not null && times.Count > 0)
        {
            var (median, p99) = FrameStatistics.Summarise(times);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames {times.Count} median {median:0.00} ms p99 {p99:0.00} ms draw calls {drawCalls / times.Count}"));
            log.Info($"bench: {allocatedDuringFrames} bytes allocated over the measured frames");
        }
        // A screenshot asked for and not saved is a failed run, whatever the game did.
        if (!shotSaved) return 1;
        return world.App.QuitRequested ? world.App.ExitCode : 0;
    }

    private static void Resize(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != world.Screen.Width || h != world.Screen.Height) world.Screen.Resize(w, h);
    }

    private static void DrawFrame(World world, SceneRenderer scene, UiRenderer ui, int width, int height)
    {
        ui.FindDim(world, width, height);
        scene.Draw(world, width, height);
        ui.Draw(world, width, height);
    }

    /// <summary>Where the stick points: a ring, so the pointer it moves can be followed without a mouse.</summary>
    private static void DrawPadCursor(World world)
    {
        var p = world.Input.FedPointerPosition;
        int x = (int)p.X, y = Raylib.GetScreenHeight() - (int)p.Y;
        Raylib.DrawCircleLines(x, y, 11f, Color.Black);
        Raylib.DrawCircleLines(x, y, 10f, Color.White);
        Raylib.DrawCircle(x, y, 2.5f, world.Input.FedPointerHeld ? Color.Orange : Color.White);
    }

    /// <summary>The frame just drawn, read back before it is shown (so it keeps the window's anti-aliasing).</summary>
    private static bool SaveScreen(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved = Export(image, path, log);
        Raylib.UnloadImage(image);
        return saved;
    }

    /// <summary>Draws the frame again, <paramref name="superSize"/> times the window's size, into an off-screen target and saves it.</summary>
    private static bool Capture(World world, SceneRenderer scene, UiRenderer ui, string path, int superSize, Log log)
    {
        int w = Raylib.GetScreenWidth() * superSize, h = Raylib.GetScreenHeight() * superSize;
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target))
        {
            log.Error($"capture: cannot make a {w}x{h} target for '{path}'");
            return false;
        }
        Raylib.BeginTextureMode(target);
        DrawFrame(world, scene, ui, w, h);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool saved = Export(image, path, log);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return saved;
    }

    private static bool Export(Image image, string path, Log log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"capture: cannot save '{path}': {e.Message}");
            return false;
        }
        if (Raylib.ExportImage(image, path))
        {
            log.Info($"capture: saved {path} ({image.Width}x{image.Height})");
            return true;
        }
        log.Error($"capture: cannot save '{path}'");
        return false;
    }
}
