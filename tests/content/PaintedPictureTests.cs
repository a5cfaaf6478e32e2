/*
 * Paints pictures by name, hashes each one's size and pixels, and compares the hash with the one
 * recorded under the same name. BuildTable fills a static table of painters, Names hands its keys
 * to the theory, and each case looks up its painter, runs it and passes the result to Hash. The
 * cases come from the painters, so a new table entry is tested at once and needs its own recorded
 * hash. A deliberate change to a drawing needs its recorded hash changed with it.
 */
using System.Security.Cryptography;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

/// <summary>Every painted picture comes out pixel for pixel as recorded, however the painter gets there.</summary>
[Collection(GameState.Name)]
public sealed class PaintedPictureTests
{
    /// <summary>
    /// Holds painters, not pictures: a size is drawn or a property read only when its own case
    /// runs, so listing the names paints none of them and a painter that throws fails one case.
    /// </summary>
    private static readonly Dictionary<string, Func<Picture>> Pictures = BuildTable();

    /// <summary>
    /// Runs during static initialisation, so an exception in here stops the whole class, not one
    /// case. Entries are set through the indexer, so a name used twice keeps the later painter and
    /// drops the earlier one without a word.
    /// </summary>
    private static Dictionary<string, Func<Picture>> BuildTable()
    {
        var table = new Dictionary<string, Func<Picture>>(StringComparer.Ordinal)
        {
            ["board"] = () => ScreenArt.Board(640, 400),
            ["ribbon"] = () => ScreenArt.Ribbon(420, 90),
            ["button"] = () => ScreenArt.Button(300, 90, "#3aa05a"),
            ["round-button"] = () => ScreenArt.RoundButton(96, "#3a78d8"),
            ["medal-none"] = () => ScreenArt.MedalNone,
            ["star"] = () => ScreenArt.Star,
            ["coin"] = () => ScreenArt.Coin,
            ["arrow"] = () => ScreenArt.ArrowIcon,
            ["glow"] = () => ScreenArt.Glow,
            ["sparkle"] = () => ScreenArt.Sparkle("#fdd835"),
            ["burst"] = () => ScreenArt.Burst("#ff8a80"),
            ["confetti"] = () => ScreenArt.Confetti,
            ["missed-target"] = () => ScreenArt.MissedTarget,
            ["spotlight"] = () => MenuArt.Spotlight,
            ["card"] = () => MenuArt.Card(300, 200),
            ["bar-frame"] = () => MenuArt.BarFrame(720, 56),
            ["bar-fill"] = () => MenuArt.BarFill(700, 38),
            ["meadow"] = () => MenuArt.Meadow,
            ["studio-mark"] = () => MenuArt.StudioMark,
            ["crosshair"] = () => HudArt.Crosshair,
            ["scope"] = () => HudArt.Scope,
            ["scope-used"] = () => HudArt.ScopeUsed,
            ["pause"] = () => HudArt.Pause,
            ["warning"] = () => HudArt.Warning,
            ["windows"] = () => SceneryModels.Windows,
            ["water"] = () => SceneryModels.Water,
            ["road"] = () => SceneryModels.Road,
        };
        // The copy into g is needed because a for loop has one variable for all its rounds.
        // Lambdas that captured grade itself would run after the loop, when it is 4, and all three
        // would ask for Medal(4).
        for (int grade = 1; grade <= 3; grade++) { int g = grade; table["medal-" + g] = () => ScreenArt.Medal(g); }
        // Copied for the same reason as the medals: both lambdas would otherwise see who as 3.
        for (int who = 1; who <= 2; who++) { int c = who; table["archer-" + c] = () => ScreenArt.Archer(c); }
        for (int bow = 1; bow <= 5; bow++) { int b = bow; table["bow-" + b] = () => MenuArt.Bow(b); }
        // A foreach variable is new in each round, so the lambda can capture it directly. The key
        // takes the enum member's name, as in "icon-Close", so renaming a member also means
        // renaming its key among the recorded hashes.
        foreach (var icon in Enum.GetValues<ScreenIcon>()) table["icon-" + icon] = () => ScreenArt.Icon(icon);
        // The longer prefix keeps the two icon enums apart: a member name found in both would
        // otherwise give one key, and the second painter would replace the first.
        foreach (var icon in Enum.GetValues<MenuIcon>()) table["menu-icon-" + icon] = () => MenuArt.Icon(icon);
        // One badge per emblem, the chapter badges with their pips, and one of each locked.
        foreach (var a in AchievementTable.All.DistinctBy(a => (a.Emblem, a.Chapter)))
            table["badge-" + a.Id] = () => BadgeArt.Badge(a, locked: false);
        // Single throws unless exactly one achievement has this id, so renaming or doubling the id
        // breaks the table itself, and with it each test in the class.
        table["badge-locked-coins10000"] = () => BadgeArt.Badge(AchievementTable.All.Single(a => a.Id == "coins10000"), locked: true);
        table["badge-locked-chapter4"] = () => BadgeArt.Badge(AchievementTable.All.Single(a => a.Id == "chapter4"), locked: true);
        table["toast-card"] = () => BadgeArt.ToastCard(500, 96);
        return table;
    }

