/*
 * Builds and feeds the two shader programs that light, tint and fog meshes, one sampling a texture
 * and one not. Load links both from the same vertex stage and the same fragment text, differing
 * only in the albedo expression. SetScene writes the lighting and camera values to both, and
 * SetMaterial then writes one draw's values to the program it returns, which is the one to draw
 * with. Uniforms stay in a program until overwritten, so a changed scene needs SetScene before its
 * draws.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// One directional sun, ambient, vertex colours, an optional texture and distance fog; one per instancing mode, each
/// with a program of its own for parts without a picture, which a software renderer shades faster without the lookup.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// The position is passed on in world space because the fog measures its distance to the eye
    /// there. The normal is multiplied with w = 0, so a translation cannot bend it.
    /// </summary>
    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The instance transform already puts the vertex in the world, so mvp must not contain it
    /// again. For a part stretched to (2, 1, 1) the cofactor diagonal is (1, 2, 2), twice the
    /// inverse transpose (0.5, 1, 1), and normalizing removes the factor.
    /// </summary>
    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The cofactor matrix is the inverse transpose up to scale: exact for squashed parts, far cheaper per vertex.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// ALBEDO is not GLSL: Link must replace it before compiling. The sun direction points towards
    /// the sun and should have unit length. Sky light runs from 1.0 of ambient for a normal facing
    /// up to 0.6 for one facing down. Light up to 1 is unchanged, while 2 becomes 2 / 1.6 = 1.25.
    /// Fog also covers unlit parts: density 0.01 at distance 100 leaves exp(-1), about 37%, of the
    /// part's own colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int unlit;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = ALBEDO;
            vec3 color = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float direct = max(dot(n, sunDirection), 0.0);
                // Sky light from above, a little bounce from below, so shaded sides keep their shape.
                vec3 sky = ambient * (0.8 + 0.2 * n.y);
                vec3 light = sky + sunColor * direct;
                // Soft shoulder instead of clipping where sun and ambient add past white.
                light = light / (1.0 + max(light - 1.0, 0.0) * 0.6);
                color *= light;
            }
            if (fogDensity > 0.0)
            {
                float f = exp(-fogDensity * length(fragPosition - viewPosition));
                color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Index into the shader's location table, written by Link for instanced programs only.
    /// </summary>
    private const int InstanceTransformSlot = 29;

    /// <summary>One linked program and where its uniforms are.</summary>
    private readonly struct Program
    {
        public readonly Shader Shader;
        /// <summary>
        /// Locations belong to the program they were read from and must not be used with the other
        /// one.
        /// </summary>
        public readonly int SunDirection, SunColor, Ambient, Unlit, TexOffset, TexScale, ViewPosition, FogColor, FogDensity;

        public Program(Shader shader)
        {
            Shader = shader;
            // The names must match the uniforms declared in Fragment. An unknown name gives -1
            // instead of an exception, and so may one the compiler dropped, such as texOffset in
            // the flat program, which never uses it.
            SunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            Unlit = Raylib.GetShaderLocation(shader, "unlit");
            TexOffset = Raylib.GetShaderLocation(shader, "texOffset");
            TexScale = Raylib.GetShaderLocation(shader, "texScale");
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        }
    }

    private readonly Program _textured, _flat;

    private LitShader(Shader textured, Shader flat)
    {
        _textured = new Program(textured);
        _flat = new Program(flat);
    }

    /// <summary>The program for parts with a picture.</summary>
    public Shader Shader => _textured.Shader;

    /// <summary>The program for parts without one: the same colours, the white texture's lookup left out.</summary>
    public Shader Flat => _flat.Shader;

    /// <summary>
    /// Needs an open window, since linking uses its graphics context. Scale applies before offset:
    /// coordinate 0.5 with scale 2 and offset 0.25 samples at 1.25.
    /// </summary>
    public static LitShader Load(bool instanced) =>
        new(Link(instanced, "texture(texture0, fragTexCoord * texScale + texOffset) * colDiffuse * fragColor"), Link(instanced, "colDiffuse * fragColor"));

    private static unsafe Shader Link(bool instanced, string albedo)
    {
        var shader = Raylib.LoadShaderFromMemory(instanced ? VertexInstanced : VertexSingle, Fragment.Replace("ALBEDO", albedo, StringComparison.Ordinal));
        // Raylib finds the matrices it sets for each draw through these slots. Locs points to
        // unmanaged memory, so the writes also hold for copies of the struct.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        if (instanced)
        {
            // raylib 5.5 reads the per-instance matrix attribute from the model-matrix slot; later versions from their own slot.
            int attribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            // Must follow the matModel lookup above, which would otherwise overwrite this slot;
            // the instanced vertex stage declares no matModel.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
            shader.Locs[InstanceTransformSlot] = attribute;
        }
        return shader;
    }

    public void SetScene(in SceneLighting light)
    {
        SetScene(_textured, light);
        SetScene(_flat, light);
    }

    /// <summary>
    /// Writes only what both programs share for a whole scene; per-material values are left to
    /// SetMaterial.
    /// </summary>
    private static void SetScene(in Program p, in SceneLighting light)
    {
        Raylib.SetShaderValue(p.Shader, p.SunDirection, light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.SunColor, light.SunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.ViewPosition, light.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogColor, light.FogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogDensity, light.Fog, ShaderUniformDataType.Float);
    }

    /// <summary>The material's uniforms on the program it draws with; returns that program.</summary>
    public Shader SetMaterial(bool textured, bool unlit, Vector2 offset, Vector2 scale)
    {
        // Taken by reference, so choosing a program does not copy its struct on each call.
        ref readonly var p = ref textured ? ref _textured : ref _flat;
        // Written on every call, because the previous material's value would otherwise remain.
        Raylib.SetShaderValue(p.Shader, p.Unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        // The flat program's albedo reads no texture coordinates, so offset and scale are ignored
        // for it.
        if (textured)
        {
            Raylib.SetShaderValue(p.Shader, p.TexOffset, offset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.Shader, p.TexScale, scale, ShaderUniformDataType.Vec2);
        }
        return p.Shader;
    }

    /// <summary>
    /// Frees both programs; neither this object nor a Shader taken from it may be drawn with
    /// afterwards.
    /// </summary>
    public void Unload()
    {
        Raylib.UnloadShader(_textured.Shader);
        Raylib.UnloadShader(_flat.Shader);
    }
}
