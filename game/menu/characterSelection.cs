/*
 * Lets the player spend coins on the second character and choose which of the two to play. Open
 * refreshes the balance, shows either the buy or the select object by the saved unlock flag, and
 * brings the two models in on delayed calls. Choosing records 1 or 2 in GameManager and starts the
 * closing animation; the popup flag raised in Open is lowered in OnHidden, not in Close.
 */
using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

#pragma warning disable CS8981 // the scenes know the panel by this name
/// <summary>The character panel: the boy is always there, the girl is bought once with coins.</summary>
public class characterSelection : AnimatedPanel
{
    public static characterSelection? mee;
    public SceneObject boyCharacter = null!;
    public SceneObject girlCharacter = null!;
    public SceneObject girlBuyObj = null!;
    public SceneObject girlSelectObj = null!;
    public Text totalCoins = null!;
    private int girlCost = 5000;
    /// <summary>Answers a buy the balance does not cover; optional.</summary>
    public ShortOfCoins? shortOfCoins;

    public int GirlCost => girlCost;

    // The archers grow back to their authored size even when the panel was closed while they were growing.
    private Vector3 _boyScale = Vector3.One, _girlScale = Vector3.One;

    protected override void RegisterInstance() => mee = this;

    /// <summary>
    /// The scales are captured before PopUp first shrinks a model to zero in X and Y; captured
    /// later, a half-grown size could become the resting one.
    /// </summary>
    protected override void SetUp()
    {
        if (boyCharacter is not null) _boyScale = boyCharacter.Transform.LocalScale;
        if (girlCharacter is not null) _girlScale = girlCharacter.Transform.LocalScale;
        base.SetUp();
    }

    public override void Open()
    {
        ShowPanel();
        UIManager.isPopupOpend = true;
        ShowCoins();
        // A missing key reads as 0, so the girl counts as unowned until buyGirlCharacter stores 1.
        bool owned = World.Current.Preferences.GetInt(SavedState.UnlockGirl, 0) != 0;
        girlBuyObj?.SetActive(!owned);
        girlSelectObj?.SetActive(owned);
        PlayOpening();
        boyCharacter?.SetActive(false);
        girlCharacter?.SetActive(false);
        CallLater(nameof(EnableBoyCharacter), 1f);
        CallLater(nameof(EnableGirlCharacter), 1.1f);
    }

    private void EnableBoyCharacter() => PopUp(boyCharacter, _boyScale);

    private void EnableGirlCharacter() => PopUp(girlCharacter, _girlScale);

    private static void PopUp(SceneObject? model, Vector3 restScale)
    {
        if (model is null) return;
        model.SetActive(true);
        // The old growth is stopped and the full size restored first, or the new growth would aim
        // at a half-grown scale.
        Tween.Stop(model);
        model.Transform.LocalScale = restScale;
        Tween.ScaleFrom(model, Vector3.Zero, Axes.XY, new TweenOptions { Duration = 1f });
    }

    public void boySelectClick()
    {
        GameManager.selectedCharacter = 1;
        Close();
    }

    public void girlSelectClick()
    {
        GameManager.selectedCharacter = 2;
        Close();
    }

    public void buyGirlCharacter()
    {
        // removeCoins has no floor, so this check is what prevents a debt: 4999 coins are refused,
        // exactly 5000 buy and leave 0.
        if (storeManager.getCoins() < girlCost)
        {
            shortOfCoins?.Show();
            return;
        }
        // Batched so that the unlock and the payment are saved as one change.
        using (World.Current.Preferences.BeginBatch())
        {
            World.Current.Preferences.SetInt(SavedState.UnlockGirl, 1);
            storeManager.removeCoins(girlCost);
        }
        ShowCoins();
        girlBuyObj?.SetActive(false);
        girlSelectObj?.SetActive(true);
    }

    public void Close() => PlayClosing();

    protected override void OnHidden() => UIManager.isPopupOpend = false;

    private void ShowCoins()
    {
        if (totalCoins is not null) totalCoins.Value = storeManager.getCoins().ToString(CultureInfo.InvariantCulture);
    }
}
#pragma warning restore CS8981
