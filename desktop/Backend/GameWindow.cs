using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Opens the game's window with the anti-aliasing that pays for itself: 4× multisampling on a graphics card,
/// none on a software renderer, where it about doubles every frame.
/// </summary>
internal static unsafe class GameWindow
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name as OpenGL gives it, once a window is open; empty when it cannot be read.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>Multisamples of the open window.</summary>
    public static int Samples { get; private set; }

    /// <summary>Samples to ask for: the setting when given (raylib's window offers 4 or none), else by the renderer.</summary>
    public static int SamplesFor(int? setting, bool software) => setting switch
    {
        0 => 0,
        { } => 4,
        null => software ? 0 : 4,
    };

    /// <summary>Software rasterisers by the names Mesa, Windows and SwiftShader give them.</summary>
    public static bool IsSoftware(string renderer)
    {
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe", StringComparison.Ordinal) || r.Contains("softpipe", StringComparison.Ordinal)
            || r.Contains("software", StringComparison.Ordinal) || r.Contains("swiftshader", StringComparison.Ordinal)
            || r.Contains("gdi generic", StringComparison.Ordinal);
    }

    /// <returns>False when no window could be opened.</returns>
    public static bool Open(int width, int height, string title, int? msaa, ConfigFlags flags, Log log)
    {
        if (msaa == 2) log.Info("render: the window offers 4x multisampling or none; using 4x for --msaa 2");
        // The renderer is only known once a window is open: guess from the environment, and reopen once if the guess was wrong.
        bool guess = SoftwareExpected();
        if (!OpenWith(width, height, title, SamplesFor(msaa, guess), flags)) return false;
        Renderer = ReadRenderer();
        if (msaa is null && Renderer.Length > 0 && IsSoftware(Renderer) != guess)
        {
            Raylib.CloseWindow();
            if (!OpenWith(width, height, title, SamplesFor(null, !guess), flags)) return false;
        }
        log.Info($"render: {(Renderer.Length > 0 ? Renderer : "unknown renderer")}, {(Samples > 0 ? $"{Samples}x multisampling" : "no multisampling")}");
        // On a worker: a call the game makes first is bound where it is made, as it always was.
        _ = Task.Run(BindNativeCalls);
        return true;
    }

    /// <summary>
    /// Binds every raylib entry point now: the first call of one allocates as it is bound, and some are first called
    /// only in the middle of play (the first burst drawn, the first merged mesh freed, a screen's first ring).
    /// </summary>
    private static void BindNativeCalls()
    {
        Bind(typeof(Raylib));
        Bind(typeof(Rlgl));
    }

    private static void Bind([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            try
            {
                Marshal.Prelink(method);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException) { }
        }
    }

    private static bool OpenWith(int width, int height, string title, int samples, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(samples > 0 ? flags | ConfigFlags.Msaa4xHint : flags & ~ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        Samples = samples;
        return Raylib.IsWindowReady();
    }

    private static bool SoftwareExpected()
    {
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        string? driver = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (driver is not null && IsSoftware(driver)) return true;
        // A Linux machine with no render device can only rasterise in software.
        return OperatingSystem.IsLinux() && !(Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any());
    }

    /// <summary>Asks OpenGL through raylib's own loader, so it is the very context the window drew with.</summary>
    private static string ReadRenderer()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return "";
            if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)) return "";
            var getString = (delegate* unmanaged<uint, byte*>)*(IntPtr*)slot;
            if (getString is null) return "";
            byte* name = getString(GlRenderer);
            return name is null ? "" : Marshal.PtrToStringUTF8((IntPtr)name) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return "";
        }
    }
}
