namespace Quillstorm.Desktop;

/// <summary>
/// What the terminal shows of the log: trouble and the lines scripts read. The phone layer's chatter (advert ids,
/// channel requests, sound voices) stays in the log file, unless --verbose asks for everything.
/// </summary>
public static class TerminalLines
{
    private static readonly string[] Shown = ["error", "warning", "autoplay:", "bench:", "start:"];

    public static bool Wanted(ReadOnlySpan<char> line)
    {
        foreach (var start in Shown)
            if (line.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void Apply(Engine.Log log, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(options);
        log.EchoOnly = options.Verbose ? null : Wanted;
    }
}
