using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The bow workshop between the level map and the level: page through the five bows, buy one with coins,
/// pick the one to shoot with, then play the chosen level or go home.
/// </summary>
public class Upgrade : AnimatedPanel
{
    public const int BowCount = 5;

    public static Upgrade? mee;
    public static int currentbow = 1;
    public Text text1 = null!;
    public Text text2 = null!;
    public Text text3 = null!;
    public Text coins = null!;
    public Text bowcost = null!;
    public SceneObject buybtn = null!;
    public SceneObject statusdisp = null!;
    private int[] bowcosts = [0, 1500, 3500, 7500, 10000];
    public SceneObject[] bows = [];
    /// <summary>Answers a buy the balance does not cover; optional.</summary>
    public ShortOfCoins? shortOfCoins;

    /// <summary>The figures each bow shows: length, draw weight and range.</summary>
    public static readonly (string Length, LocalText Weight, string Range)[] BowFigures =
    [
        ("1m", Texts.Pounds("10.32"), "100 m"),
        ("1.5m", Texts.Pounds("15.32"), "150 m"),
        ("1.6m", Texts.Pounds("21.32"), "220 m"),
        ("1.75m", Texts.Pounds("26.32"), "260 m"),
        ("1.78m", Texts.Pounds("32.32"), "350 m"),
    ];

    /// <summary>Price of bow <paramref name="bow"/> (1 to 5).</summary>
    public int PriceOf(int bow) => bowcosts[bow - 1];

    protected override Vector3 BoardRestPosition => new(0f, -106.3125f, 0f);

    protected override Vector3 ElementRestScale(int index) => index == 2 ? new Vector3(0.8f) : Vector3.One;

    // Each bow grows back to the size it was authored at, even when paged away from halfway through its growth.
    private Vector3[] _bowScales = [];

    protected override void RegisterInstance() => mee = this;

    protected override void SetUp()
    {
        _bowScales = new Vector3[bows.Length];
        for (int i = 0; i < bows.Length; i++) _bowScales[i] = bows[i]?.Transform.LocalScale ?? Vector3.One;
        base.SetUp();
    }

    protected override void BeforeFirstFrame()
    {
        ShowBow(currentbow);
        ShowCoins();
    }

    public override void Open()
    {
        ShowPanel();
        UIManager.isPopupOpend = true;
        // Coins change behind a closed workshop (the character panel, a level won, a scope bought).
        ShowCoins();
        PlayOpening();
    }

    public void ShowBow(int no)
    {
        for (int i = 0; i < bows.Length; i++)
        {
            var bow = bows[i];
            if (bow is null) continue;
            if (i + 1 == currentbow)
            {
                bow.SetActive(true);
                Tween.Stop(bow);
                bow.Transform.LocalScale = _bowScales[i];
                Tween.ScaleFrom(bow, Vector3.Zero, Axes.XY, new TweenOptions { Duration = 0.5f });
                if (currentbow is >= 1 and <= BowCount && bowcost is not null)
                    bowcost.Value = bowcosts[currentbow - 1].ToString(CultureInfo.InvariantCulture);
                CheckBuyStatuss(currentbow);
            }
            else
            {
                bow.SetActive(false);
            }
        }

        if (no is < 1 or > BowCount) return;
        var (length, weight, range) = BowFigures[no - 1];
        if (text1 is not null) text1.Value = length;
        if (text2 is not null) text2.Local = weight;
        if (text3 is not null) text3.Value = range;
    }

    private void CheckBuyStatuss(int cbow)
    {
        _ = cbow; // the bow on display decides, whatever a caller passes
        if (currentbow == 1)
        {
            buybtn?.SetActive(false);
            statusdisp?.SetActive(true);
            bowcost?.SceneObject.SetActive(false);
        }
        else if (currentbow is >= 2 and <= BowCount)
        {
            bool owned = World.Current.Preferences.HasKey(SavedState.BowKey(currentbow));
            buybtn?.SetActive(!owned);
            bowcost?.SceneObject.SetActive(!owned);
            statusdisp?.SetActive(owned);
        }
    }

    public void OnNextBowClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        if (currentbow > BowCount - 1) return;
        currentbow++;
        ShowBow(currentbow);
    }

    public void OnPrevBowClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        if (currentbow <= 1) return;
        currentbow--;
        ShowBow(currentbow);
    }

    public void OnSelectClick() => GameManager.selectedBow = currentbow;

    public void OnBuyClick()
    {
        if (currentbow is < 1 or > BowCount) return;
        if (storeManager.getCoins() < bowcosts[currentbow - 1])
        {
            shortOfCoins?.Show();
            return;
        }
        Grant();
    }

    public void unlockBowWithShare()
    {
        if (currentbow is < 1 or > BowCount) return;
        Grant();
    }

    public void shareClick() { }

    private void Grant()
    {
        int price = bowcosts[currentbow - 1];
        // The bow and its price are one change on disk: never one without the other.
        using (World.Current.Preferences.BeginBatch())
        {
            World.Current.Preferences.SetInt(SavedState.BowKey(currentbow), 1);
            storeManager.removeCoins(price);
            Achievements.Check();
        }
        ShowBow(currentbow);
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (coins is not null) coins.Value = storeManager.getCoins().ToString(CultureInfo.InvariantCulture);
    }

    public void playClick()
    {
        UIManager.isPopupOpend = false;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        if (LevelScenes.SceneFor(GameManager.lvlNumber) is { } scene) loading.sceneName = scene;
        World.Current.Scenes.Load("loading");
    }

    public void homeClick()
    {
        UIManager.isPopupOpend = false;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        World.Current.Scenes.Load("Menu");
    }

    public void CloseAnim()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        PlayClosing();
    }

    protected override void OnHidden() => UIManager.isPopupOpend = false;
}
