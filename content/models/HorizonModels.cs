using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Content.Models;

/// <summary>
/// The far world around a level, each piece one mesh centred on the archer: a sky dome, a ground or sea disc that
/// runs out under it, and a ring of hills, islands or towers on the horizon. A missed arrow flies about 375 units
/// and the follow camera looks on past it, so all of it lies well beyond that and closes the world in every direction.
/// </summary>
internal static class HorizonModels
{
    /// <summary>Inside the cameras' far plane even seen from the end of a miss's flight.</summary>
    public const float DomeRadius = 1100f;
    /// <summary>A little past the dome, so the dome's lower rim is always under the ground.</summary>
    public const float GroundRadius = 1160f;
    private const int Around = 64;

    /// <summary>Sky dome seen from inside: the theme's horizon colour up to a few degrees, its zenith colour overhead.</summary>
    public static Mesh SkyDome(Color top, Color horizon) => MeshKit.Once($"sky:{top}:{horizon}", () => Dome(top, horizon));

    private static Mesh Dome(Color top, Color horizon)
    {
        var m = new Parts();
        // Elevations in degrees; the first ring lies below the ground line so no gap opens at the rim.
        float[] rings = [-20f, 0f, 4f, 10f, 20f, 35f, 55f, 75f, 90f];
        for (int r = 0; r < rings.Length; r++)
        {
            float e = rings[r] * Angles.Deg2Rad;
            float t = Math.Clamp(rings[r] / 55f, 0f, 1f);
            var colour = Color.Lerp(horizon, top, t * (2f - t));
            for (int s = 0; s <= Around; s++)
            {
                float a = MathF.Tau * s / Around;
                var dir = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
                m.Vertex(dir * DomeRadius, -dir, new Vector2(s / (float)Around, t), colour);
            }
        }
        m.Grid(rings.Length, Around + 1);
        return m.Build("sky-dome");
    }

    /// <summary>
    /// Flat ground (or sea) out to past the dome, in bands that drift in shade so distance reads as distance;
    /// texture coordinates run 0..1 over 1000 units, as the level's own ground plane does.
    /// </summary>
    public static Mesh GroundDisc(string key, Color near, Color far, int seed) => MeshKit.Once($"ground:{key}:{near}:{far}", () => Disc(near, far, seed));

    private static Mesh Disc(Color near, Color far, int seed)
    {
        var rng = new Random(seed);
        var m = new Parts();
        float[] radii = [0f, 30f, 70f, 140f, 260f, 420f, 620f, 860f, GroundRadius];
        for (int r = 0; r < radii.Length; r++)
        {
            float t = radii[r] / GroundRadius;
            for (int s = 0; s <= Around; s++)
            {
                float a = MathF.Tau * s / Around;
                var p = new Vector3(MathF.Sin(a) * radii[r], 0f, MathF.Cos(a) * radii[r]);
                // Patches of lighter and darker ground, fading into the far colour towards the rim.
                float patch = s == Around ? 0f : ((float)rng.NextDouble() - 0.5f) * 0.12f * (1f - t);
                var colour = Shade(Color.Lerp(near, far, MathF.Min(1f, t * 1.4f)), 1f + patch);
                m.Vertex(p, Vector3.UnitY, new Vector2(0.5f + p.X / 1000f, 0.5f - p.Z / 1000f), colour);
            }
        }
        m.Grid(radii.Length, Around + 1);
        return m.Build("ground-disc");
    }

    /// <summary>
    /// A ring of rolling ridges all round, a near range and a taller far one behind it. <paramref name="cover"/> is the
    /// share of the circle the ridges rise on (1 for a valley, less for islands scattered on the sea).
    /// </summary>
    public static Mesh Ridges(string key, Color near, Color far, float height, float cover, int seed) =>
        MeshKit.Once($"ridges:{key}:{near}:{far}:{height}:{cover}", () =>
        {
            var m = new Parts();
            Ridge(m, 680f, 150f, height, near, cover, seed);
            Ridge(m, 900f, 160f, height * 1.6f, far, cover, seed + 1);
            return m.Build("ridges");
        });

