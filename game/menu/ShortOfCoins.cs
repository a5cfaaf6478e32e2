using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The answer to a buy the balance does not cover: the price flashes red, a short line says why, and the refusing
/// blip plays. Nothing is bought; the panel stays as it was.
/// </summary>
public class ShortOfCoins : Behaviour
{
    public Text price = null!;
    /// <summary>The "not enough coins" line, hidden at rest.</summary>
    public SceneObject line = null!;
    public float seconds = 1.2f;

    public static readonly Color Flash = Color.Hex("#e53935");
    // Red on the orange buy button barely shows against its dark rim; a white rim lifts it off any face.
    private static readonly Color FlashRim = Color.White;

    private Color _priceColour;
    private Color? _priceRim;
    private bool _showing;

    public void Show()
    {
        AudioClipManager.Instance?.Play(MenuSounds.RestBtn);
        if (!_showing && price is not null) (_priceColour, _priceRim) = (price.Color, price.Outline);
        _showing = true;
        if (price is not null)
        {
            price.Color = Flash;
            price.Outline = FlashRim;
            Tween.Stop(price.SceneObject);
            price.SceneObject.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(price.SceneObject, new Vector3(1.3f, 1.3f, 1f), Axes.XY, new TweenOptions { Duration = 0.3f, Ease = Ease.EaseOutBack });
        }
        line?.SetActive(true);
        CancelCall(nameof(Settle));
        CallLater(nameof(Settle), seconds);
    }

    // A panel closed mid-flash opens again with its price in its own colour.
    protected override void OnDisabled() => Settle();

    private void Settle()
    {
        if (!_showing) return;
        _showing = false;
        CancelCall(nameof(Settle));
        if (price is not null) (price.Color, price.Outline) = (_priceColour, _priceRim);
        line?.SetActive(false);
    }
}
