using System.Globalization;
using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// Procedural meshes with normals and texture coordinates, centred on the origin.
/// Round solids stand along +y; discs, rings and quads face -z, towards a camera looking along +z (as a board does);
/// planes face +y. Front faces wind counter-clockwise as seen from outside.
/// Identical requests return the same mesh, so hundreds of objects share one copy of the data: never edit a returned mesh.
/// </summary>
public static class MeshBuilder
{
    private const int MaxSegments = 256;
    /// <summary>
    /// An entry stays for the life of the process, so the count follows the number of distinct
    /// requests. Touch it only under its own lock.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    public static Mesh Box(float size) => Box(new Vector3(size));

    /// <summary>Full edge lengths.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Corrected before the key is made, so a box with a bad width shares the mesh of one whose
        // width is 0.01.
        size = new Vector3(Positive(size.X, "box width"), Positive(size.Y, "box height"), Positive(size.Z, "box depth"));
        return Cached(Key("box", size.X, size.Y, size.Z), () =>
        {
            var m = new Builder("box");
            var h = size / 2f;
            // Each face: its normal and two in-face axes with u × v = normal.
            Face(m, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
            Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
            Face(m, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
            Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
            Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
            Face(m, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
            return m.Build();
        });

        static void Face(Builder m, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            // The product is taken per component, so each axis picks its own half size: with h =
            // (1, 2, 3) the +x face is centred on (1, 0, 0) and its in-face axes reach 3 along z
            // and 2 along y.
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            // Each face adds its own four corners, 24 for the box, because a corner shared between
            // faces could hold only one normal and the edges would shade as if rounded.
            int a = m.Vertex(c - du - dv, n, new Vector2(0, 1));
            int b = m.Vertex(c + du - dv, n, new Vector2(1, 1));
            int d = m.Vertex(c + du + dv, n, new Vector2(1, 0));
            int e = m.Vertex(c - du + dv, n, new Vector2(0, 0));
            m.Quad(a, b, d, e);
        }
    }

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24)
    {
        radius = Positive(radius, "sphere radius");
        segments = Segments(segments, 3);
        int rings = Math.Max(2, segments / 2);
        return Cached(Key("sphere", radius, segments), () =>
            WithSimpler(SphereBands(radius, segments, rings, rings), Coarser(segments, 6) is int fewer and > 0 ? () => Sphere(radius, fewer) : null, radius, segments / 2, MathF.Sqrt(2f)));
    }

    /// <summary>
    /// A <see cref="Sphere"/> less the bands that lie wholly below y = <paramref name="hiddenBelow"/>, for a round
    /// hill sunk into ground that hides its lower part: what is left is triangle for triangle the sphere's own.
    /// </summary>
    public static Mesh SphereAbove(float radius, int segments, float hiddenBelow)
    {
        radius = Positive(radius, "sphere radius");
        segments = Segments(segments, 3);
        int rings = Math.Max(2, segments / 2);
        // The first ring at or under the cut: the band above it still crosses it, the ones below are hidden.
        int last = 1;
        while (last < rings && MathF.Cos(MathF.PI * last / rings) * radius > hiddenBelow) last++;
        return Cached(Key("sphere-above", radius, segments, last), () =>
            WithSimpler(SphereBands(radius, segments, rings, last), Coarser(segments, 6) is int fewer and > 0 ? () => SphereAbove(radius, fewer, hiddenBelow) : null, radius, segments / 2, MathF.Sqrt(2f)));
    }

    /// <summary>
    /// Triangles over a grid of (rings + 1) rows of (segments + 1) vertices running from one pole to the other;
    /// the rows at the poles collapse to points, so their degenerate halves are left out.
    /// </summary>
    /// <summary>The sphere's rings from the top pole down to ring <paramref name="last"/>, and the bands between them.</summary>
    private static Mesh SphereBands(float radius, int segments, int rings, int last)
    {
        var m = new Builder("sphere");
        for (int r = 0; r <= last; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.Vertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        PoleToPoleTriangles(m, rings, segments, last);
        return m.Build();
    }

    private static void PoleToPoleTriangles(Builder m, int rings, int segments, int bands = int.MaxValue)
    {
        int row = segments + 1;
        for (int r = 0; r < Math.Min(rings, bands); r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                if (r > 0) m.Triangle(a, b, c);
                if (r < rings - 1) m.Triangle(b, d, c);
            }
    }

    /// <summary>Along y, centred, with both caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        radius = Positive(radius, "cylinder radius");
        height = Positive(height, "cylinder height");
        segments = Segments(segments, 3);
        return Cached(Key("cylinder", radius, height, segments), () =>
        {
            var m = new Builder("cylinder");
            float h = height / 2f;
            Side(m, radius, radius, -h, h, segments);
            Cap(m, radius, h, up: true, segments);
            Cap(m, radius, -h, up: false, segments);
            return WithSimpler(m.Build(), Coarser(segments, 4) is int fewer and > 0 ? () => Cylinder(radius, height, fewer) : null, radius, segments / 2);
        });
    }

    /// <summary>Base on y = -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        radius = Positive(radius, "cone radius");
        height = Positive(height, "cone height");
        segments = Segments(segments, 3);
        return Cached(Key("cone", radius, height, segments), () =>
        {
            var m = new Builder("cone");
            float h = height / 2f;
            Side(m, radius, 0f, -h, h, segments);
            Cap(m, radius, -h, up: false, segments);
            return WithSimpler(m.Build(), Coarser(segments, 4) is int fewer and > 0 ? () => Cone(radius, height, fewer) : null, radius, segments / 2);
        });
    }

