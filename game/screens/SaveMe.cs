using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The continue offer when the arrows run out: three arrows for a watched video, or arrows from the saved stock.
/// Declining leads to the failure screen.
/// </summary>
public class SaveMe : AnimatedPanel
{
    public const int VideoReward = 3;
    /// <summary>Coins for the video's arrows where the host sells them instead.</summary>
    public const int ArrowsPrice = 150;

    public static SaveMe? mee;
    public Text desc = null!;
    public Text arrowCountTxt = null!;
    public SceneObject watchBtn = null!;
    /// <summary>Stands where the watch button would, on a host that sells the arrows.</summary>
    public SceneObject? buyBtn;
    public ShortOfCoins? shortOfCoins;
    public SceneObject use3 = null!;
    public SceneObject use5 = null!;
    public SceneObject use10 = null!;
    public bool isOpenSave;

    /// <summary>Which buttons the offer shows for a stock of <paramref name="stock"/> arrows.</summary>
    public static (bool Watch, bool Use3, bool Use5, bool Use10) ButtonsFor(int stock, bool unlimited) =>
        unlimited || stock >= 10 ? (false, true, true, true)
        : stock >= 5 ? (false, true, true, false)
        : stock >= 3 ? (false, true, false, false)
        : (true, false, false, false);

    protected override void RegisterInstance() => mee = this;

    // The price line, made and put into words with the level rather than when the arrows run out.
    private LocalText? _buyLine;

    private LocalText BuyLine => _buyLine ??= Texts.OfferBuy(ArrowsPrice, VideoReward);

    protected override void MakeReady() => World.Current.Localisation.Resolve(BuyLine);

    public override void Open()
    {
        ShowPanel();
        isOpenSave = true;
        FillContent();
        Header.StopArrowPulse();
        PlayOpening();
    }

    private void FillContent()
    {
        bool unlimited = SavedState.HasUnlimitedArrows();
        int stock = SavedState.GetArrowsStock();
        var (watch, u3, u5, u10) = ButtonsFor(stock, unlimited);
        bool sells = AndroidPlayer.SellsContinues && buyBtn is not null;
        watchBtn.SetActive(watch && !sells);
        buyBtn?.SetActive(watch && sells);
        use3.SetActive(u3);
        use5.SetActive(u5);
        use10.SetActive(u10);

        desc.Local = Texts.OfferUseStock;
        if (unlimited) arrowCountTxt.Value = "100+";
        else arrowCountTxt.Write($"{stock}");
        if (!watch) return;

        desc.Local = sells ? BuyLine : Texts.OfferFree;
        arrowCountTxt.Write($"{VideoReward}");
        NativeAdSwap.Opening();
    }

    public void wathcClick()
    {
        if (AndroidPlayer.SellsContinues)
        {
            BuyArrows();
            return;
        }
        NativeAdSwap.Closing();
        ClickObject.AD?.OnshowVideo();
    }

    /// <summary>The video's arrows for coins: paid and granted together, or refused as a shop refuses.</summary>
    private void BuyArrows()
    {
        if (storeManager.getCoins() < ArrowsPrice)
        {
            if (shortOfCoins is not null) shortOfCoins.Show();
            else AudioClipManager.Instance?.Play(MenuSounds.RestBtn);
            return;
        }
        NativeAdSwap.Closing();
        // The price and what it bought are one change on disk.
        using (World.Current.Preferences.BeginBatch())
        {
            storeManager.removeCoins(ArrowsPrice);
            giveReward();
        }
    }

    protected override void EveryFrame()
    {
        var ad = ClickObject.AD;
        if (ad is null || !ad.CompleteWatchVideo) return;
        // The flag is cleared before paying, so one finished video gives its arrows once and not
        // again on the next frame.
        ad.CompleteWatchVideo = false;
        giveReward();
    }

    public void giveReward()
    {
        Header.StopArrowPulse();
        isOpenSave = false;
        GrantArrows(VideoReward);
        var label = Header.obj?.arrowcount;
        if (label is not null) label.Transform.LocalScale = scaleAnim.RestScale;
        HideNow();
    }

    public void use3Click() => UseStock(3);

    public void use5Click() => UseStock(5);

    public void use10Click() => UseStock(10);

    private void UseStock(int n)
    {
        Header.StopArrowPulse();
        GrantArrows(n);
        var prefs = World.Current.Preferences;
        // A stock of 7 shows the 3 and 5 buttons, so taking 5 leaves 2. With the unlimited flag
        // set, the stored stock is not drawn down.
        if (prefs.GetInt(SavedState.UnlimitedArrows, 0) == 0) prefs.SetInt(SavedState.ArrowsStock, SavedState.GetArrowsStock() - n);
        isOpenSave = false;
        HideNow();
    }

    public void Close()
    {
        NativeAdSwap.Closing();
        isOpenSave = false;
        HideNow();
        if (UIManager.obj is { } ui) ui.ShowFail();
        else World.Current.Log.Error("SaveMe: no UIManager in the scene to show the failure screen");
    }

    /// <summary>
    /// The level's ArrowCount holds the real number and the HUD label is only rewritten from it: 0
    /// left plus 3 shows 3.
    /// </summary>
    private static void GrantArrows(int n)
    {
        var level = GameManager.mee;
        if (level is null)
        {
            World.Current.Log.Error("SaveMe: no level manager to give arrows to");
            return;
        }
        level.Targets.ArrowCount += n;
        var label = Header.obj?.arrowcount;
        if (label is not null) label.Value = level.Targets.ArrowCount.ToString(CultureInfo.InvariantCulture);
        // An offer opened by the time-up volume left play held; more arrows mean play goes on.
        GameManager.paused = false;
    }
}
