/*
 * Makes particle-burst templates, one kind per target. Each method picks a name, colours and seed,
 * goes through Juice or straight to Burst, and gets a template object carrying one configured
 * ParticleBurst. Nothing is kept here, so each call builds another template.
 */
using Quillstorm.Engine;
using static Quillstorm.Content.Models.Palette;

namespace Quillstorm.Content.Models;

/// <summary>The burst templates placed where a bursting target was struck.</summary>
internal static class Effects
{
    public static SceneObject Juice(string name, Color[] colours, int seed) => Burst(name, colours, 40, 5.5f, 0.9f, 0.16f, 9f, seed);

    /// <summary>
    /// Against Juice, the pieces are fewer (34 to 40), larger, faster and pulled down harder, so
    /// they read as solid fragments.
    /// </summary>
    public static SceneObject Shards(string name) =>
        Burst(name, [Terracotta, TerracottaDark, Cream, Color.Hex("#8a3a1a")], 34, 6.5f, 1.1f, 0.24f, 14f, 7);

    public static SceneObject Apple() => Juice("AppleBlast", [AppleRed, Color.Hex("#ff8a8a"), Cream, Leaf], 3);
    public static SceneObject Grapes() => Juice("GrapeBlast", [Grape, GrapeLight, Color.Hex("#e0b3ff")], 5);
    public static SceneObject PumpkinBurst() => Juice("PumpkinBlast", [Pumpkin, PumpkinDark, Color.Hex("#ffd08a")], 11);
    public static SceneObject MelonBurst() => Juice("TotalBlast", [MelonRed, MelonGreen, Color.Hex("#ffb3bb"), Tyre], 13);

    /// <summary>
    /// Four neighbouring floats share a type, so swapped arguments still compile; keep callers in
    /// this order.
    /// </summary>
    private static SceneObject Burst(string name, Color[] colours, int count, float speed, float lifetime, float size, float gravity, int seed)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent(new ParticleBurst
        {
            Count = count, Colors = colours, Speed = speed, Lifetime = lifetime, Size = size, Gravity = gravity, Seed = seed,
        });
        return template;
    }
}
