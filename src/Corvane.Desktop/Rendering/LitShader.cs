/*
 * Compiles a vertex and a fragment program into one raylib shader and feeds it values from the
 * renderer. The constructor builds the program and looks up its uniform locations; after that,
 * SetFrame supplies the light, fog, camera and lamps, and SetSurface the values of one material.
 * Uniforms keep their values in the program until overwritten, so SceneRenderer calls SetFrame
 * before a frame's meshes and SetSurface before each mesh draw. Positions and directions must
 * already have Z mirrored into GL space, as the shader compares them with GL world positions.
 */
using System.Numerics;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Our lighting shader (GLSL 330): a sun, ambient light, up to <see cref="MaxLamps"/> lamps with a
/// smooth fall-off, distance fog, emission, atlas offset and scale, and an unlit switch. Uniform
/// locations are looked up once.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the literal 16 that sizes both lamp arrays in the fragment source. SceneRenderer
    /// caps its lamp count with this constant, so raising it alone would let the shader loop index
    /// past those arrays.
    /// </summary>
    public const int MaxLamps = 16;

    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are raylib's default names, which it
    /// binds and fills itself when drawing a mesh. In uvTransform, xy is offset and zw scale:
    /// coordinate 0.5 with scale 0.25 and offset 0.5 samples at 0.625.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lamp strength falls with the square of the remaining range: at distance 5 of range 10, f is
    /// 0.5 and the factor 0.25. Fog mode 1 is linear, so start 30 and end 250 give half fog at
    /// distance 140; higher modes are exponential. Emission and fog also apply to unlit surfaces.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float lit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 cameraPos;
        uniform int lampCount;
        uniform vec4 lampPos[16];
        uniform vec3 lampColor[16];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * tint * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 rgb = albedo.rgb;
            if (lit > 0.5)
            {
                float ndl = max(dot(n, -sunDir), 0.0);
                // Sky light from above, bounce light from the street below.
                float hemi = 0.75 + 0.25 * n.y;
                vec3 light = ambient * hemi + sunColor * ndl;
                for (int i = 0; i < lampCount; i++)
                {
                    vec3 d = lampPos[i].xyz - fragWorld;
                    float dist = length(d);
                    float f = clamp(1.0 - dist / lampPos[i].w, 0.0, 1.0);
                    float wrap = max(dot(n, d / max(dist, 0.0001)) * 0.7 + 0.3, 0.0);
                    light += lampColor[i] * (f * f) * wrap;
                }
                rgb = albedo.rgb * light;
            }
            rgb += emission;
            float dist = length(fragWorld - cameraPos);
            float fog = 0.0;
            if (fogParams.x > 0.5 && fogParams.x < 1.5) fog = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            else if (fogParams.x > 1.5) fog = 1.0 - exp(-fogParams.w * dist);
            rgb = mix(rgb, fogColor, fog);
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile (see the raylib log above)");
        _uvTransform = Loc("uvTransform");
        _tint = Loc("tint");
        _emission = Loc("emission");
        _lit = Loc("lit");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambient");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _cameraPos = Loc("cameraPos");
        _lampCount = Loc("lampCount");
        _lampPos = Loc("lampPos");
        _lampColor = Loc("lampColor");
    }

    /// <summary>
    /// A struct holding the program's handle; SceneRenderer's material keeps a copy, which stops
    /// being usable once Dispose unloads the program.
    /// </summary>
    public Shader Shader { get; }

    private readonly int _uvTransform, _tint, _emission, _lit, _sunDir, _sunColor, _ambient, _fogColor, _fogParams, _cameraPos, _lampCount, _lampPos, _lampColor;

    /// <summary>
    /// Yields -1 for a name the linked program lacks, and setting a value there does nothing, so a
    /// misspelt uniform raises no error.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Per-frame light, in GL world space.</summary>
    public unsafe void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector4 fogParams, Vector3 cameraPos,
        int lampCount, Vector4[] lampPos, Vector3[] lampColor)
    {
        // Points the way the light travels; the shader negates it, so straight-down sun lights an
        // upward normal fully.
        Raylib.SetShaderValue(Shader, _sunDir, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        // Packed as mode, start, end, density.
        Raylib.SetShaderValue(Shader, _fogParams, fogParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _cameraPos, cameraPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lampCount, lampCount, ShaderUniformDataType.Int);
        // With no lamps, old array values may stay, since the shader loop stops at lampCount.
        if (lampCount > 0)
        {
            // Pinned so the collector can't move the array during the native call; w is the lamp's
            // range, a divisor that PickLamps keeps above zero.
            fixed (Vector4* p = lampPos) Raylib.SetShaderValueV(Shader, _lampPos, p, ShaderUniformDataType.Vec4, lampCount);
            fixed (Vector3* c = lampColor) Raylib.SetShaderValueV(Shader, _lampColor, c, ShaderUniformDataType.Vec3, lampCount);
        }
    }

    /// <summary>Per-draw surface settings.</summary>
    public void SetSurface(Vector4 uvTransform, Vector4 tint, Vector3 emission, bool lit)
    {
        Raylib.SetShaderValue(Shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _tint, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        // The shader tests this float against 0.5.
        Raylib.SetShaderValue(Shader, _lit, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
