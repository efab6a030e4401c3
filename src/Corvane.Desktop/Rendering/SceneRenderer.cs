using System.Numerics;
using Corvane.Engine;
using Raylib_cs;
using EngineColor = Corvane.Engine.Color;
using EngineMaterial = Corvane.Engine.Material;
using RColor = Raylib_cs.Color;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view of the scene: every enabled mesh renderer with its material under
/// our lighting shader, opaque ones near to far (so the depth test spares the shading of what they hide),
/// then the sky where nothing was drawn, then transparent ones back to front. Static scenery is drawn
/// from a few merged meshes, one or so per material (see <see cref="StaticBatcher"/>); everything else
/// one by one. Each draw runs the shader program its material needs and is given only the lamps that reach it.
/// Meshes and textures are uploaded once (again when their version changes); the draw loop allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public GpuMesh Mesh;
        public EngineMaterial? Material;
        public Matrix4x4 Model;
        public float Distance;
        /// <summary>The bounding box in engine world space (which lamps reach it).</summary>
        public Vector3 BoxMin, BoxMax;
    }

    private static readonly EngineMaterial FallbackMaterial = new("fallback");

    // Batches are already in world space: the model matrix only carries them into GL's handedness.
    private static readonly Matrix4x4 BatchModel = GlConvention.ToRaylib(GlConvention.ModelMatrix(Matrix4x4.Identity));

    private readonly GpuCache _gpu;
    private readonly StaticBatcher _batcher = new();
    private readonly LitShader _shader = new();
    private Raylib_cs.Material _material;
    private DrawItem[] _opaque = new DrawItem[256];
    private float[] _opaqueKeys = new float[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private float[] _transparentKeys = new float[64];
    private int _opaqueCount, _transparentCount;
    private readonly LampPicker _lamps = new();
    private int _fogMode;
    private Vector4 _planeLeft, _planeRight, _planeTop, _planeBottom;

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Draw calls issued by the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent by the last frame (culled renderers excluded).</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers culled by the view in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>The static batches drawn from (for the bench and checks).</summary>
    public StaticBatcher Batcher => _batcher;

    /// <summary>False draws every renderer one by one, as before batching (for comparisons).</summary>
    public bool BatchStatic { get; set; } = true;

    /// <summary>Uploads so far (a steady scene stops uploading after its first frame).</summary>
    public int Uploads => _gpu.Uploads;

    /// <summary>Set to override the scene's lighting (the orientation check's flat light); null uses the scene's.</summary>
    public LightSetup? LightingOverride { get; set; }

    /// <summary>The lighting of the last frame drawn.</summary>
    public LightSetup Lighting { get; private set; } = LightSetup.Day;

    /// <summary>Draws the 3D view of <paramref name="runtime"/> into the current frame (between BeginDrawing and EndDrawing),
    /// shading nothing under <paramref name="hidden"/>: screen rectangles that something opaque drawn later covers.</summary>
    public void DrawWorld(GameRuntime runtime, int width, int height, IReadOnlyList<Occluder>? hidden = null)
    {
        var light = LightingOverride ?? LightOf(runtime);
        Lighting = light;
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        if (!FindView(runtime, out var view))
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(light.SkyTop), ToRl(light.SkyHorizon));
            return;
        }
        float aspect = height > 0 ? width / (float)height : 1f;

        GatherLamps(runtime);
        Collect(runtime, view, aspect, BatchStatic);

        if (hidden is { Count: > 0 }) HoldDepth(hidden);
        var (eye, target, up) = GlConvention.CameraPose(view.Position, view.Rotation);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(new Camera3D(eye, target, up, view.FieldOfView, CameraProjection.Perspective));
        SetFrameUniforms(light, view);

        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++) Draw(ref _opaque[i]);
        DrawSky(light, view, aspect);
        if (_transparentCount > 0)
        {
            // Far to near, so nearer glass and smoke blend over what lies behind.
            Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
            Rlgl.DisableDepthMask();
            for (int i = _transparentCount - 1; i >= 0; i--) Draw(ref _transparent[i]);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        DrawParticles(runtime, view);
        Raylib.EndMode3D();
        // Leave the clip planes as raylib expects them for anything else drawn in 3D.
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    private static bool FindView(GameRuntime runtime, out ViewSetup view)
    {
        view = default;
        var cam = RenderWorld.Of(runtime).ViewCamera;
        if (cam is null) return false;
        // Drawn like what it rides on: a camera in a car moved in physics steps goes between their poses too.
        Matrix4x4.Decompose(RenderWorld.Of(runtime).DrawMatrix(cam.Transform), out _, out var rotation, out var position);
        view.Position = position;
        view.Rotation = Quaternion.Normalize(rotation);
        view.FieldOfView = cam.EffectiveFieldOfView;
        view.Near = Math.Max(cam.nearClipPlane, 0.01f);
        view.Far = Math.Max(cam.farClipPlane, view.Near + 1f);
        return true;
    }

    /// <summary>The light of the scene: its <see cref="SceneLighting"/>, or the built-in day when it has none.</summary>
    public static LightSetup LightOf(GameRuntime runtime)
    {
        var l = RenderWorld.Of(runtime).Lighting;
        var sun = l.sunColor;
        float k = Math.Max(l.sunIntensity, 0f);
        var sky = l.skyColor;
        return new LightSetup
        {
            SunDirection = l.SunDirection,
            SunColor = new EngineColor(sun.R * k, sun.G * k, sun.B * k),
            Ambient = l.ambientColor,
            FogMode = (int)l.fogMode,
            FogStart = l.fogStart,
            FogEnd = l.fogEnd,
            FogDensity = l.fogDensity,
            FogColor = l.fogColor,
            // The sky deepens towards the zenith and meets the fog at the horizon.
            SkyTop = new EngineColor(sky.R * 0.78f, sky.G * 0.84f, sky.B * 0.95f),
            SkyHorizon = l.fogMode == FogMode.None ? sky : EngineColor.Lerp(sky, l.fogColor, 0.7f),
        };
    }

    private void Collect(GameRuntime runtime, in ViewSetup view, float aspect, bool batching)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        var drawn = RenderWorld.Of(runtime);
        var renderers = drawn.Renderers;
        SetFrustum(view, aspect);
        var invRot = Quaternion.Conjugate(view.Rotation);
        if (batching && _batcher.Refresh(renderers, lit: _lamps.Count > 0))
        {
            var retired = _batcher.Retired;
            for (int i = 0; i < retired.Count; i++) _gpu.Release(retired[i]);
        }
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            if (batching && r.isStatic && _batcher.IsBatched(r)) continue;
            var mesh = r.Filter?.mesh;
            if (mesh is null || mesh.Indices.Length == 0) continue;
            var world = drawn.DrawMatrix(r.Transform); // bodies between their last two physics steps
            Add(_gpu.Get(mesh), r.DrawMaterial ?? FallbackMaterial, world, view, invRot);
        }
        if (!batching) return;
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var gpu = _gpu.Get(b.Mesh);
            var local = Vector3.Transform(gpu.BoundsCentre - view.Position, invRot);
            if (!Visible(local, gpu.BoundsRadius, view)) { Culled++; continue; }
            AddOpaque(new DrawItem
            {
                Mesh = gpu, Material = b.Material, Model = BatchModel, Distance = local.Z,
                BoxMin = b.Mesh.BoundsMin, BoxMax = b.Mesh.BoundsMax,
            });
        }
    }

    private void Add(GpuMesh gpu, EngineMaterial material, in Matrix4x4 world, in ViewSetup view, Quaternion invRot)
    {
        var centre = Vector3.Transform(gpu.BoundsCentre, world);
        float scale = MathF.Max(MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length()), new Vector3(world.M31, world.M32, world.M33).Length());
        float radius = gpu.BoundsRadius * scale;
        var local = Vector3.Transform(centre - view.Position, invRot);
        if (!Visible(local, radius, view)) { Culled++; return; }
        var item = new DrawItem
        {
            Mesh = gpu, Material = material, Model = GlConvention.ToRaylib(GlConvention.ModelMatrix(world)), Distance = local.Z,
            BoxMin = centre - new Vector3(radius), BoxMax = centre + new Vector3(radius),
        };
        if (material.Shading is ShadingMode.Transparent or ShadingMode.Additive)
        {
            if (_transparentCount == _transparent.Length)
            {
                Array.Resize(ref _transparent, _transparent.Length * 2);
                Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
            }
            _transparentKeys[_transparentCount] = local.Z;
            _transparent[_transparentCount++] = item;
        }
        else AddOpaque(item);
    }

    private void AddOpaque(in DrawItem item)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueKeys, _opaqueKeys.Length * 2);
        }
        _opaqueKeys[_opaqueCount] = item.Distance;
        _opaque[_opaqueCount++] = item;
    }

    private void SetFrustum(in ViewSetup view, float aspect)
    {
        float tanV = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * aspect;
        // Side planes through the eye in camera space (x right, y up, z forward); inside is where the dot is below zero.
        _planeRight = new Vector4(Vector3.Normalize(new Vector3(1, 0, -tanH)), 0);
        _planeLeft = new Vector4(Vector3.Normalize(new Vector3(-1, 0, -tanH)), 0);
        _planeTop = new Vector4(Vector3.Normalize(new Vector3(0, 1, -tanV)), 0);
        _planeBottom = new Vector4(Vector3.Normalize(new Vector3(0, -1, -tanV)), 0);
    }

    private bool Visible(Vector3 c, float radius, in ViewSetup view)
    {
        if (c.Z + radius < view.Near || c.Z - radius > view.Far) return false;
        if (Dot(_planeRight, c) > radius || Dot(_planeLeft, c) > radius) return false;
        if (Dot(_planeTop, c) > radius || Dot(_planeBottom, c) > radius) return false;
        return true;
    }

    private static float Dot(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z;

    private void SetFrameUniforms(in LightSetup light, in ViewSetup view)
    {
        _fogMode = light.FogMode;
        var fog = new Vector4(light.FogMode, light.FogStart, light.FogEnd, light.FogDensity);
        _shader.SetFrame(GlConvention.ToGl(light.SunDirection), Rgb(light.SunColor), Rgb(light.Ambient), Rgb(light.FogColor), fog,
            GlConvention.ToGl(view.Position));
    }

    /// <summary>Paints <paramref name="hidden"/> in their colours at the nearest depth, so the depth test turns away every
    /// pixel of the world there before it is shaded, the sky's too.</summary>
    private static void HoldDepth(IReadOnlyList<Occluder> hidden)
    {
        // raylib's 2D view maps z from 0 (nearest) to -1; its own 2D shapes sit at the far end.
        const float nearest = -0.001f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < hidden.Count; i++)
        {
            var (r, c) = hidden[i];
            Rlgl.Color4ub(c.R, c.G, c.B, 255);
            Rlgl.Vertex3f(r.X, r.Y, nearest);
            Rlgl.Vertex3f(r.X, r.Y + r.Height, nearest);
            Rlgl.Vertex3f(r.X + r.Width, r.Y + r.Height, nearest);
            Rlgl.Vertex3f(r.X + r.Width, r.Y, nearest);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The sky, deepening towards the top of the view, as a screen-filling quad just short of the far plane:
    /// drawn after the opaque scenery, the depth test leaves it only the pixels nothing else covered.</summary>
    private void DrawSky(in LightSetup light, in ViewSetup view, float aspect)
    {
        float d = view.Far * 0.99f;
        float tanV = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f) * d * 1.01f;
        float tanH = tanV * aspect;
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation) * tanH;
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation) * tanV;
        var centre = view.Position + Vector3.Transform(Vector3.UnitZ, view.Rotation) * d;
        var top = ToRl(light.SkyTop);
        var horizon = ToRl(light.SkyHorizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Corner(centre - right + up, top);
        Corner(centre - right - up, horizon);
        Corner(centre + right - up, horizon);
        Corner(centre + right + up, top);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 engine, RColor colour)
    {
        var p = GlConvention.ToGl(engine);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Live particles drawn in the last frame.</summary>
    public int Particles { get; private set; }

    /// <summary>Every live particle as a square facing the camera, blended by its effect's material.</summary>
    private void DrawParticles(GameRuntime runtime, in ViewSetup view)
    {
        Particles = 0;
        var effects = RenderWorld.Of(runtime).ParticleEffects;
        if (effects.Length == 0) return;
        var right = GlConvention.ToGl(Vector3.Transform(Vector3.UnitX, view.Rotation));
        var up = GlConvention.ToGl(Vector3.Transform(Vector3.UnitY, view.Rotation));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int e = 0; e < effects.Length; e++)
        {
            var fx = effects[e];
            if (fx.ParticleCount == 0) continue;
            var mat = fx.material;
            bool additive = mat is null || mat.Shading != ShadingMode.Transparent;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            var tint = mat?.Color ?? EngineColor.White;
            Rlgl.SetTexture(_gpu.Get(mat?.MainTexture).Id);
            Rlgl.Begin(DrawMode.Quads);
            var parts = fx.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var c = SceneRenderer.ToRl(p.Color * tint);
                if (c.A == 0) continue;
                var centre = GlConvention.ToGl(fx.GetWorldPosition(i));
                float half = p.Size * 0.5f;
                float rad = p.Rotation * MathF.PI / 180f;
                var r = (right * MathF.Cos(rad) + up * MathF.Sin(rad)) * half;
                var u = (up * MathF.Cos(rad) - right * MathF.Sin(rad)) * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(centre.X - r.X + u.X, centre.Y - r.Y + u.Y, centre.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - r.X - u.X, centre.Y - r.Y - u.Y, centre.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(centre.X + r.X - u.X, centre.Y + r.Y - u.Y, centre.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(centre.X + r.X + u.X, centre.Y + r.Y + u.Y, centre.Z + r.Z + u.Z);
                Particles++;
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Hands every lamp that shines this frame to the picker (each draw takes those that reach it).</summary>
    private void GatherLamps(GameRuntime runtime)
    {
        var lights = RenderWorld.Of(runtime).Lights;
        _lamps.Clear();
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l.range <= 0f || l.intensity <= 0f) continue;
            _lamps.Add(l.Transform.Position, l.range, Rgb(l.color) * l.intensity);
        }
    }

    private void Draw(ref DrawItem item)
    {
        var m = item.Material!;
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        var c = m.Color;
        bool lit = m.Shading == ShadingMode.Lit;
        int lamps = lit && _lamps.Count > 0 ? _lamps.Pick(item.BoxMin, item.BoxMax) : 0;
        var program = _shader.Get(new ShaderFeatures(lit, m.MainTexture is not null, lamps, _fogMode, m.DoubleSided));
        _shader.SetSurface(program, new Vector4(offset.X, offset.Y, scale.X, scale.Y), new Vector4(c.R, c.G, c.B, c.A), Rgb(m.Emission));
        if (lamps > 0) _shader.SetLamps(program, lamps, _lamps.Positions, _lamps.Colours);
        _material.Shader = program.Shader;
        _material.Maps[0].Texture = _gpu.Get(m.MainTexture);
        if (m.Shading == ShadingMode.Transparent) Raylib.BeginBlendMode(BlendMode.Alpha);
        else if (m.Shading == ShadingMode.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(item.Mesh.Mesh, _material, item.Model);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += item.Mesh.Mesh.TriangleCount;
    }

    internal static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static RColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose() => _shader.Dispose();
}
