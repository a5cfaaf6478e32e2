/*
 * Loads the ad settings once and shares them through Current. Load reads a size-limited file and
 * hands its text to Parse, which accepts only a JSON object and picks out the known string fields.
 * A missing, unreadable or malformed file ends in a log line and an object of empty strings rather
 * than an exception, so users of the values test for zero length.
 */
using System.Text.Json;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Ad unit ids, the ad service game id and the store page link, read from config/ads.json next to the game.
/// The ids are only written to the log; the link is opened by the more-games button.
/// </summary>
public sealed class AdConfig
{
    public const int MaxFileBytes = 64 * 1024;

    public string AdmobID { get; init; } = "";
    public string AdmobRewardID { get; init; } = "";
    public string gameID { get; init; } = "";
    public string bannerAdId { get; init; } = "";
    public string interstitialAdId { get; init; } = "";
    public string rewardVideoAdId { get; init; } = "";
    public string storePageLink { get; init; } = "";

    public static string DefaultPath { get; } = Path.Combine(AppContext.BaseDirectory, "config", "ads.json");

    private static AdConfig? _current;

    /// <summary>The shipped configuration, read on first use; tests may replace it.</summary>
    public static AdConfig Current
    {
        // The result is cached even when a failed read left it empty, so this getter does not try
        // the file again. Without a current world the read goes unlogged.
        get => _current ??= Load(DefaultPath, World.HasCurrent ? World.Current.Log : null);
        set => _current = value;
    }

    /// <summary>Reads a configuration file; whatever is missing or malformed stays empty, with a log line.</summary>
    public static AdConfig Load(string path, Log? log)
    {
        var outcome = BoundedFile.TryReadText(path, MaxFileBytes, out var text, out var problem);
        if (outcome == FileReadOutcome.Missing)
        {
            log?.Error($"ad configuration '{path}' is missing; ad ids and the store link stay empty");
            return new AdConfig();
        }
        if (outcome != FileReadOutcome.Read)
        {
            log?.Error($"ad configuration '{path}' cannot be read: {problem}");
            return new AdConfig();
        }
        return Parse(text, path, log);
    }

    public static AdConfig Parse(string text, string source, Log? log)
    {
        try
        {
            // Comments are allowed; nesting deeper than 4 throws JsonException, which ends in the
            // catch below.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Error($"ad configuration '{source}' is not a JSON object; ignored");
                return new AdConfig();
            }
            var root = doc.RootElement;
            // Checked before any value is read, because GetString throws InvalidOperationException
            // on a lone surrogate and the catch below takes only JsonException.
            if (!JsonText.AllTextValid(root, out var where))
            {
                log?.Error($"ad configuration '{source}': {where} is not valid text (a lone surrogate); ignored");
                return new AdConfig();
            }
            string Read(string name)
            {
                // An absent name is silent, while a number, an object or null under it is logged.
                // Either way only that field stays empty and the others are still read.
                if (!root.TryGetProperty(name, out var v)) return "";
                if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
                log?.Error($"ad configuration '{source}': \"{name}\" is not a string; left empty");
                return "";
            }
            // nameof makes each property name the exact, case-sensitive JSON key, so renaming a
            // property changes what the file must contain.
            return new AdConfig
            {
                AdmobID = Read(nameof(AdmobID)),
                AdmobRewardID = Read(nameof(AdmobRewardID)),
                gameID = Read(nameof(gameID)),
                bannerAdId = Read(nameof(bannerAdId)),
                interstitialAdId = Read(nameof(interstitialAdId)),
                rewardVideoAdId = Read(nameof(rewardVideoAdId)),
                storePageLink = Read(nameof(storePageLink)),
            };
        }
        catch (JsonException e)
        {
            log?.Error($"ad configuration '{source}' is not valid JSON: {e.Message}");
            return new AdConfig();
        }
    }
}
