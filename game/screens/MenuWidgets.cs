using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Shows one object while a condition holds and another (if any) otherwise: marks of a state kept elsewhere.</summary>
internal sealed class ShowWhile : Behaviour
{
    public Func<bool> condition = static () => true;
    public SceneObject? whenTrue;
    public SceneObject? whenFalse;

    protected override void EveryFrame()
    {
        bool on = condition();
        if (whenTrue is not null && whenTrue.ActiveSelf != on) whenTrue.SetActive(on);
        if (whenFalse is not null && whenFalse.ActiveSelf == on) whenFalse.SetActive(!on);
    }
}

/// <summary>The coin balance on screen, rewritten only when it changes.</summary>
internal sealed class CoinCounter : Behaviour
{
    public Text label = null!;
    private int _shown = int.MinValue;

    protected override void EveryFrame()
    {
        int coins = World.Current.Preferences.GetInt(SavedState.Coins, 0);
        if (coins == _shown || label is null) return;
        _shown = coins;
        label.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The loading bar's percentage, read off the bar itself.</summary>
internal sealed class FillPercent : Behaviour
{
    private static readonly string[] Texts = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public Image bar = null!;
    public Text label = null!;

    protected override void EveryFrame()
    {
        if (bar is null || label is null) return;
        label.Value = Texts[(int)MathF.Round(bar.FillAmount * 100f)];
    }
}
