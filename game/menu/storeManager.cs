using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The coin balance, read afresh from the saved state on every use.</summary>
public static class storeManager
{
    public static int coins;

    private const string CoinsKey = SavedState.Coins;

    public static int getCoins()
    {
        coins = World.Current.Preferences.GetInt(CoinsKey, 0);
        return coins;
    }

    public static void AddCoins(int coinsCount)
    {
        var prefs = World.Current.Preferences;
        coins = prefs.GetInt(CoinsKey, 0);
        prefs.SetInt(CoinsKey, Saturated((long)coins + coinsCount));
    }

    /// <summary>No lower bound: callers that must not overdraw compare with <see cref="getCoins"/> first.</summary>
    public static void removeCoins(int coinsCount)
    {
        var prefs = World.Current.Preferences;
        coins = prefs.GetInt(CoinsKey, 0);
        prefs.SetInt(CoinsKey, Saturated((long)coins - coinsCount));
    }

    // Enough wins would otherwise wrap a rich player's balance round to a large debt.
    private static int Saturated(long sum) => (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
}
