namespace Quillstorm.Engine;

/// <summary>Plain and error lines to stderr, a log file and memory (the harness reads them).</summary>
public sealed class Log
{
    private readonly List<string> _lines = new();
    private readonly string? _filePath;

    public Log(string? filePath = null, bool echoToStandardError = true) { _filePath = filePath; EchoToStandardError = echoToStandardError; }

    public bool EchoToStandardError { get; set; }
    public IReadOnlyList<string> Lines => _lines;

    public void Info(string line) => Write(line);
    public void Error(string line) => Write("error: " + line);

    private void Write(string line)
    {
        lock (_lines) _lines.Add(line);
        if (EchoToStandardError) Console.Error.WriteLine(line);
        if (_filePath is not null)
        {
            try { File.AppendAllText(_filePath, line + Environment.NewLine); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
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

    public void Quit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }

    /// <summary>Opens an http or https address in the browser, without a shell; anything else is refused with a log line.</summary>
    public bool OpenLink(string url) => throw new NotImplementedException();
}