    // SHA-256 (first 16 hex digits) of width, height and pixels, recorded from the painter that visited every pixel.
    private static readonly Dictionary<string, string> Expected = new(StringComparer.Ordinal)
    {
        ["archer-1"] = "98c3d88d37bcfeb0",
        ["archer-2"] = "295cc7a2642d2f4d",
        ["arrow"] = "b0e0f0b84f956b8e",
        ["badge-all_bows"] = "3c4a13cacb5ea241",
        ["badge-all_levels"] = "2f0fa1e4a7421468",
        ["badge-balloons25"] = "e4f9f38d5e3d24fe",
        ["badge-both_archers"] = "964a3533675e665d",
        ["badge-chapter1"] = "2f06e250bffa0420",
        ["badge-chapter2"] = "9216bb0bf317acba",
        ["badge-chapter3"] = "6ae830baa3f62e1d",
        ["badge-chapter4"] = "a89064a55d0ffc5a",
        ["badge-coins10000"] = "d0ea04523dbeadbe",
        ["badge-first_gold"] = "17f24aecd7c9175c",
        ["badge-first_win"] = "c83628858b214372",
        ["badge-flawless"] = "602c866a57457243",
        ["badge-fruit10"] = "93ec446040748356",
        ["badge-hits100"] = "d1b4642b61da0d31",
        ["badge-locked-chapter4"] = "77e4ccc74d5c0a43",
        ["badge-locked-coins10000"] = "288e8a5fa6083c86",
        ["badge-moving_targets"] = "58fe5eae500ea67f",
        ["badge-scope"] = "2a58a73f4b8e1342",
        ["bar-fill"] = "6381da7961957145",
        ["bar-frame"] = "c30d277062782637",
        ["board"] = "ab53e18b5c712ae7",
        ["bow-1"] = "82b01c0724bbc7b5",
        ["bow-2"] = "503d4e30c0da75fa",
        ["bow-3"] = "e0da1c90d7eca700",
        ["bow-4"] = "16bf6ebae4cf5dc2",
        ["bow-5"] = "36d27e5648443d7f",
        ["burst"] = "370a000179e0102c",
        ["button"] = "d252d00e99ebeed3",
        ["card"] = "4c17bfe0a1801afc",
        ["coin"] = "07128f9693e5a4a8",
        ["confetti"] = "2d54bc0419f59d40",
        ["crosshair"] = "01dab21e8ea34469",
        ["glow"] = "04db85e97f44ce5a",
        ["icon-Close"] = "f8e59a2ee471be24",
        ["icon-Drag"] = "61addb32a6246159",
        ["icon-Home"] = "2939b1bfb6a8b238",
        ["icon-Levels"] = "6eedac7cf63f738d",
        ["icon-Lock"] = "b0a67921c01b52f1",
        ["icon-Next"] = "cb08977d3d29a610",
        ["icon-Play"] = "e7d55bfb69f4294b",
        ["icon-Press"] = "203087313d6d1d67",
        ["icon-Retry"] = "92ddda65a5b6496d",
        ["icon-SoundWaves"] = "64a17b11881424e0",
        ["icon-Speaker"] = "b0d394e912c209ec",
        ["icon-Target"] = "3d588398867792fe",
        ["icon-Video"] = "1750b5b309bc633b",
        ["meadow"] = "d45974a32a4e7ee8",
        ["medal-1"] = "4896faad87f2e8d6",
        ["medal-2"] = "2638548527a2590b",
        ["medal-3"] = "fb9783fbf413e767",
        ["medal-none"] = "f69dc7301b6e86b7",
        ["menu-icon-Back"] = "5841b3ee21d42d38",
        ["menu-icon-Chat"] = "e97faf8d37b1df8d",
        ["menu-icon-Check"] = "e63cb973315bf64e",
        ["menu-icon-Gear"] = "f0615f8252314b03",
        ["menu-icon-Left"] = "273eae4f4e6326a0",
        ["menu-icon-Mute"] = "393fc1c5ab525fe8",
        ["menu-icon-Person"] = "be7f85f0fcdb58ff",
        ["menu-icon-Podium"] = "39e01ac0545cdfe8",
        ["menu-icon-Right"] = "7542221fc40ac190",
        ["menu-icon-Shield"] = "9747e96aa77edfa1",
        ["menu-icon-Trophy"] = "b99fb9f6b0984ce1",
        ["missed-target"] = "af747e73974b0104",
        ["pause"] = "d87fd7970a88a9a8",
        ["ribbon"] = "9162f1ba20cfd3b9",
        ["road"] = "b7d8307fb9787ef0",
        ["round-button"] = "5fdf0953c9e225be",
        ["scope"] = "75b1807982af243d",
        ["scope-used"] = "d96669f16c1ff125",
        ["sparkle"] = "0a8dca78276034a4",
        ["spotlight"] = "a73d772b6bd7a119",
        ["star"] = "9e2a457ae98fa127",
        ["studio-mark"] = "8eb9783a16793d05",
        ["toast-card"] = "7fe5f428d97ac2d4",
        ["warning"] = "d055ee9d1979424f",
        ["water"] = "cd35892f9b1c493c",
        ["windows"] = "a151e06b3e844ef2",
    };

