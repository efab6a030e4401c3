using System.Numerics;
using Raylib_cs;
using EngineMesh = Corvane.Engine.Mesh;
using EngineTexture = Corvane.Engine.Texture;

namespace Corvane.Desktop.Rendering;

/// <summary>An uploaded mesh: the raylib mesh and the engine version it was made from.</summary>
internal sealed class GpuMesh
{
    public Mesh Mesh;
    public int Version;
    public Vector3 BoundsCentre;
    public float BoundsRadius;
}

/// <summary>
/// Uploads engine meshes and textures to the GPU once and again only when their version changes.
/// Lookups are by reference and allocate nothing once an item is uploaded.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public Texture2D White { get; }

    /// <summary>Meshes and textures uploaded so far (including re-uploads).</summary>
    public int Uploads { get; private set; }

    public GpuCache()
    {
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version) return gpu;
            Raylib.UnloadMesh(gpu.Mesh);
            Fill(gpu, mesh);
            return gpu;
        }
        gpu = new GpuMesh();
        Fill(gpu, mesh);
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again (a replaced static batch); unknown meshes are ignored.</summary>
    public void Release(EngineMesh mesh)
    {
        if (!_meshes.Remove(mesh, out var gpu)) return;
        Raylib.UnloadMesh(gpu.Mesh);
    }

    private void Fill(GpuMesh gpu, EngineMesh source)
    {
        gpu.Mesh = Upload(source);
        gpu.Version = source.Version;
        gpu.BoundsCentre = (source.BoundsMin + source.BoundsMax) * 0.5f;
        gpu.BoundsRadius = (source.BoundsMax - source.BoundsMin).Length() * 0.5f;
        Uploads++;
    }

    /// <summary>Copies an engine mesh into raylib's arrays and uploads it. Meshes past raylib's 16-bit index
    /// range are expanded to plain triangle lists.</summary>
    private static Mesh Upload(EngineMesh source)
    {
        var idx = source.Indices;
        bool indexed = source.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? source.Vertices.Length : idx.Length;
        var m = new Mesh(vertexCount, idx.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<byte>();
        var colors = source.Colors;
        for (int i = 0; i < vertexCount; i++)
        {
            // Unindexed lists swap two corners of each triangle for the same reason as the indices below.
            int s = i;
            if (!indexed)
            {
                int t = i - i % 3;
                var (a, b, c) = GlConvention.GlWinding(idx[t], idx[t + 1], idx[t + 2]);
                s = (i % 3) switch { 0 => a, 1 => b, _ => c };
            }
            v[i] = source.Vertices[s];
            n[i] = source.Normals[s];
            uv[i] = source.Uvs[s];
            var (cr, cg, cb, ca) = colors is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : colors[s].ToBytes();
            col[i * 4] = cr; col[i * 4 + 1] = cg; col[i * 4 + 2] = cb; col[i * 4 + 3] = ca;
        }
        if (indexed)
        {
            m.AllocIndices();
            var dst = m.IndicesAs<ushort>();
            // Engine front faces are clockwise on screen, GL's are counter-clockwise: swap two corners of each triangle.
            for (int i = 0; i < idx.Length; i += 3)
            {
                var (a, b, c) = GlConvention.GlWinding(idx[i], idx[i + 1], idx[i + 2]);
                dst[i] = (ushort)a;
                dst[i + 1] = (ushort)b;
                dst[i + 2] = (ushort)c;
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (_textures.TryGetValue(texture, out var t))
        {
            if (t.Version == texture.Version) return t.Texture;
            Raylib.UnloadTexture(t.Texture);
        }
        var tex = Upload(texture);
        _textures[texture] = (tex, texture.Version);
        Uploads++;
        return tex;
    }

    private static Texture2D Upload(EngineTexture source)
    {
        // Engine rows run bottom-up with v = 0 at the bottom; GL's first row is t = 0, so the bytes go up as they are.
        int bytes = source.Pixels.Length;
        byte* px = (byte*)Raylib.MemAlloc((uint)bytes);
        fixed (byte* src = source.Pixels) Buffer.MemoryCopy(src, px, bytes, bytes);
        var img = new Image { Data = px, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (source.PointFilter) Raylib.SetTextureFilter(tex, TextureFilter.Point);
        else
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m.Mesh);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        Raylib.UnloadTexture(White);
        _meshes.Clear();
        _textures.Clear();
    }
}
