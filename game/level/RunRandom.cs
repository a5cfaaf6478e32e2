namespace Quillstorm.Game;

/// <summary>
/// The one source of chance in play (horn timing, scenery sway), drawn afresh with a known seed when a level
/// starts, so a recorded level plays back with the same draws.
/// </summary>
public static class RunRandom
{
    public static int Seed { get; private set; }

    public static Random Shared { get; private set; } = new(Environment.TickCount);

    public static void Reseed(int seed)
    {
        Seed = seed;
        Shared = new Random(seed);
        carController.HornTiming = Shared;
    }
}
