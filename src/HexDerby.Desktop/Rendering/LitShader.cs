/*
 * Compiles one GLSL program and feeds its uniforms through Variant, which looks up each location
 * once at construction. A caller sets the scene values once per camera, then the material values
 * before each draw, and draws with Variant.Shader; GL keeps uniform values in the program until
 * they are next written. Positions and directions are expected in raylib's mirrored space, the
 * same space the instance matrices lead to. The LitShader owns the program, so the Variant is
 * unusable after Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace HexDerby.Desktop.Rendering;

/// <summary>
/// The one lit shader (GLSL 330): a directional light, ambient light, fog toward the sky colour, a per-material
/// colour and a texture with offset and scale. One program, instanced: a lone mesh is a batch of one, so the GL
/// driver keeps one program's compiled variants rather than two.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// instanceTransform arrives per instance and already yields world space, so mvp only has to
    /// carry view and projection. Normals go through the inverse transpose, which keeps them
    /// perpendicular to the surface under uneven scale; the fragment stage restores their length.
    /// </summary>
    private const string VERTEX = """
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
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * world;
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// uLightDir is not normalized here, so callers must pass a unit vector. Back faces flip the
    /// normal, which lights both sides of a double-sided mesh. uUnlit at 1 returns the base colour
    /// untouched by light, while emission and fog still apply. Fog grows linearly: with a range of
    /// (10, 30), a fragment 15 units from the camera gets (15 - 10) / 20 = 0.25 of the fog colour.
    /// </summary>
    private const string FRAGMENT = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec4 uTexTransform;   // scale xy, offset zw
        uniform vec3 uEmissive;
        uniform float uUnlit;
        uniform vec3 uLightDir;       // the way the light travels
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uCameraPos;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;       // start, end; end <= start turns fog off
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uTexTransform.xy + uTexTransform.zw) * fragColor * uColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -uLightDir), 0.0);
            vec3 lit = base.rgb * (uAmbient + uLightColor * diffuse);
            vec3 color = mix(lit, base.rgb, uUnlit) + uEmissive;
            float span = uFogRange.y - uFogRange.x;
            float fog = span > 0.0 ? clamp((length(fragPosition - uCameraPos) - uFogRange.x) / span, 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, uFogColor, fog), base.a);
        }
        """;

    public LitShader()
    {
        // Compiling needs a live GL context, so the window must exist before this constructor
        // runs.
        Instanced = new Variant(Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT));
    }

    public Variant Instanced { get; }

    public bool IsValid => Raylib.IsShaderValid(Instanced.Shader);

    public void Dispose()
    {
        Raylib.UnloadShader(Instanced.Shader);
    }

    /// <summary>One compiled program and the locations of its uniforms.</summary>
    internal sealed class Variant
    {
        private readonly int color;
        private readonly int texTransform;
        private readonly int emissive;
        private readonly int unlit;
        private readonly int lightDir;
        private readonly int lightColor;
        private readonly int ambient;
        private readonly int cameraPos;
        private readonly int fogColor;
        private readonly int fogRange;

        /// <summary>
        /// Looks up locations by name, so a uniform renamed in the GLSL must be renamed here too; a
        /// name that is not found gives -1, and writes to it have no effect.
        /// </summary>
        public Variant(Shader shader)
        {
            Shader = shader;
            // DrawMeshInstanced takes the attribute location of the per-instance matrix from the
            // MatrixModel slot. Locs points to native memory, so this write also reaches the copy
            // of the struct stored in Shader.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            color = Raylib.GetShaderLocation(shader, "uColor");
            texTransform = Raylib.GetShaderLocation(shader, "uTexTransform");
            emissive = Raylib.GetShaderLocation(shader, "uEmissive");
            unlit = Raylib.GetShaderLocation(shader, "uUnlit");
            lightDir = Raylib.GetShaderLocation(shader, "uLightDir");
            lightColor = Raylib.GetShaderLocation(shader, "uLightColor");
            ambient = Raylib.GetShaderLocation(shader, "uAmbient");
            cameraPos = Raylib.GetShaderLocation(shader, "uCameraPos");
            fogColor = Raylib.GetShaderLocation(shader, "uFogColor");
            fogRange = Raylib.GetShaderLocation(shader, "uFogRange");
        }

        public Shader Shader { get; }

        /// <summary>Light, fog and camera: once per camera.</summary>
        public void SetScene(Vector3 lightDirection, Vector3 light, Vector3 ambientLight, Vector3 camera, Vector3 fog, Vector2 range)
        {
            Raylib.SetShaderValue(Shader, lightDir, lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambient, ambientLight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, cameraPos, camera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
        }

        /// <summary>Colour, texture transform, emission: once per material.</summary>
        public void SetMaterial(Vector4 tint, Vector4 textureTransform, Vector3 emission, float isUnlit)
        {
            // These values stay in force for later draws too, so each material has to set all
            // four.
            Raylib.SetShaderValue(Shader, color, tint, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, texTransform, textureTransform, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, emissive, emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, unlit, isUnlit, ShaderUniformDataType.Float);
        }
    }
}
