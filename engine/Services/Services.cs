using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quillstorm.Engine;

/// <summary>Which lines the terminal shows: the line is lent, not kept.</summary>
public delegate bool LineFilter(ReadOnlySpan<char> line);

/// <summary>A line written by interpolation (a log line, a label's counter), built in a rented buffer instead of a new string.</summary>
[InterpolatedStringHandler]
public ref struct TextLine
{
    private DefaultInterpolatedStringHandler _inner;

    public TextLine(int literalLength, int formattedCount) =>
        _inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    internal readonly ReadOnlySpan<char> Text => _inner.Text;

    internal void Clear() => _inner.Clear();
}

/// <summary>Plain and error lines to stderr, a log file and memory (the harness reads them). Safe to use from any thread.</summary>
public sealed class Log
{
    /// <summary>Lines kept in memory; older ones stay in the file only, so a long session does not grow without end.</summary>
    public const int MaxLinesInMemory = 50_000;

    /// <summary>After the file fails, it is tried again every this many lines: a full disk may have room again.</summary>
    public const int LinesBetweenFileRetries = 200;

    // Replaces what cannot be encoded (a lone surrogate from a host message) instead of throwing.
    private static readonly System.Text.UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly List<string> _lines = new();
    private readonly string? _filePath;
    private readonly Lock _gate = new();
    private StreamWriter? _file;
    private int _linesUntilRetry;
    private bool _fileFailing;

    public Log(string? filePath = null, bool echoToStandardError = true) { _filePath = filePath; EchoToStandardError = echoToStandardError; }

    /// <summary>quillstorm.log in the system's folder for logs; null when there is none (then stderr only).</summary>
    public static string? DefaultLogPath() =>
        DataFolders.Current.Logs is { } logs ? Path.Combine(logs, "quillstorm.log") : null;

    public bool EchoToStandardError { get; set; }

    /// <summary>
    /// Whether lines are kept in memory for <see cref="Lines"/>. A window has no reader for them: without keeping, a line
    /// built by interpolation goes to the file and the terminal without ever becoming a string.
    /// </summary>
    public bool KeepsLines { get; set; } = true;

    /// <summary>When set, only the lines it accepts are echoed; the file and memory still get every line.</summary>
    public LineFilter? EchoOnly { get; set; }

    /// <summary>The most recent lines. Read it from the thread that logs, or after logging threads are done.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Replaces opening the file, so tests can fail it the way a full disk would.</summary>
    internal Func<string, Stream>? OpenFile { get; set; }

    public void Info(string line) => Write("", line ?? "", line ?? "");

    public void Info(ref TextLine line)
    {
        Write("", line.Text, null);
        line.Clear();
    }

    public void Error(string line) => Write(ErrorPrefix, line ?? "", null);

    public void Error(ref TextLine line)
    {
        Write(ErrorPrefix, line.Text, null);
        line.Clear();
    }

    private const string ErrorPrefix = "error: ";

    /// <param name="whole">The line as a string already, when it is one: kept as it is.</param>
    private void Write(ReadOnlySpan<char> prefix, ReadOnlySpan<char> text, string? whole)
    {
        // A lone surrogate (from a host message) is rare; only then is the line copied to be mended.
        if (!SafeText.IsWellFormed(text))
        {
            whole = SafeText.Scrub(string.Concat(prefix, text));
            prefix = "";
            text = whole;
        }
        lock (_gate)
        {
            if (KeepsLines)
            {
                if (_lines.Count >= MaxLinesInMemory) _lines.RemoveRange(0, MaxLinesInMemory / 2);
                _lines.Add(whole ??= string.Concat(prefix, text));
            }
            // An error line is rare enough to be made whole for the filter.
            if (EchoToStandardError && (EchoOnly is not { } only || only(prefix.Length == 0 ? text : whole ??= string.Concat(prefix, text))))
                ToStandardError(prefix, text);
            if (_filePath is not null && (!_fileFailing || --_linesUntilRetry <= 0)) AppendToFile(_filePath, prefix, text);
        }
    }

    private static void ToStandardError(string line) => ToStandardError("", line);

    private static void ToStandardError(ReadOnlySpan<char> prefix, ReadOnlySpan<char> text)
    {
        try
        {
            var err = Console.Error;
            err.Write(prefix);
            err.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private void AppendToFile(string path, ReadOnlySpan<char> prefix, ReadOnlySpan<char> line)
    {
        try
        {
            _file ??= Open(path);
            // Formatted on the stack: some lines come every frame, and logging them must not feed the collector.
            Span<char> stamp = stackalloc char[32];
            DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            _file.Write(stamp[..length]);
            _file.Write(' ');
            _file.Write(prefix);
            _file.WriteLine(line);
            _file.Flush();
            if (_fileFailing) ToStandardError($"log file '{path}' is written again");
            _fileFailing = false;
        }
        catch (Exception e)
        {
            // The log must never take the game down: drop the writer (it may hold half a line) and try again later.
            try { _file?.Dispose(); } catch (Exception) { }
            _file = null;
            _linesUntilRetry = LinesBetweenFileRetries;
            if (!_fileFailing) ToStandardError($"log file '{path}' cannot be written ({e.Message}); logging to stderr until it can");
            _fileFailing = true;
        }
    }

    private StreamWriter Open(string path)
    {
        if (OpenFile is { } open) return new StreamWriter(open(path), FileEncoding);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, FileEncoding) { AutoFlush = false };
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
