using System.Text.Json;
using Quillstorm.Engine;

namespace Quillstorm.Desktop.Host;

/// <summary>What the desktop stand-in for the phone's host app offers.</summary>
public sealed record HostSettings
{
    public const int MaxFileBytes = 16 * 1024;

    /// <summary>The text answered to the channel query; empty is the test channel.</summary>
    public string Channel { get; init; } = "";
    public bool Video { get; init; } = true;
    public bool Interstitial { get; init; } = true;
    public bool NativeAd { get; init; } = true;
    public bool Banner { get; init; } = true;
    public bool MoreGames { get; init; } = true;
    /// <summary>True: the host ends the game itself on an exit request, and says so when asked.</summary>
    public bool OwnExit { get; init; }
    /// <summary>Real seconds a sample rewarded video runs.</summary>
    public float VideoSeconds { get; init; } = 5f;
    /// <summary>No videos, so the continue offer's arrows are sold for coins: without it no player could ever use more arrows than a level gives.</summary>
    public bool SellsContinues { get; init; }

    /// <summary>The desktop's own host: asked for every placement like a phone host, it has none to show.</summary>
    public static HostSettings NoAdverts(string? channel) => new()
    {
        Channel = channel ?? "", Video = false, Interstitial = false, NativeAd = false, Banner = false, MoreGames = false,
        SellsContinues = true,
    };

    /// <summary>True when nothing at all is on offer: the host then presents itself as the no-adverts desktop host.</summary>
    public bool ShowsNothing => !Video && !Interstitial && !NativeAd && !Banner && !MoreGames;

    /// <summary>
    /// Reads a settings file such as {"video": true, "interstitial": false, "nativeAd": true, "ownExit": false};
    /// members left out keep their defaults, and a bad file is reported and ignored.
    /// </summary>
    public static HostSettings Load(string? path, string? channel, Log log)
    {
        var settings = new HostSettings { Channel = channel ?? "" };
        if (path is null) return settings;
        // Only a regular file of sensible size: a pipe or a device here would hang or flood the start.
        var outcome = BoundedFile.TryReadText(path, MaxFileBytes, out var text, out var problem);
        if (outcome == FileReadOutcome.Missing)
        {
            log.Error($"host settings '{path}' not found; using the defaults");
            return settings;
        }
        if (outcome != FileReadOutcome.Read)
        {
            log.Error($"host settings '{path}' cannot be read ({problem}); using the defaults");
            return settings;
        }
        return Parse(text, path, settings, log);
    }

    public static HostSettings Parse(string text, string source, HostSettings defaults, Log log)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"host settings '{source}' is not a JSON object; using the defaults");
                return defaults;
            }
            var root = doc.RootElement;
            if (!JsonText.AllTextValid(root, out var where))
            {
                log.Error($"host settings '{source}': {where} is not valid text (a lone surrogate); using the defaults");
                return defaults;
            }
            bool Flag(string name, bool fallback)
            {
                if (!root.TryGetProperty(name, out var v)) return fallback;
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                log.Error($"host settings '{source}': \"{name}\" must be true or false; keeping {(fallback ? "true" : "false")}");
                return fallback;
            }
            foreach (var member in root.EnumerateObject())
            {
                if (member.Name is not ("video" or "interstitial" or "nativeAd" or "banner" or "moreGames" or "ownExit"))
                    log.Error($"host settings '{source}': unknown setting \"{member.Name}\" ignored");
            }
            return defaults with
            {
                Video = Flag("video", defaults.Video),
                Interstitial = Flag("interstitial", defaults.Interstitial),
                NativeAd = Flag("nativeAd", defaults.NativeAd),
                Banner = Flag("banner", defaults.Banner),
                MoreGames = Flag("moreGames", defaults.MoreGames),
                OwnExit = Flag("ownExit", defaults.OwnExit),
            };
        }
        catch (JsonException e)
        {
            log.Error($"host settings '{source}' is not valid JSON ({e.Message}); using the defaults");
            return defaults;
        }
        // Text handed over with a lone surrogate in it cannot even be turned into bytes to parse.
        catch (ArgumentException)
        {
            log.Error($"host settings '{source}' is not valid text; using the defaults");
            return defaults;
        }
    }
}
