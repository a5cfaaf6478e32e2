using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The one road between the game and the Android host: numbered requests and direct queries go out through
/// the host activity, JSON result messages come back to <see cref="recieveMessageFromAndroid"/> and go to
/// the listener registered for their kind.
/// </summary>
public class MarReceive : Behaviour
{
    /// <summary>
    /// The host's answers are addressed to an object of this name, so SetUp renames whatever object
    /// carries the bridge and GetInstance searches for it.
    /// </summary>
    public const string ObjectName = "MarReceive";

    /// <summary>Messages longer than this are refused unread; real results are a few dozen characters.</summary>
    public const int MaxMessageLength = 64 * 1024;

    /// <summary>Results are two levels deep at most (the redeem payload is a second document).</summary>
    public const int MaxJsonDepth = 8;

    /// <summary>
    /// Counts characters of the message, not of the log line: an escaped one takes six, so the
    /// excerpt can run longer than 80.
    /// </summary>
    private const int LogPreviewLength = 80;

    /// <summary>Request codes, game to host.</summary>
    public static class SendAndroid
    {
        /// <summary>
        /// These numbers are agreed with the host and cannot be changed on this side alone. They
        /// are separate from the result codes: 3 is ShowInterVideo going out but LoginFail coming
        /// back.
        /// </summary>
        public const int InitSDK = 0;
        public const int Login = 1;
        public const int ShowInterVideo = 3;
        public const int BannerAD = 4;
        public const int ShowRewardedVideo = 5;
        public const int Gift = 6;
        public const int Exit = 8;
        public const int ShowSplash = 11;
        public const int queryGameData = 12;
        public const int OpenMoment = 13;
        public const int HideBanner = 14;
        public const int getBigNativeFlag = 15;
        public const int hideBigNative = 16;
        public const int checkBigNative = 17;
        public const int OpenMoreGame = 18;
        public const int showBigNative = 19;
        public const int reqeustChannelValue = 20;
        public const int reportPointEvent = 21;
        public const int getNavigatePasterFlag = 22;
        public const int showNavigatePaster = 23;
        public const int hideNavigatePaster = 24;
        public const int openProtocol = 25;
    }

    /// <summary>Result codes, host to game.</summary>
    public static class FromAndroid
    {
        public const int InitSDKSuccessful = 0;
        public const int InitSDKFail = 1;
        public const int LoginSuccess = 2;
        public const int LoginFail = 3;
        public const int Exit = 4;
        public const int onRedeemResult = 6;
        public const int onResult = 7;
        public const int onResourceResult = 8;
    }

    /// <summary>
    /// Can still hold a bridge of an earlier world or one whose object is gone; GetInstance checks
    /// for that before handing it out, a direct read does not.
    /// </summary>
    public static MarReceive? instance;

    // A bridge left over from an earlier world (tests run many) is as good as none.
    private readonly World? _home = World.HasCurrent ? World.Current : null;

    /// <summary>
    /// Each slot holds one listener, and registering another replaces it. An empty slot is allowed:
    /// its results are logged and dropped.
    /// </summary>
    public ADListener? adListener;
    public LoginListener? loginListener;
    public GiftListener? giftListener;
    public QueryGameDataListener? QueryGameDataListener;

    /// <summary>
    /// Nesting beyond the limit makes the parse throw, which TryParseObject turns into an ordinary
    /// rejection.
    /// </summary>
    private static readonly JsonDocumentOptions JsonLimits = new() { MaxDepth = MaxJsonDepth };

    /// <summary>The bridge: the cached one, else the one on the "MarReceive" object, else a free-standing one.</summary>
    public static MarReceive GetInstance()
    {
        // A free-standing bridge, once cached, is returned here without a new search until the
        // SetUp of a bridge in the scene takes its place.
        if (instance is not null && IsUsable(instance)) return instance;
        var found = SceneObject.Find(ObjectName)?.GetComponent<MarReceive>();
        // A free-standing bridge can still send requests; only the host's answers cannot reach it.
        instance = found ?? new MarReceive();
        return instance;
    }