    /// <summary>A ring lying in the x-z plane around the y axis; <paramref name="radius"/> to the tube's centre line.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.15f, int segments = 32, int sides = 12)
    {
        radius = Positive(radius, "torus radius");
        tubeRadius = Positive(tubeRadius, "torus tube radius");
        segments = Segments(segments, 3);
        sides = Segments(sides, 3);
        return Cached(Key("torus", radius, tubeRadius, segments, sides), () =>
        {
            var m = new Builder("torus");
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var radial = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                for (int t = 0; t <= sides; t++)
                {
                    float phi = 2f * MathF.PI * t / sides;
                    // The tube's circle lies in the plane of the radial direction and y, so this
                    // unit vector is both the normal and the offset from the centre line.
                    var n = radial * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                    m.Vertex(radial * radius + n * tubeRadius, n, new Vector2(s / (float)segments, t / (float)sides));
                }
            }
            // Vertices were added one tube circle after another, so a step of one moves around the
            // tube and a step of row moves around the ring. Both directions repeat their first
            // vertices to close the texture.
            int row = sides + 1;
            for (int s = 0; s < segments; s++)
                for (int t = 0; t < sides; t++)
                {
                    int a = s * row + t, b = a + 1, c = a + row, d = c + 1;
                    m.Quad(a, b, d, c);
                }
            return m.Build();
        });
    }

    /// <summary>Along y; <paramref name="height"/> includes both caps (as a capsule collider's does).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        radius = Positive(radius, "capsule radius");
        // A height below the two caps is raised without a log line: radius 0.5 with height 0.6
        // becomes height 1, which leaves no straight part and gives a sphere.
        height = MathF.Max(Positive(height, "capsule height"), 2f * radius);
        segments = Segments(segments, 3);
        // Follows from segments alone, so the key does not need it.
        int capRings = Math.Max(2, segments / 4);
        return Cached(Key("capsule", radius, height, segments), () =>
        {
            var m = new Builder("capsule");
            float half = height / 2f - radius;
            // Counts bands, not rows: 24 segments give 6 bands per cap plus the straight one, 13
            // bands over 14 rows.
            int rings = capRings * 2 + 1;
            // Rings from the top pole down; the straight middle joins the two hemispheres' equators.
            for (int r = 0; r <= rings; r++)
            {
                float phi;
                float centreY;
                // The equator appears twice with the same normals, at +half and then at -half.
                // With 6 cap bands, rows 6 and 7 both have phi = π/2, and row 13 reaches π at the
                // bottom pole.
                if (r <= capRings) { phi = MathF.PI / 2f * r / capRings; centreY = half; }
                else { phi = MathF.PI / 2f * (1f + (r - capRings - 1) / (float)capRings); centreY = -half; }
                for (int s = 0; s <= segments; s++)
                {
                    float theta = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, centreY, 0);
                    // The texture runs by height, not by angle: 0 at the top pole and 1 at the
                    // bottom. With radius 0.5 and height 2 the equators fall on 0.25 and 0.75.
                    m.Vertex(p, n, new Vector2(s / (float)segments, 0.5f - p.Y / height));
                }
            }
            PoleToPoleTriangles(m, rings, segments);
            return m.Build();
        });
    }

    /// <summary>Flat ground in the x-z plane facing +y, split into subdivisions² cells; texture 0..1 across.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        width = Positive(width, "plane width");
        depth = Positive(depth, "plane depth");
        // The limit of 256 gives up to 257 × 257 = 66049 vertices, more than 16-bit indices can
        // address; the index list holds 32-bit integers.
        subdivisions = Segments(subdivisions, 1);
        return Cached(Key("plane", width, depth, subdivisions), () =>
        {
            var m = new Builder("plane");
            int row = subdivisions + 1;
            for (int z = 0; z <= subdivisions; z++)
                for (int x = 0; x <= subdivisions; x++)
                {
                    float u = x / (float)subdivisions, v = z / (float)subdivisions;
                    // The low z edge gets v = 1 and the high z edge v = 0.
                    m.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
                }
            for (int z = 0; z < subdivisions; z++)
                for (int x = 0; x < subdivisions; x++)
                {
                    int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                    // Goes along +z before +x, because z × x = +y makes the ground face up.
                    m.Quad(a, c, d, b);
                }
            return m.Build();
        });
    }

    /// <summary>A flat rectangle in the x-y plane facing -z (signs, cards).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        width = Positive(width, "quad width");
        height = Positive(height, "quad height");
        return Cached(Key("quad", width, height), () =>
        {
            var m = new Builder("quad");
            float w = width / 2f, h = height / 2f;
            var n = -Vector3.UnitZ;
            // u falls as x grows, the same layout that Uv gives discs and rings. The corner order
            // makes the cross product point along -z.
            int a = m.Vertex(new Vector3(w, -h, 0), n, new Vector2(0, 1));
            int b = m.Vertex(new Vector3(-w, -h, 0), n, new Vector2(1, 1));
            int c = m.Vertex(new Vector3(-w, h, 0), n, new Vector2(1, 0));
            int d = m.Vertex(new Vector3(w, h, 0), n, new Vector2(0, 0));
            m.Quad(a, b, c, d);
            return m.Build();
        });
    }

    /// <summary>A filled circle in the x-y plane facing -z: the face of a board.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 48) => Ring(0f, radius, segments);

    /// <summary>A flat band between two radii in the x-y plane facing -z: one scoring ring of a board.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 48)
    {
        outerRadius = Positive(outerRadius, "ring outer radius");
        // The finiteness test is there for NaN, which passes both comparisons. Zero is valid and
        // selects the filled disc.
        if (innerRadius < 0f || innerRadius >= outerRadius || !float.IsFinite(innerRadius))
        {
            Report($"ring inner radius {innerRadius.ToString(CultureInfo.InvariantCulture)} is not between 0 and the outer radius; using 0");
            innerRadius = 0f;
        }
        segments = Segments(segments, 3);
        // Disc and Ring with an inner radius of 0 arrive at the same key and share one mesh.
        return Cached(Key(innerRadius == 0f ? "disc" : "ring", innerRadius, outerRadius, segments), () =>
        {
            var m = new Builder(innerRadius == 0f ? "disc" : "ring");
            var n = -Vector3.UnitZ;
            if (innerRadius == 0f)
            {
                int centre = m.Vertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
                int first = m.Count;
                for (int s = 0; s < segments; s++)
                {
                    var dir = Around(s, segments);
                    m.Vertex(dir * outerRadius, n, Uv(dir, 1f));
                }
                // A fan around the centre; the remainder joins the last rim vertex to the first.
                // No seam column is needed because texture coordinates come from the direction,
                // not from the angle. The later rim vertex comes first so that the fan faces -z.
                for (int s = 0; s < segments; s++) m.Triangle(centre, first + (s + 1) % segments, first + s);
            }
            else
            {
                // Scales the inner edge's texture coordinates, so a band shows the part of the
                // picture that a full disc of the same outer radius shows there. Radii 0.25 and
                // 0.5 give k = 0.5, and the inner point on +x gets u = 0.25.
                float k = innerRadius / outerRadius;
                int first = m.Count;
                for (int s = 0; s < segments; s++)
                {
                    var dir = Around(s, segments);
                    m.Vertex(dir * outerRadius, n, Uv(dir, 1f));
                    m.Vertex(dir * innerRadius, n, Uv(dir, k));
                }
                for (int s = 0; s < segments; s++)
                {
                    // Outer and inner vertices alternate, so each direction takes two indices and
                    // the inner one follows its outer one.
                    int o0 = first + 2 * s, i0 = o0 + 1;
                    int o1 = first + 2 * ((s + 1) % segments), i1 = o1 + 1;
                    m.Quad(o0, i0, i1, o1);
                }
            }
            return m.Build();
        });

        static Vector3 Around(int s, int segments)
        {
            float a = 2f * MathF.PI * s / segments;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }

        static Vector2 Uv(Vector3 dir, float k) => new(0.5f - dir.X * 0.5f * k, 0.5f - dir.Y * 0.5f * k);
    }

    /// <summary>How many distinct meshes the cache holds (each made once).</summary>
    public static int CachedCount
    {
        // The lock is needed for reading too, since another thread may be adding an entry.
        get { lock (Cache) return Cache.Count; }
    }

    // ---- shared pieces ----

    /// <summary>A tapered tube side from y0 (radius r0) to y1 (radius r1).</summary>
    private static void Side(Builder m, float r0, float r1, float y0, float y1, int segments)
    {
        // How far the normal tilts up for each unit outwards. A cone of radius 0.5 and height 1
        // has slope 0.5, so its normal is about (0.89, 0.45) outwards and up; a cylinder has 0.
        float slope = (r0 - r1) / (y1 - y0);
        // Indices are counted from here, so the side can follow vertices already in the builder.
        int first = m.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var radial = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(radial + new Vector3(0, slope, 0));
            float u = s / (float)segments;
            m.Vertex(radial * r0 + new Vector3(0, y0, 0), n, new Vector2(u, 1));
            // For a cone these all lie on the tip but stay separate, because each keeps the normal
            // of its own direction.
            m.Vertex(radial * r1 + new Vector3(0, y1, 0), n, new Vector2(u, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = first + 2 * s, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // At a tip t0 and t1 coincide, so one half of the quad would have no area; only the
            // other half is stored.
            if (r1 > 0f) m.Quad(b0, t0, t1, b1);
            else m.Triangle(b0, t0, b1);
        }
    }

    private static void Cap(Builder m, float radius, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.Count;
        for (int s = 0; s < segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float c = MathF.Cos(theta), si = MathF.Sin(theta);
            m.Vertex(new Vector3(c * radius, y, si * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + si * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = first + s, b = first + (s + 1) % segments;
            // Angles run from x towards z, and z × x = +y, so the upper cap takes the later rim
            // vertex first and the lower cap the earlier one.
            if (up) m.Triangle(centre, b, a);
            else m.Triangle(centre, a, b);
        }
    }

    /// <summary>Half the segments, when that still leaves at least <paramref name="least"/>; else 0 (not worth a second mesh).</summary>
    private static int Coarser(int segments, int least) => segments / 2 >= least ? segments / 2 : 0;

    /// <summary>
    /// The simpler mesh, if any, goes round with <paramref name="fewer"/> segments. Its flats sink inside the round
    /// surface by at most the sag of an arc reaching <paramref name="spread"/> half-steps from a face's corner to its
    /// middle: one along a tube's side, the diagonal of a sphere's cells.
    /// </summary>
    private static Mesh WithSimpler(Mesh mesh, Func<Mesh>? simpler, float radius, int fewer, float spread = 1f)
    {
        if (simpler is null) return mesh;
        mesh.Simpler = simpler();
        mesh.SimplerShift = radius * (1f - MathF.Cos(spread * MathF.PI / fewer));
        return mesh;
    }

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            // Building under the lock means that two threads asking for the same shape get one
            // mesh; requests for other shapes wait meanwhile.
            if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = make();
            return mesh;
        }
    }

    private static string Key(string kind, params float[] values)
    {
        var parts = new string[values.Length + 1];
        parts[0] = kind;
        // Round-trip format keeps sizes that differ only in the last bit apart, and the invariant
        // culture keeps keys equal under any locale. A default cone gives cone:0.5:1:24.
        for (int i = 0; i < values.Length; i++) parts[i + 1] = values[i].ToString("R", CultureInfo.InvariantCulture);
        return string.Join(':', parts);
    }

    private static float Positive(float value, string what)
    {
        // NaN fails the first comparison and infinity the second, so both end up as 0.01.
        if (value > 0f && float.IsFinite(value)) return value;
        Report($"{what} {value.ToString(CultureInfo.InvariantCulture)} is not a positive size; using 0.01");
        return 0.01f;
    }

    private static int Segments(int value, int min)
    {
        if (value >= min && value <= MaxSegments) return value;
        // Also serves tube sides and plane subdivisions; with a minimum of 3, a request for 2
        // becomes 3 and one for 1000 becomes 256.
        int clamped = Math.Clamp(value, min, MaxSegments);
        Report($"segment count {value} is outside {min}..{MaxSegments}; using {clamped}");
        return clamped;
    }

    private static void Report(string line)
    {
        // Meshes can be made before a world exists, so the message then goes to standard error.
        if (World.HasCurrent) World.Current.Log.Error("mesh: " + line);
        else Console.Error.WriteLine("error: mesh: " + line);
    }

    /// <summary>
    /// Collects one mesh. The three vertex lists grow together in Vertex, so a single index is
    /// valid in each of them.
    /// </summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        /// <summary>
        /// Read before adding a group of vertices, it is the index the group's first vertex will
        /// get.
        /// </summary>
        public int Count => _positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>Corners in order such that (b - a) × (c - a) points out of the front face.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Stored reversed: in the engine's left-handed frame the outward cross product means clockwise on screen.</summary>
        public void Triangle(int a, int b, int c)
        {
            // Swapping the last two corners happens only here, so callers always think in outward
            // cross products; reversing an order in a caller as well would turn its faces inside
            // out.
            _indices.Add(a);
            _indices.Add(c);
            _indices.Add(b);
        }

        public Mesh Build()
        {
            // White for each vertex, one per position, so the colour array matches the other
            // vertex arrays in length.
            var colors = new Color[_positions.Count];
            Array.Fill(colors, Color.White);
            return new Mesh(name, [.. _positions], [.. _normals], [.. _uvs], colors, [.. _indices]);
        }
    }
}
