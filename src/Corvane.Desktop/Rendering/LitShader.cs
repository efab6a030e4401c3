using System.Numerics;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>What a surface's draw needs of the lighting shader; each combination is its own compiled program.</summary>
/// <remarks><see cref="TwoSided"/>: faces seen from behind are drawn (and lit as their backs); a one-sided surface's are culled,
/// so it needs no light for them.</remarks>
internal readonly record struct ShaderFeatures(bool Lit, bool Textured, int Lamps, int FogMode, bool TwoSided)
{
    /// <summary>A small number that names the combination (0 .. <see cref="LitShader.VariantCount"/> - 1).</summary>
    public int Key => Lit
        ? 1 | (Textured ? 2 : 0) | (Math.Clamp(FogMode, 0, 2) << 2) | (TwoSided ? 16 : 0) | (Math.Clamp(Lamps, 0, LitShader.MaxLamps) << 5)
        : (Textured ? 2 : 0) | (Math.Clamp(FogMode, 0, 2) << 2);
}

/// <summary>
/// Our lighting shader (GLSL 330): a sun, ambient light, up to <see cref="MaxLamps"/> lamps with a smooth
/// fall-off, distance fog, emission, atlas offset and scale, and an unlit switch. It is compiled once for each
/// combination of those a draw asks for (<see cref="ShaderFeatures"/>), so every pixel runs only the work its
/// surface needs: a software rasterizer runs both sides of a branch, and the one lamp-less, untextured surface would
/// otherwise pay for the lamp loop, the texture fetch and both fogs. The number of lamps is part of the combination:
/// a loop of a fixed length is unrolled, so each lamp's position and colour are read from a fixed place, where a loop
/// to a count known only at draw time reads them through an index, lane by lane, and cost four times as much on a
/// software rasterizer. The sun and the sky light are the same for every
/// pixel of a flat face, so they are worked out per vertex; the lamps' pools and the fog stay per pixel. Uniform
/// locations are looked up once per program; the frame's light is handed to a program when it is first used in a frame.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLamps = 16;

    /// <summary>How many programs there can be (the largest <see cref="ShaderFeatures.Key"/> plus one).</summary>
    public const int VariantCount = (MaxLamps + 1) << 5;

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        #ifdef LIT
        out vec3 lightFront;
        #ifdef TWO_SIDED
        out vec3 lightBack;
        #endif
        #endif
        #if LAMPS > 0
        out vec3 fragNormal;
        #endif
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef LIT
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Sky light from above, bounce light from the street below; a face seen from behind is lit as its back.
            float ndl = dot(n, -sunDir);
            lightFront = ambient * (0.75 + 0.25 * n.y) + sunColor * max(ndl, 0.0);
        #ifdef TWO_SIDED
            lightBack = ambient * (0.75 - 0.25 * n.y) + sunColor * max(-ndl, 0.0);
        #endif
        #endif
        #if LAMPS > 0
            fragNormal = n;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        #ifdef LIT
        in vec3 lightFront;
        #ifdef TWO_SIDED
        in vec3 lightBack;
        #endif
        #endif
        #if LAMPS > 0
        in vec3 fragNormal;
        uniform vec4 lampPos[LAMPS];
        uniform vec3 lampColor[LAMPS];
        #endif
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 cameraPos;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * tint * fragColor;
        #else
            vec4 albedo = tint * fragColor;
        #endif
            vec3 rgb = albedo.rgb;
        #ifdef LIT
        #ifdef TWO_SIDED
            vec3 light = gl_FrontFacing ? lightFront : lightBack;
        #else
            vec3 light = lightFront;
        #endif
        #if LAMPS > 0
            vec3 n = normalize(fragNormal);
        #ifdef TWO_SIDED
            if (!gl_FrontFacing) n = -n;
        #endif
            for (int i = 0; i < LAMPS; i++)
            {
                // One inverse square root gives both the distance and the direction (w holds one over the reach).
                vec3 d = lampPos[i].xyz - fragWorld;
                float dd = max(dot(d, d), 1e-8);
                float inv = inversesqrt(dd);
                float f = clamp(1.0 - dd * inv * lampPos[i].w, 0.0, 1.0);
                float wrap = max(dot(n, d) * inv * 0.7 + 0.3, 0.0);
                light += lampColor[i] * (f * f) * wrap;
            }
        #endif
            rgb = albedo.rgb * light;
        #endif
            rgb += emission;
        #if FOG == 1
            float fog = clamp((length(fragWorld - cameraPos) - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, fog);
        #elif FOG == 2
            float fog = 1.0 - exp(-fogParams.w * length(fragWorld - cameraPos));
            rgb = mix(rgb, fogColor, fog);
        #endif
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    private readonly Variant?[] _variants = new Variant?[VariantCount];
    private int _frame;
    private Vector3 _sunDirection, _sunColor, _ambient, _fogColor, _cameraPos;
    private Vector4 _fogParams;

    /// <summary>One compiled combination and its uniform locations.</summary>
    public sealed class Variant
    {
        public Shader Shader;
        public int Frame = -1;
        public int UvTransform, Tint, Emission, SunDir, SunColor, Ambient, FogColor, FogParams, CameraPos, LampPos, LampColor;
    }

    /// <summary>Compiles the everyday combinations up front (a day street's surfaces), so the first frame does not stall on them.</summary>
    public LitShader()
    {
        for (int fog = 0; fog <= 2; fog++)
        {
            Get(new ShaderFeatures(true, false, 0, fog, TwoSided: false));
            Get(new ShaderFeatures(true, true, 0, fog, TwoSided: false));
        }
    }

    /// <summary>The program for <paramref name="features"/>, compiled on first use.</summary>
    public Variant Get(ShaderFeatures features)
    {
        int key = features.Key;
        return _variants[key] ??= Compile(features);
    }

    private static Variant Compile(ShaderFeatures f)
    {
        var defines = "#version 330\n" + (f.Lit ? "#define LIT\n" : "") + (f.Textured ? "#define TEXTURED\n" : "") + (f.Lit && f.TwoSided ? "#define TWO_SIDED\n" : "")
            + $"#define LAMPS {(f.Lit ? Math.Clamp(f.Lamps, 0, MaxLamps) : 0)}\n#define FOG {Math.Clamp(f.FogMode, 0, 2)}\n";
        var shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"the lighting shader did not compile for {f} (see the raylib log above)");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        return new Variant
        {
            Shader = shader,
            UvTransform = Loc("uvTransform"), Tint = Loc("tint"), Emission = Loc("emission"),
            SunDir = Loc("sunDir"), SunColor = Loc("sunColor"), Ambient = Loc("ambient"),
            FogColor = Loc("fogColor"), FogParams = Loc("fogParams"), CameraPos = Loc("cameraPos"),
            LampPos = Loc("lampPos"), LampColor = Loc("lampColor"),
        };
    }

    /// <summary>Takes the frame's light, in GL world space; each program gets it when first used in the frame.</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector4 fogParams, Vector3 cameraPos)
    {
        _frame++;
        (_sunDirection, _sunColor, _ambient, _fogColor, _fogParams, _cameraPos) = (sunDirection, sunColor, ambient, fogColor, fogParams, cameraPos);
    }

    /// <summary>Makes <paramref name="v"/> ready for a draw of this frame: the frame's light, then the surface's settings.</summary>
    public void SetSurface(Variant v, Vector4 uvTransform, Vector4 tint, Vector3 emission)
    {
        if (v.Frame != _frame)
        {
            v.Frame = _frame;
            Set(v, v.SunDir, _sunDirection);
            Set(v, v.SunColor, _sunColor);
            Set(v, v.Ambient, _ambient);
            Set(v, v.FogColor, _fogColor);
            Set(v, v.CameraPos, _cameraPos);
            if (v.FogParams >= 0) Raylib.SetShaderValue(v.Shader, v.FogParams, _fogParams, ShaderUniformDataType.Vec4);
        }
        if (v.UvTransform >= 0) Raylib.SetShaderValue(v.Shader, v.UvTransform, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.Tint, tint, ShaderUniformDataType.Vec4);
        Set(v, v.Emission, emission);
    }

    /// <summary>The lamps that reach the surface drawn next (a program compiled for <paramref name="count"/> lamps).</summary>
    public unsafe void SetLamps(Variant v, int count, Vector4[] positions, Vector3[] colours)
    {
        fixed (Vector4* p = positions) Raylib.SetShaderValueV(v.Shader, v.LampPos, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* c = colours) Raylib.SetShaderValueV(v.Shader, v.LampColor, c, ShaderUniformDataType.Vec3, count);
    }

    private static void Set(Variant v, int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(v.Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        foreach (var v in _variants)
            if (v is not null) Raylib.UnloadShader(v.Shader);
    }
}
