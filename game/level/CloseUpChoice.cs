namespace Quillstorm.Game;

/// <summary>Which shots get the slow-motion close-up before the game goes on.</summary>
public enum CloseUps
{
    /// <summary>The winning shot and every centre hit.</summary>
    On,
    WinningShot,
    Off,
}

/// <summary>
/// The player's close-up choice. The game only reads <see cref="Current"/>; the desktop keeps it with its window
/// settings and hears of a change through <see cref="Changed"/>.
/// </summary>
public static class CloseUpChoice
{
    public const CloseUps Default = CloseUps.WinningShot;

    public static CloseUps Current { get; private set; } = Default;

    public static event Action<CloseUps>? Changed;

    public static void ClearListeners() => Changed = null;

    /// <summary>Takes the kept choice without telling anyone.</summary>
    public static void Use(CloseUps choice) => Current = choice;

    /// <summary>The settings button: on, winning shot only, off, and round again.</summary>
    public static void Next()
    {
        Current = Current switch { CloseUps.On => CloseUps.WinningShot, CloseUps.WinningShot => CloseUps.Off, _ => CloseUps.On };
        Changed?.Invoke(Current);
    }

    public static string Code(CloseUps choice) => choice switch { CloseUps.On => "on", CloseUps.Off => "off", _ => "winning" };

    /// <summary>"on", "winning" or "off"; null for anything else.</summary>
    public static CloseUps? Parse(string? text) => text switch
    {
        "on" => CloseUps.On,
        "winning" => CloseUps.WinningShot,
        "off" => CloseUps.Off,
        _ => null,
    };
}