    /// <summary>
    /// Ordinal order does not depend on the machine's culture, so the cases are listed in the same
    /// order everywhere.
    /// </summary>
    public static TheoryData<string> Names() => [.. Pictures.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// Fails in two ways. A changed picture gives a different hash, and a picture with no record is
    /// compared with "unrecorded", which no string of 16 hex digits can equal. Either way the
    /// failure message shows the hash just computed, which is the value to record once the picture
    /// has been looked at and accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Picture_matches_its_recorded_pixels(string name)
    {
        var picture = Pictures[name]();
        Assert.Equal(Expected.GetValueOrDefault(name, "unrecorded"), Hash(picture));
    }

    /// <summary>
    /// Covers width, height and pixels but not the picture's name, so renaming a picture leaves its
    /// hash alone.
    /// </summary>
    internal static string Hash(Picture picture)
    {
        // The first eight bytes hold the two sizes. Without them a 300 by 90 picture and a 90 by
        // 300 one with the same pixel bytes would hash alike.
        var bytes = new byte[8 + picture.Pixels.Length];
        // Written in the machine's own byte order. On a little-endian machine a width of 640
        // becomes the bytes 80 02 00 00, and a change of order or field width here would change
        // each recorded hash.
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), picture.Width);
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), picture.Height);
        picture.Pixels.CopyTo(bytes, 8);
        // SHA-256 gives 32 bytes, or 64 hex digits, and the first 16 are kept. The digits must be
        // lower case, because the comparison with the recorded text is exact.
        return Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
    }
}