    /// <summary>
    /// The bridge must belong to the current world, where null matches null if there is none, and
    /// its object must not be destroyed. A free-standing bridge has no object, so only the world
    /// counts for it.
    /// </summary>
    private static bool IsUsable(MarReceive bridge) =>
        ReferenceEquals(bridge._home, World.HasCurrent ? World.Current : null)
        && (bridge.SceneObject is null || !bridge.SceneObject.IsDestroyed);

    private bool IsFreeStanding => SceneObject is null;

    protected override void SetUp()
    {
        if (instance is not null && !ReferenceEquals(instance, this) && IsUsable(instance) && !instance.IsFreeStanding)
        {
            // One bridge serves the run; a second one coming in with a later scene would split the listeners.
            World.Current.Log.Info($"MarReceive: a bridge already exists; the copy on '{SceneObject.PathName}' is removed");
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (instance is not null && instance.IsFreeStanding && IsUsable(instance)) AdoptListeners(instance);
        instance = this;
        SceneObject.Name = ObjectName;
        SceneObject.SurviveSceneLoads();
    }

    // Listeners registered before the bridge object existed went to a free-standing stand-in.
    private void AdoptListeners(MarReceive standIn)
    {
        // A listener already set on this bridge is kept; the other bridge's listener only fills an
        // empty slot.
        adListener ??= standIn.adListener;
        loginListener ??= standIn.loginListener;
        giftListener ??= standIn.giftListener;
        QueryGameDataListener ??= standIn.QueryGameDataListener;
    }

    protected override void OnDestroyed()
    {
        // A duplicate removed by SetUp also ends up here, and it must not clear the bridge that is
        // still in use.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- listener slots ----

    public void initADListener(ADListener listener) => adListener = listener;

    public void initLoginListener(LoginListener listener) => loginListener = listener;

    public void initGiftListener(GiftListener listener) => giftListener = listener;

    public void initQueryGameDataListener(QueryGameDataListener listener) => QueryGameDataListener = listener;

    // ---- requests ----

    public void Login()
    {
        World.Current.Log.Info("MarReceive: Login");
        SendMessageToAndroid(SendAndroid.Login, "");
    }

    public void ShowInters()
    {
        // Without a host the flag is false, so nothing is sent and no dropped request is logged.
        // The caller gets no sign that the video was skipped.
        if (getIntersFlag()) SendMessageToAndroid(SendAndroid.ShowInterVideo, "");
    }

    public void ShowBanner(string msg) => SendMessageToAndroid(SendAndroid.BannerAD, msg);

    public void ShowReward()
    {
        // Asks first, as ShowInters does. When it is sent, the outcome comes back later as
        // onResult and reaches the ad listener's RewardVideo.
        if (getVideoFlag()) SendMessageToAndroid(SendAndroid.ShowRewardedVideo, "");
    }

    public void Gift(string msg) => SendMessageToAndroid(SendAndroid.Gift, msg);

    public void Exit() => SendMessageToAndroid(SendAndroid.Exit, "");

    public void ShowSplash() => SendMessageToAndroid(SendAndroid.ShowSplash, "");

    public void queryGameData(string Url) => SendMessageToAndroid(SendAndroid.queryGameData, Url);

    public void Openforum() => SendMessageToAndroid(SendAndroid.OpenMoment, "");

    public void HideBanner() => SendMessageToAndroid(SendAndroid.HideBanner, "");

    public void hideBigNative() => SendMessageToAndroid(SendAndroid.hideBigNative, "");

    public void checkBigNative() => SendMessageToAndroid(SendAndroid.checkBigNative, "");

    public void OpenMoreGame() => SendMessageToAndroid(SendAndroid.OpenMoreGame, "");

    public void showBigNative() => SendMessageToAndroid(SendAndroid.showBigNative, "");

    public void openProtocol() => SendMessageToAndroid(SendAndroid.openProtocol, "");

    /// <summary>The single sender behind every request.</summary>
    public void SendMessageToAndroid(int Type, string msg)
    {
        // The host's parameter is not nullable, so a null text goes out as an empty one.
        msg ??= "";
        var host = AndroidPlayer.CurrentActivity;
        if (host is null)
        {
            // The request is not queued; a host set later will not receive it.
            World.Current.Log.Info($"MarReceive: no host activity; request {Type.ToString(CultureInfo.InvariantCulture)} dropped");
            return;
        }
        try
        {
            host.ReciveMessageFromPellux(Type, msg);
        }
        catch (Exception e)
        {
            // The host is another program's code; its failure must not end the frame.
            World.Current.Log.Error($"MarReceive: host failed on request {Type.ToString(CultureInfo.InvariantCulture)}: {e.Message}");
        }
    }

    // ---- direct queries ----

    // Made with the type rather than on a first question, which may come in the middle of play (a result screen's).
    private static readonly Func<IAndroidHost, bool> BigNativeFlag = static h => h.getBigNativeFlag();
    private static readonly Func<IAndroidHost, bool> IntersFlag = static h => h.getIntersFlag();
    private static readonly Func<IAndroidHost, bool> VideoFlag = static h => h.getVideoFlag();
    private static readonly Func<IAndroidHost, bool> SupportsExit = static h => h.isSupportExit();

    public bool getBigNativeFlag() => AskFlag("getBigNativeFlag", BigNativeFlag);

    public bool getIntersFlag() => AskFlag("getIntersFlag", IntersFlag);

    public bool getVideoFlag() => AskFlag("getVideoFlag", VideoFlag);

    public bool isSupportExit() => AskFlag("isSupportExit", SupportsExit);

    public string getChannelName()
    {
        var host = AndroidPlayer.CurrentActivity;
        if (host is null) return "";
        try
        {
            // An empty string therefore covers three cases: no host, a host that threw, and a host
            // that returned null.
            return host.reqeustChannelValue() ?? "";
        }
        catch (Exception e)
        {
            World.Current.Log.Error($"MarReceive: host failed on reqeustChannelValue: {e.Message}");
            return "";
        }
    }

    /// <summary>
    /// The method name serves only the log line. False means a real no, a missing host or a failed
    /// call alike, so callers treat all three as not available.
    /// </summary>
    private static bool AskFlag(string method, Func<IAndroidHost, bool> ask)
    {
        var host = AndroidPlayer.CurrentActivity;
        if (host is null) return false;
        try
        {
            return ask(host);
        }
        catch (Exception e)
        {
            World.Current.Log.Error($"MarReceive: host failed on {method}: {e.Message}");
            return false;
        }
    }

    // ---- results ----

    /// <summary>Decodes one result message of the host and dispatches it; a malformed one is dropped with a log line.</summary>
    public void recieveMessageFromAndroid(string data)
    {
        // A rejected message ends here with a log line and no listener is told; nothing is thrown
        // back to the host.
        if (!TryDecode(data, out int type, out string msg, out string reason))
        {
            Reject(reason, data);
            return;
        }
        Dowork(type, msg);
    }

    /// <summary>Reads "type" and "msg" of a result message; false with the reason when the message is not one.</summary>
    public static bool TryDecode(string? data, out int type, out string msg, out string reason)
    {
        // Gives the results defined values before the first exit. They count only when the method
        // returns true: a message with a good "type" but no "msg" returns false with type already
        // filled in.
        type = 0;
        msg = "";
        if (!TryParseObject(data, out var doc, out reason)) return false;
        // The elements read from the document's memory, so both values are copied out as an int
        // and a string before it is disposed.
        using (doc)
        {
            var root = doc!.RootElement;
            if (!root.TryGetProperty("type", out var typeElement)) { reason = "no \"type\""; return false; }
            // Accepts 7 and "7" alike, since both become the text 7. 7.0, 1e1, " 7", true and
            // values outside the int range are refused.
            if (!TryText(typeElement, out var typeText)
                || !int.TryParse(typeText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out type))
            {
                reason = "\"type\" is not a decimal integer";
                return false;
            }
            if (!root.TryGetProperty("msg", out var msgElement)) { reason = "no \"msg\""; return false; }
            // A number such as 5 arrives as "5". JSON null, arrays and nested objects are refused,
            // so a structured payload has to be sent as a string containing JSON.
            if (!TryText(msgElement, out msg!)) { reason = "\"msg\" is not a string, number or boolean"; return false; }
        }
        return true;
    }

    /// <summary>Reads the redeem payload: an object with "propNumber", "propType" and "msg".</summary>
    public static bool TryDecodeRedeem(string? payload, out int propNumber, out string propType, out string msg, out string reason)
    {
        propNumber = 0;
        propType = "";
        msg = "";
        if (!TryParseObject(payload, out var doc, out reason)) { reason = "redeem payload: " + reason; return false; }
        using (doc)
        {
            var root = doc!.RootElement;
            // Stricter than "type": the string "3" is refused, and so is 3.5. The kind is tested
            // first because TryGetInt32 throws on anything but a number.
            if (!root.TryGetProperty("propNumber", out var number) || number.ValueKind != JsonValueKind.Number
                || !number.TryGetInt32(out propNumber))
            {
                reason = "redeem payload: \"propNumber\" is not an integer";
                return false;
            }
            if (!root.TryGetProperty("propType", out var kind) || !TryText(kind, out propType!))
            {
                reason = "redeem payload: no text \"propType\"";
                return false;
            }
            if (!root.TryGetProperty("msg", out var text) || !TryText(text, out msg!))
            {
                reason = "redeem payload: no text \"msg\"";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// On true the document is not null and the caller must dispose it; on false it is null,
    /// already disposed if it was ever created, and reason says why.
    /// </summary>
    private static bool TryParseObject(string? data, out JsonDocument? doc, out string reason)
    {
        doc = null;
        reason = "";
        if (data is null) { reason = "no text"; return false; }
        // Checked before parsing, so an oversized message costs no parsing work.
        if (data.Length > MaxMessageLength)
        {
            reason = $"longer than {MaxMessageLength.ToString(CultureInfo.InvariantCulture)} characters";
            return false;
        }
        try
        {
            // An ArgumentException comes from text that cannot be encoded as UTF-8, such as a raw
            // lone surrogate; malformed or too deeply nested JSON gives a JsonException.
            doc = JsonDocument.Parse(data, JsonLimits);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            reason = "not JSON (" + e.Message + ")";
            return false;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object) reason = "not a JSON object";
        // Escaped lone surrogates parse, but reading them (or looking a member up past them) throws.
        else if (!JsonText.AllTextValid(doc.RootElement, out var where)) reason = where + " is not valid text (a lone surrogate)";
        else return true;
        // Both refusals above end here, because the caller's using block never sees a document
        // that failed.
        doc.Dispose();
        doc = null;
        return false;
    }

    // Strings as they are; numbers in their decimal form; booleans as "true"/"false".
    private static bool TryText(JsonElement element, out string? text)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String: text = element.GetString() ?? ""; return true;
            // Keeps the sender's spelling without rounding: 1.50 stays "1.50".
            case JsonValueKind.Number: text = element.GetRawText(); return true;
            case JsonValueKind.True: text = "true"; return true;
            case JsonValueKind.False: text = "false"; return true;
            default: text = null; return false;
        }
    }

    /// <summary>Dispatches one decoded result by its code.</summary>
    public void Dowork(int Type, string msg)
    {
        msg ??= "";
        var log = World.Current.Log;
        switch (Type)
        {
            case FromAndroid.InitSDKSuccessful:
                log.Info("MarReceive: InitSDKSuccessful");
                // Reachable goes first, so the listener is not null when the lambda runs; Guard
                // calls it at once, on the same call stack. The other cases follow the same
                // pattern.
                if (Reachable(loginListener, "login", Type)) Guard(Type, () => loginListener!.InitSDKSuccessful());
                break;
            case FromAndroid.InitSDKFail:
                log.Info("MarReceive: InitSDKFail");
                if (Reachable(loginListener, "login", Type)) Guard(Type, () => loginListener!.InitSDKFail());
                break;
            case FromAndroid.LoginSuccess:
                log.Info("MarReceive: LoginSuccess");
                if (Reachable(loginListener, "login", Type)) Guard(Type, () => loginListener!.LoginSuccess());
                break;
            case FromAndroid.LoginFail:
                log.Info("MarReceive: LoginFail");
                if (Reachable(loginListener, "login", Type)) Guard(Type, () => loginListener!.LoginFail());
                break;
            case FromAndroid.onRedeemResult:
                // The msg is itself a JSON text, for example
                // {"propNumber":3,"propType":"a","msg":"ok"}, which calls onRedeemResult(3, "a",
                // "ok"). It is decoded before the listener check, so a malformed payload is logged
                // even when no gift listener is set.
                if (!TryDecodeRedeem(msg, out int number, out string kind, out string text, out string reason))
                {
                    Reject(reason, msg);
                    break;
                }
                if (Reachable(giftListener, "gift", Type)) Guard(Type, () => giftListener!.onRedeemResult(number, kind, text));
                break;
            case FromAndroid.onResult:
                // The text is handed on as received; making sense of it is the listener's job.
                if (Reachable(adListener, "ad", Type)) Guard(Type, () => adListener!.RewardVideo(msg));
                break;
            case FromAndroid.onResourceResult:
                if (Reachable(QueryGameDataListener, "game-data", Type)) Guard(Type, () => QueryGameDataListener!.onResourceResult(msg));
                break;
            default:
                // Exit (4) and codes this game does not know need nothing.
                break;
        }
    }

    private static bool Reachable(Behaviour? listener, string slot, int type)
    {
        if (listener is null)
        {
            World.Current.Log.Info($"MarReceive: no {slot} listener; result {type.ToString(CultureInfo.InvariantCulture)} dropped");
            return false;
        }
        // A destroyed listener is still a non-null reference in its slot, so the null test alone
        // would let it through. One without a scene object passes.
        if (listener.SceneObject is { IsDestroyed: true })
        {
            World.Current.Log.Info($"MarReceive: the {slot} listener left with its scene; result {type.ToString(CultureInfo.InvariantCulture)} dropped");
            return false;
        }
        return true;
    }

    // A listener's fault must not travel back into the host's message delivery.
    private static void Guard(int type, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            World.Current.Log.Error($"MarReceive: listener failed on result {type.ToString(CultureInfo.InvariantCulture)}: {e}");
        }
    }

    /// <summary>
    /// Logged as information rather than an error, and the text goes through Preview so that a long
    /// message cannot flood the log.
    /// </summary>
    private static void Reject(string reason, string? data) =>
        World.Current.Log.Info($"MarReceive: message rejected ({reason}): {Preview(data)}");

    /// <summary>A short, printable excerpt of a message for the log.</summary>
    internal static string Preview(string? data)
    {
        if (data is null) return "(null)";
        var sb = new StringBuilder(Math.Min(data.Length, LogPreviewLength) + 16);
        sb.Append('"');
        int n = Math.Min(data.Length, LogPreviewLength);
        for (int i = 0; i < n; i++)
        {
            char c = data[i];
            if (c < ' ' || c == 0x7f || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
        // Added only when something was cut: a message of 200 characters ends in ... (200
        // characters).
        if (data.Length > n) sb.Append("... (").Append(data.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
