/*
 * Holds the shared colours of the models as static fields, parsed from hex strings once when the
 * type is initialised. Other classes can import them with a static using, as Effects does, and
 * name them bare. Single colours cannot be reassigned, but the arrays are shared objects whose
 * elements can be, so callers should only read them. Some fields repeat the same hex value without
 * being linked, so a change to one leaves its twin as it was.
 */
using Quillstorm.Engine;

namespace Quillstorm.Content.Models;

/// <summary>The game's colours: saturated and light, so a target reads at a glance against any scenery.</summary>
internal static class Palette
{
    // Board rings, centre outwards.
    public static readonly Color Gold = Color.Hex("#ffd21f");
    public static readonly Color RingRed = Color.Hex("#ec3b2f");
    public static readonly Color RingBlue = Color.Hex("#2f8cf0");
    /// <summary>
    /// A dark grey, 51, 50, 58 out of 255, rather than pure black.
    /// </summary>
    public static readonly Color RingBlack = Color.Hex("#33323a");
    public static readonly Color RingWhite = Color.Hex("#fbf8ee");
    /// <summary>
    /// Must stay below the five fields it lists: static initialisers run in textual order, so
    /// placed above them it would capture default values instead of colours. Index 0 is the centre,
    /// and reordering the entries moves colours between rings.
    /// </summary>
    public static readonly Color[] Rings = [Gold, RingRed, RingBlue, RingBlack, RingWhite];

    public static readonly Color Wood = Color.Hex("#a86a36");
    public static readonly Color WoodDark = Color.Hex("#7a4a24");
    public static readonly Color Straw = Color.Hex("#e8c66a");
    public static readonly Color Rope = Color.Hex("#d9c7a0");

    public static readonly Color AppleRed = Color.Hex("#e8262f");
    public static readonly Color Leaf = Color.Hex("#43b649");
    public static readonly Color Stem = Color.Hex("#6b4021");
    public static readonly Color Grape = Color.Hex("#8e3fd1");
    public static readonly Color GrapeLight = Color.Hex("#b06be8");
    public static readonly Color Pumpkin = Color.Hex("#ff8c1a");
    public static readonly Color PumpkinDark = Color.Hex("#e8700a");
    public static readonly Color Terracotta = Color.Hex("#d2693c");
    public static readonly Color TerracottaDark = Color.Hex("#a84a26");
    /// <summary>
    /// Used by both the apple burst and the shards in Effects, so a change here shows in both.
    /// </summary>
    public static readonly Color Cream = Color.Hex("#fff1cf");
    public static readonly Color MelonGreen = Color.Hex("#3f9b3a");
    public static readonly Color MelonDark = Color.Hex("#1f5e22");
    public static readonly Color MelonRed = Color.Hex("#ff4a5a");

    /// <summary>
    /// These are literals, not references: the second equals Gold and the sixth equals Pumpkin
    /// today, but editing either field does not alter the balloons.
    /// </summary>
    public static readonly Color[] Balloons =
    [
        Color.Hex("#ff3b4e"), Color.Hex("#ffd21f"), Color.Hex("#2f9cff"), Color.Hex("#3fd15a"), Color.Hex("#ff6fcf"), Color.Hex("#ff8c1a"),
    ];

    /// <summary>
    /// Under a static using, a bare White means this field, while MeshKit.Baked names the engine's
    /// Color.White explicitly.
    /// </summary>
    public static readonly Color White = Color.Hex("#ffffff");
    /// <summary>
    /// Also supplies the dark flecks in Effects.MelonBurst, so changing it recolours that burst as
    /// well.
    /// </summary>
    public static readonly Color Tyre = Color.Hex("#26262b");
    public static readonly Color Chrome = Color.Hex("#d8dde3");
    public static readonly Color Glass = Color.Hex("#a9dcff");
    public static readonly Color CarRed = Color.Hex("#e8343a");
    public static readonly Color CarYellow = Color.Hex("#ffc61a");
    public static readonly Color PlaneWhite = Color.Hex("#f4f7fb");
    public static readonly Color PlaneBlue = Color.Hex("#2f6fe0");
    /// <summary>
    /// Same value as CarRed but held separately, so cars and planes can be tinted apart.
    /// </summary>
    public static readonly Color PlaneRed = Color.Hex("#e8343a");

    public static readonly Color Deer = Color.Hex("#c7823f");
    public static readonly Color DeerLight = Color.Hex("#f1d2a6");
    public static readonly Color Elephant = Color.Hex("#9aa5b3");
    public static readonly Color ElephantDark = Color.Hex("#7c8796");
    public static readonly Color Saddle = Color.Hex("#c0392b");

    public static readonly Color Skin = Color.Hex("#f6c9a0");
    public static readonly Color Hair = Color.Hex("#6d3b1f");
    public static readonly Color Boot = Color.Hex("#4e342e");
    public static readonly Color Trousers = Color.Hex("#5d4037");
    public static readonly Color TunicGreen = Color.Hex("#3f8f3f");
    public static readonly Color TunicPink = Color.Hex("#d84b6a");
    public static readonly Color Feather = Color.Hex("#ff4d4d");
    public static readonly Color ArrowShaft = Color.Hex("#e0b070");
    public static readonly Color Steel = Color.Hex("#c9d1da");

    public static readonly Color Grass = Color.Hex("#79c24e");
    public static readonly Color GrassDark = Color.Hex("#5aa63a");
    public static readonly Color Hill = Color.Hex("#68b552");
    /// <summary>
    /// Lighter than Hill in all three channels, for example red 143 against 104.
    /// </summary>
    public static readonly Color HillFar = Color.Hex("#8fcf7a");
    public static readonly Color Trunk = Color.Hex("#8a5a32");
    public static readonly Color Pine = Color.Hex("#2f9a4a");
    public static readonly Color PineLight = Color.Hex("#45b85a");
    public static readonly Color Canopy = Color.Hex("#58c04a");
    public static readonly Color Flower = Color.Hex("#ffe14d");
    public static readonly Color FlowerPink = Color.Hex("#ff7ab8");
    public static readonly Color Rock = Color.Hex("#a3a7ad");
    public static readonly Color RockDark = Color.Hex("#7f848b");
    public static readonly Color Sand = Color.Hex("#f3dd9b");
    public static readonly Color Sea = Color.Hex("#2aa6e0");
    public static readonly Color SeaLight = Color.Hex("#7fd6ff");
    public static readonly Color Sail = Color.Hex("#fffaf0");
    /// <summary>
    /// Equal to Saddle, yet independent of it.
    /// </summary>
    public static readonly Color Hull = Color.Hex("#c0392b");
    public static readonly Color Asphalt = Color.Hex("#4a4d55");
    public static readonly Color Pavement = Color.Hex("#c9c4bb");
    public static readonly Color LaneMark = Color.Hex("#fff6d0");
    /// <summary>
    /// A dark slate; the pale yellow is in LampGlow.
    /// </summary>
    public static readonly Color Lamp = Color.Hex("#3b4250");
    public static readonly Color LampGlow = Color.Hex("#fff3b0");
    /// <summary>
    /// Keep at least one entry and a steady order if this is used as the facades of
    /// HorizonModels.Skyline: that method picks by random index below the array's length, so an
    /// empty array would throw, and adding or moving entries changes which colour a block gets for
    /// the same seed.
    /// </summary>
    public static readonly Color[] Buildings =
    [
        Color.Hex("#f2a65a"), Color.Hex("#7fb2e5"), Color.Hex("#f27a7a"), Color.Hex("#f5d76e"), Color.Hex("#9fd8a8"), Color.Hex("#c8a2e0"),
    ];
}
