/*
 * Answers the game's host requests and queries on the desktop by switching overlay pages on and
 * off and queuing JSON results. A request enters through ReciveMessageFromPellux, which logs it
 * and then shows or hides a placement, starts the video or calls Answer; the query methods reply
 * at once from Settings and the overlay's state. HostPump calls Pump each frame, which hands
 * queued answers to the game through Deliver and then counts the video down. A video that starts
 * reports its result through CloseVideo or Pump, so the game hears of it only from a later frame's
 * delivery.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Host;

/// <summary>
/// Stands in for the phone's host app on the desktop: shows sample placements over the game and answers
/// the way the real host does, with JSON result messages to the "MarReceive" object, one frame later.
/// </summary>
public sealed class DesktopHost : IAndroidHost, IHostOffers
{
    private const int LogPreviewLength = 120;

    /// <summary>
    /// Indexed by request code and used only to name requests in the log; the switch on codes does
    /// not depend on it.
    /// </summary>
    private static readonly string[] RequestNames = BuildRequestNames();

    private readonly World _world;
    private readonly Queue<string> _answers = new();
    // A request's text as the log shows it, quoted and escaped: the result screens ask for a banner as they open.
    private readonly char[] _preview = new char[LogPreviewLength * 6 + 32];
    private readonly HostOverlay _overlay;
    private float _videoLeft;
    /// <summary>
    /// The second the label shows now. Minus one matches no countdown value, so the first
    /// ShowCountdown of a video writes the label.
    /// </summary>
    private int _videoShownSecond = -1;

    private DesktopHost(World world, HostSettings settings)
    {
        _world = world;
        Settings = settings;
        // Comes last because the overlay keeps a reference to this host: its pump and the video's
        // close button call back into it and need the world and the settings.
        _overlay = new HostOverlay(this);
    }

    /// <summary>Builds the host and its overlay in <paramref name="world"/>; the caller makes it the current activity.</summary>
    public static DesktopHost Install(World world, HostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        // The world is made current before the constructor builds the overlay's scene objects, and
        // HostPump later takes its frame time from World.Current.
        world.MakeCurrent();
        var host = new DesktopHost(world, settings);
        if (settings.ShowsNothing)
            world.Log.Info($"host: desktop, no adverts; channel \"{settings.Channel}\", own exit {OnOff(settings.OwnExit)}");
        else
            world.Log.Info($"host: sample placements, channel \"{settings.Channel}\", video {OnOff(settings.Video)}, "
                + $"interstitial {OnOff(settings.Interstitial)}, native ad {OnOff(settings.NativeAd)}, banner {OnOff(settings.Banner)}, "
                + $"more games {OnOff(settings.MoreGames)}, own exit {OnOff(settings.OwnExit)}");
        return host;
    }

    public HostSettings Settings { get; }
    public bool HasMoreGamesList => Settings.MoreGames;
    /// <summary>
    /// Selling continues and rewarded videos exclude each other: with Settings.Video on this is
    /// false whatever Settings.SellsContinues says. StartVideo and getVideoFlag both rely on it.
    /// </summary>
    public bool SellsContinues => Settings.SellsContinues && !Settings.Video;

    /// <summary>
    /// These flags read the overlay objects directly rather than a copy, so they stay right when a
    /// page's own close button hides it without telling the host.
    /// </summary>
    public bool BannerShown => _overlay.Banner.ActiveSelf;
    public bool NativeAdShown => _overlay.NativeAd.ActiveSelf;
    public bool InterstitialShown => _overlay.Interstitial.Root.ActiveSelf;
    public bool MoreGamesShown => _overlay.MoreGames.Root.ActiveSelf;
    public bool PrivacyShown => _overlay.Privacy.Root.ActiveSelf;
    public bool VideoPlaying => _overlay.Video.Root.ActiveSelf;
    /// <summary>
    /// _videoLeft keeps its last value after an early close, for example 3.2, so it counts only
    /// while the video page is active.
    /// </summary>
    public float VideoSecondsLeft => VideoPlaying ? _videoLeft : 0f;
    /// <summary>The overlay's root: a canvas above the game's that survives scene loads.</summary>
    public SceneObject Root => _overlay.Root;
    public Button VideoCloseButton => _overlay.Video.Close;
    public Button InterstitialCloseButton => _overlay.Interstitial.Close;
    public int PendingAnswers => _answers.Count;

    // ---- requests ----

    public void ReciveMessageFromPellux(int code, string text)
    {
        // Null becomes empty text here because Preview reads the length.
        text ??= "";
        _world.Log.Info($"host: request {code} {NameOf(code)} {Preview(text)}");
        switch (code)
        {
            case MarReceive.SendAndroid.Login:
                Answer(MarReceive.FromAndroid.LoginSuccess, "");
                break;
            case MarReceive.SendAndroid.ShowInterVideo:
                if (Settings.Interstitial) _overlay.Interstitial.Root.SetActive(true);
                else _world.Log.Info("host: no interstitial to show");
                break;
            case MarReceive.SendAndroid.BannerAD:
                if (Settings.Banner) _overlay.Banner.SetActive(true);
                else _world.Log.Info("host: no banner to show");
                break;
            case MarReceive.SendAndroid.HideBanner:
                _overlay.Banner.SetActive(false);
                break;
            case MarReceive.SendAndroid.ShowRewardedVideo:
                // No answer is queued here. The result follows when the video ends or is closed,
                // and a start that StartVideo refuses gets none.
                StartVideo();
                break;
            // The answer is JSON inside JSON: the serialised record becomes the msg string, which
            // Answer escapes again, so the receiver has to parse msg a second time.
            case MarReceive.SendAndroid.Gift:
                // The stand-in checks no codes; it says so in the game's own result format.
                Answer(MarReceive.FromAndroid.onRedeemResult,
                    JsonSerializer.Serialize(new RedeemResult(0, "", "redeem codes are not checked on the desktop"), HostJson.Default.RedeemResult));
                break;
            case MarReceive.SendAndroid.Exit:
                // Follows the same setting that isSupportExit reports, so what the game was told
                // and what happens here agree.
                if (Settings.OwnExit) _world.App.Quit();
                else _world.Log.Info("host: exit request ignored; this host leaves quitting to the game");
                break;
            case MarReceive.SendAndroid.queryGameData:
                // Addresses from the game are never fetched here.
                Answer(MarReceive.FromAndroid.onResourceResult, "");
                break;
            case MarReceive.SendAndroid.showBigNative:
                if (Settings.NativeAd) _overlay.NativeAd.SetActive(true);
                else _world.Log.Info("host: no native ad to show");
                break;
            case MarReceive.SendAndroid.hideBigNative:
                _overlay.NativeAd.SetActive(false);
                break;
            case MarReceive.SendAndroid.OpenMoreGame:
                if (Settings.MoreGames) _overlay.MoreGames.Root.SetActive(true);
                else _world.Log.Info("host: no list of games to show");
                break;
            case MarReceive.SendAndroid.openProtocol:
                _overlay.Privacy.Root.SetActive(true);
                break;
            // Accepted without action or answer; listed so that they do not reach the default
            // branch and get logged as unknown.
            case MarReceive.SendAndroid.ShowSplash:
            case MarReceive.SendAndroid.OpenMoment:
            case MarReceive.SendAndroid.checkBigNative:
                break;
            default:
                _world.Log.Info($"host: request {code.ToString(CultureInfo.InvariantCulture)} is not one this host knows");
                break;
        }
    }

    /// <summary>
    /// Each refusal only logs. When SellsContinues is true Settings.Video is false, so the first
    /// check must stay ahead of the second for its more exact message to be logged.
    /// </summary>
    private void StartVideo()
    {
        if (SellsContinues) { _world.Log.Info("host: no rewarded video; the continue offer sells its arrows for coins here"); return; }
        if (!Settings.Video) { _world.Log.Info("host: no rewarded video to show"); return; }
        if (VideoPlaying) { _world.Log.Info("host: a rewarded video is already playing"); return; }
        // Time and label are set before the page is activated, since VideoPlaying is the page's
        // active flag.
        _videoLeft = Settings.VideoSeconds;
        _videoShownSecond = -1;
        ShowCountdown();
        _overlay.Video.Root.SetActive(true);
    }

    /// <summary>The close button of the sample video: closing before the end earns nothing.</summary>
    public void CloseVideo()
    {
        // Without this check, a close when no video is playing would queue a result for it.
        if (!VideoPlaying) return;
        _overlay.Video.Root.SetActive(false);
        _world.Log.Info("host: rewarded video closed early");
        Answer(MarReceive.FromAndroid.onResult, "0");
    }

    // ---- queries ----

    public bool getBigNativeFlag() => Query("getBigNativeFlag", Settings.NativeAd);

    /// <summary>
    /// False while an interstitial is already on screen, even though the setting is on.
    /// </summary>
    public bool getIntersFlag() => Query("getIntersFlag", Settings.Interstitial && !InterstitialShown);

    /// <summary>A host that sells continues has one "ready" while the player can pay for it.</summary>
    public bool getVideoFlag() => Query("getVideoFlag", SellsContinues ? storeManager.getCoins() >= SaveMe.ArrowsPrice : Settings.Video && !VideoPlaying);

    public bool isSupportExit() => Query("isSupportExit", Settings.OwnExit);

    public string reqeustChannelValue()
    {
        _world.Log.Info($"host: query reqeustChannelValue -> {Preview(Settings.Channel)}");
        return Settings.Channel;
    }

    private bool Query(string name, bool answer)
    {
        _world.Log.Info($"host: query {name} -> {(answer ? "true" : "false")}");
        return answer;
    }

    // ---- answers ----

    private void Answer(int type, string msg) =>
        _answers.Enqueue("{\"type\":" + type.ToString(CultureInfo.InvariantCulture) + ",\"msg\":" + JsonSerializer.Serialize(msg, HostJson.Default.String) + "}");

    /// <summary>
    /// Runs once per frame from the overlay: delivers the answers queued before this frame, then moves the
    /// video countdown on by real time (the video plays whatever the game's time scale).
    /// </summary>
    internal void Pump(float realSeconds)
    {
        // Answers queued while these are handled wait for the next frame, so no answer arrives inside a request.
        for (int n = _answers.Count; n > 0; n--) Deliver(_answers.Dequeue());

        // The video step follows the deliveries, so a result queued below waits for the next Pump.
        if (!VideoPlaying) return;
        _videoLeft -= realSeconds;
        // Exactly zero counts as finished, and a long frame that overshoots ends the video in the
        // same way.
        if (_videoLeft > 0f)
        {
            ShowCountdown();
            return;
        }
        // Hiding the page makes VideoPlaying false, so neither CloseVideo nor a later Pump can add
        // a second result to this "1".
        _overlay.Video.Root.SetActive(false);
        _world.Log.Info("host: rewarded video watched to the end");
        Answer(MarReceive.FromAndroid.onResult, "1");
    }

    /// <summary>
    /// The receiver is looked up anew for each message. If it is missing the answer is lost, not
    /// queued again.
    /// </summary>
    private void Deliver(string message)
    {
        var bridge = SceneObject.Find(MarReceive.ObjectName);
        if (bridge is null)
        {
            _world.Log.Info($"host: no \"{MarReceive.ObjectName}\" object to receive {message}; answer dropped");
            return;
        }
        bridge.SendByName("recieveMessageFromAndroid", message);
    }

    private void ShowCountdown()
    {
        // Rounds up, so 4.3 seconds left shows 5 and the label never reaches 0 while time remains.
        // The label is written only when the whole second changes.
        int second = (int)MathF.Ceiling(_videoLeft);
        if (second == _videoShownSecond) return;
        _videoShownSecond = second;
        _overlay.Video.Body.Value = HostOverlay.CountdownText(second);
    }

    // ---- log helpers ----

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// Negative codes, codes past the table and gaps in it all give "(unknown)".
    /// </summary>
    private static string NameOf(int code) =>
        code >= 0 && code < RequestNames.Length && RequestNames[code] is { } name ? name : "(unknown)";

    /// <summary>
    /// Reads the public fields of SendAndroid by reflection. GetValue(null) suits only static or
    /// constant fields; a public instance field there would throw. A code of 32 or more is left out
    /// and logs as unknown, and if two fields share a code the later one read wins.
    /// </summary>
    private static string[] BuildRequestNames()
    {
        var names = new string[32];
        foreach (var field in typeof(MarReceive.SendAndroid).GetFields())
        {
            if (field.GetValue(null) is int code && code >= 0 && code < names.Length) names[code] = field.Name;
        }
        return names;
    }

    /// <summary>
    /// Returns a view of the shared _preview buffer, which the next call overwrites, so use it at
    /// once. The longest result fits the 752 characters: 2 quotes, 120 escapes of 6, then 5, at
    /// most 10 digits and 12, which makes 749.
    /// </summary>
    private ReadOnlySpan<char> Preview(string text)
    {
        var into = _preview.AsSpan();
        int at = 0;
        into[at++] = '"';
        int n = Math.Min(text.Length, LogPreviewLength);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c < ' ' || c == '\u007f' || c == '"' || c == '\\')
            {
                "\\u".CopyTo(into[at..]);
                ((int)c).TryFormat(into[(at + 2)..], out int digits, "x4", CultureInfo.InvariantCulture);
                at += 2 + digits;
            }
            else into[at++] = c;
        }
        into[at++] = '"';
        // A text of 300 characters shows its first 120, then the closing quote and "... (300
        // characters)".
        if (text.Length > n)
        {
            "... (".CopyTo(into[at..]);
            // This 5 and the 12 below are the lengths of the texts just copied; change them
            // together.
            at += 5;
            text.Length.TryFormat(into[at..], out int digits, default, CultureInfo.InvariantCulture);
            at += digits;
            " characters)".CopyTo(into[at..]);
            at += 12;
        }
        return into[..at];
    }

    /// <summary>
    /// Property names become the JSON keys, so renaming one changes the message. It is internal
    /// because HostJson, outside this class, must name the type.
    /// </summary>
    internal sealed record RedeemResult(int propNumber, string propType, string msg);
}

/// <summary>The host's answers, serialised without reflection so they survive trimming.</summary>
[JsonSerializable(typeof(DesktopHost.RedeemResult))]
[JsonSerializable(typeof(string))]
internal sealed partial class HostJson : JsonSerializerContext;
