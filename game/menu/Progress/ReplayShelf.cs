namespace Quillstorm.Game;

/// <summary>
/// The best runs kept beside the save, as the best-scores table sees them; the desktop edition fills these in
/// (a build with no replays leaves them empty and the table shows no watch buttons).
/// </summary>
public static class ReplayShelf
{
    /// <summary>Whether a best run of the level is kept and can be played by this build.</summary>
    public static Func<int, bool>? Has { get; set; }

    /// <summary>Plays the kept best run of the level.</summary>
    public static Action<int>? Watch { get; set; }
}
