/*
 * Builds the two GLSL programs that light 3D meshes and passes them their uniforms through raylib.
 * Load joins one of two vertex stages to the shared fragment stage and tells raylib where to put
 * its matrices; the constructor then looks up the other uniforms. Gfx.Begin3D calls SetScene on
 * both variants, and Gfx.Material calls SetMaterial on the one about to draw. Uniforms belong to
 * one program and keep their values until overwritten, so setting one variant leaves the other
 * unchanged.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>One directional sun, ambient, vertex colours, an optional texture and distance fog; one variant per instancing mode.</summary>
internal sealed class LitShader
{
    /// <summary>
    /// The vertex inputs carry raylib's default attribute names, which is how mesh buffers get
    /// bound to them; renaming one here breaks that link. The normal is multiplied with w = 0, so
    /// translation cannot bend it.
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
    /// Here mvp is applied to a position already in world space, so it must not contain the
    /// instance's own transform. Cofactor example: a scale of (2, 1, 1) gives the diagonal (1, 2,
    /// 2), which is twice the inverse transpose (0.5, 1, 1); normalize removes the factor.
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
    /// The sun term grows with dot(n, sunDirection), so that vector must point towards the sun and
    /// have unit length. Light up to 1 passes the shoulder unchanged, while 1.5 becomes 1.5 / 1.3,
    /// about 1.15. Unlit surfaces skip the lighting but still take fog, and fog leaves alpha alone.
    /// With density 0.01, a point 100 units away keeps about 37% of its own colour.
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
            vec4 albedo = texture(texture0, fragTexCoord * texScale + texOffset) * colDiffuse * fragColor;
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
    /// An index into the shader's Locs array, not a GL location.
    /// </summary>
    private const int InstanceTransformSlot = 29;

    /// <summary>
    /// Locations found by name once per program. A name the program lacks gives -1, and setting
    /// that location does nothing.
    /// </summary>
    private readonly int _sunDirection, _sunColor, _ambient, _unlit, _texOffset, _texScale, _viewPosition, _fogColor, _fogDensity;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _texOffset = Raylib.GetShaderLocation(shader, "texOffset");
        _texScale = Raylib.GetShaderLocation(shader, "texScale");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Needs an open window, since compiling requires its OpenGL context.
    /// </summary>
    public static unsafe LitShader Load(bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(instanced ? VertexInstanced : VertexSingle, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        if (instanced)
        {
            // raylib 5.5 reads the per-instance matrix attribute from the model-matrix slot; later versions from their own slot.
            int attribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            // Must come after the matModel lookup above, which finds nothing in the instanced
            // program and would overwrite this with -1.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
            shader.Locs[InstanceTransformSlot] = attribute;
        }
        return new LitShader(shader);
    }

    /// <summary>
    /// Eye must be in the same world space as the meshes, because fog is measured from it; a Fog of
    /// zero turns fog off.
    /// </summary>
    public void SetScene(in SceneLighting light)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, light.SunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, light.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, light.FogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, light.Fog, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// A coordinate is scaled before it is shifted: 0.5 with scale 2 and offset 0.25 samples at
    /// 1.25, which a repeating texture wraps to 0.25.
    /// </summary>
    public void SetMaterial(bool unlit, Vector2 offset, Vector2 scale)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _texOffset, offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _texScale, scale, ShaderUniformDataType.Vec2);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
