using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The level's head-up display: arrows left, goal progress, aim marker, pause and scope buttons, and the
/// coin balance mirrored into the screen controller. The level manager writes the labels.
/// </summary>
public class Header : Behaviour
{
    public Button? SnipeBtn;
    public bool isHaveSnipe;
    public Picture? PlayImage;
    public Picture? CloseImage;
    public SceneObject? UseOverImage;
    public SceneObject? pause;
    public Text arrowcount = null!;
    public SceneObject? aimer;
    public static Header? obj;
    public Text scoretext = null!;
    public Text targettext = null!;

    private const int ScopePrice = 300;
    private const int FewArrows = 3;
    private const string HelpPopUpName = "HelpPopUp";
    private const string BriefingName = "LevelTarget";

    // The coin label is rewritten only when the balance or the label changed: no string per frame.
    private bool reportedBadArrowLabel;
    private bool scopeForNextShot;

    protected override void SetUp() => obj = this;

    /// <summary>Stops the few-arrows pulse and its cue: more arrows, or the level's end, leave nothing to warn of.</summary>
    public static void StopArrowPulse()
    {
        var pulse = obj?.arrowcount?.GetComponent<scaleAnim>();
        if (pulse is not null) pulse.Enabled = false;
    }

    protected override void BeforeFirstFrame()
    {
        if (ClickObject.AD.IsAlive()) ClickObject.AD!.IsVideo();
        HideAimer();
    }

    protected override void EveryFrame()
    {
        ShowCoins();

        if (SnipeBtn is not null && SnipeBtn.GetComponent<Image>() is { } scopeImage)
            scopeImage.Picture = isHaveSnipe ? CloseImage : PlayImage;

        // The warning is for play; once the level is won or lost it would only stand over the result.
        if (UseOverImage is not null && ReadArrowsLeft() is { } arrows) UseOverImage.SetActive(arrows < FewArrows && !UIManager.LevelOver);

        pause?.SetActive(!SiblingShown(HelpPopUpName) && !SiblingShown(BriefingName));
    }

    private void ShowCoins()
    {
        var label = UIManager.obj.IsAlive() ? UIManager.obj!.GoldText : null;
        if (label is null) return;
        int coins = World.Current.Preferences.GetInt(SavedState.Coins, 0);
        // Compared as characters every frame, written in place when they differ: the balance makes no strings.
        Span<char> digits = stackalloc char[11];
        coins.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        if (label.Shown.SequenceEqual(digits[..length])) return;
        label.Write($"{coins}");
    }

    private int? ReadArrowsLeft()
    {
        if (arrowcount is null) return null;
        if (int.TryParse(arrowcount.Shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out int arrows))
        {
            reportedBadArrowLabel = false;
            return arrows;
        }
        if (!reportedBadArrowLabel)
        {
            reportedBadArrowLabel = true;
            World.Current.Log.Error($"the arrow label '{arrowcount.SceneObject.PathName}' holds '{arrowcount.Value}', not a number; the few-arrows overlay is left as it is");
        }
        return null;
    }

    // No pause button while the help pop-up or the briefing is up.
    private bool SiblingShown(string name)
    {
        var parent = SceneObject.Parent;
        if (parent is null) return false;
        var siblings = parent.Children;
        for (int i = 0; i < siblings.Count; i++)
            if (siblings[i].ActiveSelf && siblings[i].Name == name) return true;
        return false;
    }

    public void ShowScore() => scoretext?.SceneObject.Parent?.SetActive(true);
    public void HideScore() => scoretext?.SceneObject.Parent?.SetActive(false);
    public void ShowTargets() => targettext?.SceneObject.Parent?.SetActive(true);
    public void HideTargets() => targettext?.SceneObject.Parent?.SetActive(false);

    public void UpdateScore(string st)
    {
        if (scoretext is not null) scoretext.Value = st;
    }

    public void UpdateTargets(string txt)
    {
        if (targettext is not null) targettext.Value = txt;
    }

    /// <summary>Full draw: the marker shows and the camera zooms in.</summary>
    public void ShowAimer()
    {
        if (CameraStraightAim.instance.IsAlive()) CameraStraightAim.instance!.isPlayShoot = true;
        aimer?.SetActive(true);
    }

    public void HideAimer()
    {
        aimer?.SetActive(false);
        ShadeAimer(false);
    }

    /// <summary>Faded while the strike the marker stands for lies hidden behind something nearer.</summary>
    internal void ShadeAimer(bool hidden)
    {
        var image = aimer?.GetComponent<Image>();
        if (image is null) return;
        var shade = hidden ? HiddenShade : Color.White;
        if (image.Color != shade) image.Color = shade;
    }

    private static readonly Color HiddenShade = new(1f, 1f, 1f, 0.3f);

    /// <summary>Puts the marker's centre on this screen point.</summary>
    internal void PlaceAimer(Vector2 screenPoint)
    {
        if (aimer?.Canvas is not { } canvas) return;
        var point = canvas.ScreenToCanvas(screenPoint, World.Current.Screen.Size);
        // Undo the placement of the marker's parents, down from the canvas.
        var offset = Vector2.Zero;
        var scale = Vector2.One;
        for (var obj = aimer.Parent; obj is not null && obj.GetComponent<Canvas>() is null; obj = obj.Parent)
        {
            var t = obj.Transform;
            var localScale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            offset = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) + localScale * offset;
            scale *= localScale;
        }
        var local = (point - offset) / scale;
        aimer.Transform.LocalPosition = new Vector3(local, aimer.Transform.LocalPosition.Z);
    }

    /// <summary>The scope for this shot; no balance check, so the balance may go below zero.</summary>
    public void SnipeEvent()
    {
        isHaveSnipe = true;
        // Bought while an arrow flies, it is for the next draw: the arrow in the air was drawn without it.
        scopeForNextShot = GameManager.singleton is { isPlayArrow: true };
        if (SnipeBtn is not null) SnipeBtn.Clickable = false;
        using (World.Current.Preferences.BeginBatch())
        {
            storeManager.removeCoins(ScopePrice);
            Achievements.ScopeBought();
        }
    }

    /// <summary>A shot was counted: the scope it was drawn with is used up and the button can be pressed again.</summary>
    internal void ScopeShotCounted()
    {
        if (scopeForNextShot)
        {
            scopeForNextShot = false;
            return;
        }
        isHaveSnipe = false;
        if (SnipeBtn is not null) SnipeBtn.Clickable = true;
    }
}
