using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Quillstorm.Engine;

/// <summary>Plain and error lines to stderr, a log file and memory (the harness reads them). Safe to use from any thread.</summary>
public sealed class Log
{
    /// <summary>Lines kept in memory; older ones stay in the file only, so a long session does not grow without end.</summary>
    public const int MaxLinesInMemory = 50_000;

    private readonly List<string> _lines = new();
    private readonly string? _filePath;
    private readonly Lock _gate = new();
    private StreamWriter? _file;
    private bool _fileBroken;

    public Log(string? filePath = null, bool echoToStandardError = true) { _filePath = filePath; EchoToStandardError = echoToStandardError; }

    /// <summary>~/.local/state/quillstorm/quillstorm.log, or under XDG_STATE_HOME.</summary>
    public static string DefaultLogPath() =>
        Path.Combine(PreferencesStore.XdgDirectory("XDG_STATE_HOME", ".local", "state"), "quillstorm", "quillstorm.log");

    public bool EchoToStandardError { get; set; }

    /// <summary>The most recent lines. Read it from the thread that logs, or after logging threads are done.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Info(string line) => Write(line);
    public void Error(string line) => Write("error: " + line);

    private void Write(string line)
    {
        lock (_gate)
        {
            if (_lines.Count >= MaxLinesInMemory) _lines.RemoveRange(0, MaxLinesInMemory / 2);
            _lines.Add(line);
            if (EchoToStandardError) Console.Error.WriteLine(line);
            if (_filePath is not null && !_fileBroken) AppendToFile(_filePath, line);
        }
    }

    private void AppendToFile(string path, string line)
    {
        try
        {
            if (_file is null)
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream) { AutoFlush = false };
            }
            // Formatted on the stack: some lines come every frame, and logging them must not feed the collector.
            Span<char> stamp = stackalloc char[32];
            DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            _file.Write(stamp[..length]);
            _file.Write(' ');
            _file.WriteLine(line);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The log must never take the game down; say so once and carry on without the file.
            _fileBroken = true;
            try { Console.Error.WriteLine($"log file '{path}' cannot be written ({e.Message}); logging to stderr only"); }
            catch (IOException) { }
        }
    }
}

public sealed class AppServices
{
    private readonly Log _log;
    internal AppServices(Log log) => _log = log;

    public string ProductName => "Quillstorm";
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Replaces the browser launch: given the checked address, returns whether it was opened.</summary>
    public Func<string, bool>? LinkOpener { get; set; }

    public void Quit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }

    /// <summary>Opens an http or https address in the browser, without a shell; anything else is refused with a log line.</summary>
    public bool OpenLink(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _log.Error($"refused to open link '{url}': only absolute http and https addresses are opened");
            return false;
        }
        var address = uri.AbsoluteUri;
        try
        {
            bool opened = LinkOpener is { } opener ? opener(address) : StartBrowser(address);
            if (!opened) _log.Error($"could not open link '{address}'");
            return opened;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Error($"could not open link '{address}': {e.Message}");
            return false;
        }
    }

    internal static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The browser launch: the address is the opener's only argument and no shell ever sees it.</summary>
    internal static ProcessStartInfo BrowserStartInfo(string address)
    {
        var program = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        return new ProcessStartInfo(program) { ArgumentList = { address }, UseShellExecute = false };
    }

    private static bool StartBrowser(string address)
    {
        using var process = Process.Start(BrowserStartInfo(address));
        return process is not null;
    }
}
