using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Host;

/// <summary>
/// The host's sample placements as user-interface objects on their own canvas, above everything the game
/// draws and kept across scene loads, so the same objects run in the window and in headless tests.
/// </summary>
internal sealed class HostOverlay
{
    public const int SortOrder = 10_000;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.75f);
    private static readonly Color BoardColor = new(0.13f, 0.16f, 0.24f, 0.97f);
    private static readonly Color StripColor = new(0.1f, 0.3f, 0.55f, 0.95f);
    private static readonly Color ButtonColor = new(0.8f, 0.25f, 0.2f);
    private static readonly Color LabelColor = new(1f, 0.85f, 0.3f);

    // Countdown texts made once, so the running video changes its label without allocating.
    private static readonly string[] Countdown = Enumerable.Range(0, 61)
        .Select(s => s.ToString(CultureInfo.InvariantCulture)).ToArray();

    public HostOverlay(DesktopHost host)
    {
        Root = new SceneObject("DesktopHost");
        Root.AddComponent(new Canvas { SortOrder = SortOrder });
        Root.SurviveSceneLoads();

        // Both sit where no screen has a button or a caption: the banner under the bottom row's captions, the
        // native ad as a card on the right edge, beside the boards rather than over their buttons.
        Banner = Strip("Banner", new Vector2(0f, -345f), new Vector2(468f, 30f), Texts.HostBanner, 20f);
        NativeAd = Strip("NativeAd", new Vector2(530f, 60f), new Vector2(200f, 260f), Texts.HostNativeAd, 24f);
        Interstitial = Modal("Interstitial", Texts.HostInterstitial, Texts.HostInterstitialBody);
        MoreGames = Modal("MoreGames", Texts.MoreGames, Texts.HostMoreGamesBody);
        Privacy = Modal("Privacy", Texts.HostPrivacyTitle, Texts.HostPrivacyBody);
        Video = Modal("RewardedVideo", Texts.HostVideo, null);
        Video.Body.Value = CountdownText(5);
        Video.Body.FontSize = 96f;
        Video.Root.Child("Board").AddChild("Hint").AddComponent(new Text
        {
            Local = Texts.HostVideoHint, FontSize = 24f, Size = new Vector2(760f, 40f),
        }).Transform.LocalPosition = new Vector3(0f, -150f, 0f);

        Interstitial.Close.Click += () => Interstitial.Root.SetActive(false);
        MoreGames.Close.Click += () => MoreGames.Root.SetActive(false);
        Privacy.Close.Click += () => Privacy.Root.SetActive(false);
        Video.Close.Click += host.CloseVideo;

        Root.AddComponent(new HostPump { Host = host });
    }

    public SceneObject Root { get; }
    public SceneObject Banner { get; }
    public SceneObject NativeAd { get; }
    public Page Interstitial { get; }
    public Page MoreGames { get; }
    public Page Privacy { get; }
    public Page Video { get; }

    public static string CountdownText(int seconds) =>
        seconds >= 0 && seconds < Countdown.Length ? Countdown[seconds] : seconds.ToString(CultureInfo.InvariantCulture);

    private SceneObject Strip(string name, Vector2 at, Vector2 size, LocalText text, float fontSize)
    {
        var strip = Root.AddChild(name);
        strip.Transform.LocalPosition = new Vector3(at, 0f);
        // A placement takes the touches that land on it, as a real ad view does.
        strip.AddComponent(new Image { Size = size, Color = StripColor, CornerRadius = 8f, BlocksPointer = true });
        strip.AddChild("Text").AddComponent(new Text { Local = text, FontSize = fontSize, Color = LabelColor, Size = size });
        strip.SetActive(false);
        return strip;
    }

    private Page Modal(string name, LocalText title, LocalText? body)
    {
        var page = Root.AddChild(name);
        page.AddComponent(new Image { Size = new Vector2(4000f, 4000f), Color = Dim, BlocksPointer = true });
        var board = page.AddChild("Board");
        board.AddComponent(new Image { Size = new Vector2(900f, 540f), Color = BoardColor, CornerRadius = 16f });

        var titleText = board.AddChild("Title").AddComponent(new Text
        {
            Local = title, FontSize = 34f, Color = LabelColor, Size = new Vector2(700f, 50f),
        });
        titleText.Transform.LocalPosition = new Vector3(-60f, 220f, 0f);

        var bodyText = board.AddChild("Body").AddComponent(new Text
        {
            Local = body, FontSize = 28f, Size = new Vector2(800f, 300f),
        });

        var closeObject = board.AddChild("Close");
        closeObject.Transform.LocalPosition = new Vector3(370f, 220f, 0f);
        closeObject.AddComponent(new Image { Size = new Vector2(140f, 56f), Color = ButtonColor, CornerRadius = 10f });
        var close = closeObject.AddComponent(new Button { Size = new Vector2(140f, 56f) });
        closeObject.AddChild("Text").AddComponent(new Text { Local = Texts.HostClose, FontSize = 26f, Size = new Vector2(140f, 56f) });

        page.SetActive(false);
        return new Page(page, bodyText, close);
    }

    internal sealed record Page(SceneObject Root, Text Body, Button Close);
}

/// <summary>Gives the host its per-frame turn on the main thread.</summary>
internal sealed class HostPump : Behaviour
{
    public DesktopHost? Host;

    protected override void EveryFrame() => Host?.Pump(World.Current.Clock.UnscaledFrameTime);
}