    private static void Ridge(Parts m, float radius, float depth, float height, Color colour, float cover, int seed)
    {
        var rng = new Random(seed);
        const int segments = 128;
        // A few slow waves make the skyline; the mask keeps only the share of the circle that rises.
        var phase = new float[4];
        for (int k = 0; k < phase.Length; k++) phase[k] = (float)rng.NextDouble() * MathF.Tau;
        float Profile(float a)
        {
            float h = 0.55f + 0.25f * MathF.Sin(3f * a + phase[0]) + 0.15f * MathF.Sin(7f * a + phase[1]) + 0.08f * MathF.Sin(17f * a + phase[2]);
            float mask = cover >= 1f ? 1f : Math.Clamp((MathF.Sin(5f * a + phase[3]) - (1f - 2f * cover)) * 3f, 0f, 1f);
            return MathF.Max(0f, h * mask);
        }
        // Rows from the foot on the archer's side over the crest to the foot behind, which sinks out of sight.
        (float Radius, float Lift)[] rows = [(radius - depth, -2f), (radius - depth * 0.35f, 0.7f), (radius, 1f), (radius + depth * 0.5f, 0.45f), (radius + depth, -0.2f)];
        var shadow = Shade(colour, 0.8f);
        for (int r = 0; r < rows.Length; r++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var flat = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                float h = rows[r].Lift < 0f ? rows[r].Lift * 10f : rows[r].Lift * height * Profile(a);
                var p = flat * rows[r].Radius + new Vector3(0f, h, 0f);
                // Faces turned towards the archer catch the light; the tinted foot reads as shade in the folds.
                var normal = Vector3.Normalize(new Vector3(0f, 1f, 0f) - flat * (r < 2 ? 0.8f : -0.3f));
                m.Vertex(p, normal, new Vector2(s / (float)segments, r / (rows.Length - 1f)), r == 0 ? shadow : colour);
            }
        }
        m.Grid(rows.Length, segments + 1);
    }

    /// <summary>A distant skyline all round: blocks of many heights, hazed towards the sky the further back they stand.</summary>
    public static Mesh Skyline(Color[] facades, Color haze, int seed) => MeshKit.Merge($"skyline:{haze}:{seed}", () =>
    {
        var rng = new Random(seed);
        var parts = new List<MeshPart>();
        foreach (var (radius, count, lift, mist) in new (float, int, float, float)[] { (560f, 90, 1f, 0.45f), (820f, 110, 1.5f, 0.62f) })
        {
            for (int i = 0; i < count; i++)
            {
                float a = MathF.Tau * (i + (float)rng.NextDouble() * 0.6f) / count;
                float r = radius + (float)rng.NextDouble() * 60f;
                float w = 22f + (float)rng.NextDouble() * 30f;
                float h = (25f + (float)Math.Pow(rng.NextDouble(), 2) * 110f) * lift;
                var at = new Vector3(MathF.Sin(a) * r, h / 2f, MathF.Cos(a) * r);
                var colour = Color.Lerp(facades[rng.Next(facades.Length)], haze, mist);
                parts.Add(new MeshPart(MeshBuilder.Box(1f), colour, at, new Vector3(0f, a * Angles.Rad2Deg, 0f), new Vector3(w, h, w * 0.8f)));
            }
        }
        return parts;
    });

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    /// <summary>Vertices with colours, stitched row by row into quads.</summary>
    private sealed class Parts
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            _positions.Add(p); _normals.Add(n); _uvs.Add(uv); _colors.Add(c);
        }

        /// <summary>
        /// Rows of equal length, each going round from +z towards +x and each further out or higher than
        /// the last: the faces look up and in, towards the archer.
        /// </summary>
        public void Grid(int rows, int row)
        {
            int first = _positions.Count - rows * row;
            for (int r = 0; r + 1 < rows; r++)
                for (int s = 0; s + 1 < row; s++)
                {
                    int a = first + r * row + s, b = a + 1, c = a + row, d = c + 1;
                    Tri(a, b, d);
                    Tri(a, d, c);
                }
        }

        private void Tri(int a, int b, int c)
        {
            _indices.Add(a); _indices.Add(b); _indices.Add(c);
        }

        public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _colors], [.. _indices]);
    }
}
