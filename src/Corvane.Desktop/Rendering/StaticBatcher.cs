using System.Numerics;
using Corvane.Engine;

namespace Corvane.Desktop.Rendering;

/// <summary>One merged mesh of static scenery: every renderer in it draws with <see cref="Material"/>.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Material material, Mesh mesh, MeshRenderer[] renderers, Mesh[] sources, int[] versions)
    {
        Material = material;
        Mesh = mesh;
        Renderers = renderers;
        Sources = sources;
        Versions = versions;
    }

    // What it was merged from, so a rebuild can keep a batch whose pieces did not change.
    internal readonly MeshRenderer[] Renderers;
    internal readonly Mesh[] Sources;
    internal readonly int[] Versions;

    /// <summary>The one material instance all merged renderers draw with (read at draw time, so edits to it show).</summary>
    public Material Material { get; }

    /// <summary>The merged mesh, in engine world space (vertices and normals already transformed): draw it with an identity world matrix.</summary>
    public Mesh Mesh { get; }

    /// <summary>How many renderers were merged into it.</summary>
    public int RendererCount => Renderers.Length;
}

/// <summary>
/// Merges the meshes of static renderers (<see cref="MeshRenderer.isStatic"/>) that draw with the same opaque
/// material instance into a few world-space meshes, so scenery costs one draw per material instead of one per part.
/// </summary>
/// <remarks>
/// The rule: a renderer is merged while it is static, active and enabled, has a mesh of at most
/// <see cref="MaxVertices"/> vertices and an opaque (lit or unlit) material, and its transform has not changed since
/// it was merged. <see cref="Refresh"/> checks that every frame and rebuilds the batches (keeping those untouched) when the set or any
/// member's material or mesh changed, so a renderer disabled or destroyed leaves the picture on the frame it went.
/// A static renderer that moves after being merged is dropped for good and drawn on its own, so an object flagged
/// static by mistake costs one rebuild, not one per frame. Transparent and additive materials stay out: they are
/// sorted per object. Matching is by material instance, never by value, so a renderer with its own copy (a changed
/// colour or texture offset) is never drawn with another's settings. Pure data work, no GPU calls; the per-frame
/// check allocates nothing, a rebuild allocates the new meshes.
/// </remarks>
public sealed class StaticBatcher
{
    /// <summary>Most vertices in one batch (the 16-bit index range the uploader keeps indexed); a bigger mesh is drawn on its own.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private struct Member
    {
        public MeshRenderer Renderer;
        public uint ChangeCount;
        public Material Material;
        public Mesh Mesh;
        public int MeshVersion;
    }

    private readonly Dictionary<MeshRenderer, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _moved = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> _batches = new();
    private readonly List<Mesh> _retired = new();
    private Member[] _members = new Member[64];
    private int _memberCount;

    /// <summary>The current batches.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Meshes of the batches the last rebuild replaced (for the GPU side to free); empty after a refresh that did not rebuild.
    /// A rebuild keeps, mesh and all, every batch whose renderers, meshes and material are unchanged.</summary>
    public IReadOnlyList<Mesh> Retired => _retired;

    /// <summary>Renderers merged into the current batches.</summary>
    public int MergedCount => _memberCount;

    /// <summary>Rebuilds so far (a steady scene rebuilds once).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>True when <paramref name="renderer"/> is drawn by one of the current batches (skip it when drawing one by one).</summary>
    public bool IsBatched(MeshRenderer renderer) => _memberCount > 0 && _index.ContainsKey(renderer);

    /// <summary>Checks the static renderers among <paramref name="renderers"/> against the current batches and rebuilds
    /// them when anything changed. Returns true when it rebuilt (then <see cref="Retired"/> lists the old meshes).</summary>
    public bool Refresh(ReadOnlySpan<MeshRenderer> renderers)
    {
        if (_retired.Count > 0) _retired.Clear();
        bool dirty = false;
        int seen = 0;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.isStatic || !Eligible(r, out var material, out var mesh)) continue;
            if (_moved.Count > 0 && _moved.Contains(r)) continue;
            if (!_index.TryGetValue(r, out int at)) { dirty = true; continue; }
            ref var m = ref _members[at];
            if (r.Transform.ChangeCount != m.ChangeCount)
            {
                _moved.Add(r);
                dirty = true;
                continue;
            }
            if (!ReferenceEquals(material, m.Material) || !ReferenceEquals(mesh, m.Mesh) || mesh.Version != m.MeshVersion) dirty = true;
            seen++;
        }
        if (seen != _memberCount) dirty = true;
        if (!dirty) return false;
        Rebuild(renderers);
        return true;
    }

    /// <summary>Whether a static renderer can be merged right now (its movement aside).</summary>
    private static bool Eligible(MeshRenderer r, out Material material, out Mesh mesh)
    {
        material = null!;
        mesh = null!;
        if (!r.IsActiveAndEnabled) return false;
        var m = r.DrawMaterial;
        if (m is null || m.Shading is ShadingMode.Transparent or ShadingMode.Additive) return false;
        var sh = r.Filter?.mesh;
        if (sh is null || sh.Indices.Length == 0 || sh.Vertices.Length > MaxVertices) return false;
        material = m;
        mesh = sh;
        return true;
    }

    private void Rebuild(ReadOnlySpan<MeshRenderer> renderers)
    {
        Rebuilds++;
        // Batches whose pieces are all unchanged are kept as they are (a lamp switched on does not re-merge the street).
        var old = new Dictionary<Material, List<StaticBatch>>(ReferenceEqualityComparer.Instance);
        foreach (var b in _batches)
        {
            if (!old.TryGetValue(b.Material, out var same)) old.Add(b.Material, same = new List<StaticBatch>());
            same.Add(b);
        }
        _batches.Clear();
        _index.Clear();
        _memberCount = 0;
        _moved.RemoveWhere(static r => r.IsDestroyed);

        // Group by material instance, in the order the materials are first met.
        var groups = new Dictionary<Material, List<int>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        var centres = new List<Vector3>();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.isStatic || !Eligible(r, out var material, out var mesh) || _moved.Contains(r)) continue;
            // Reading the world matrix settles the transform, so any later move bumps its change count.
            var world = r.Transform.LocalToWorld;
            if (_memberCount == _members.Length) Array.Resize(ref _members, _members.Length * 2);
            _members[_memberCount] = new Member
            {
                Renderer = r, ChangeCount = r.Transform.ChangeCount, Material = material, Mesh = mesh, MeshVersion = mesh.Version,
            };
            centres.Add(Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world));
            if (!groups.TryGetValue(material, out var list))
            {
                groups.Add(material, list = new List<int>());
                order.Add(material);
            }
            list.Add(_memberCount++);
        }

        foreach (var material in order)
        {
            var list = groups[material];
            // Laid out along the group's longest spread, so a group split at the vertex limit splits into compact pieces that cull well.
            var min = centres[list[0]];
            var max = min;
            foreach (int i in list)
            {
                min = Vector3.Min(min, centres[i]);
                max = Vector3.Max(max, centres[i]);
            }
            var spread = max - min;
            int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            list.Sort((a, b) => Axis(centres[a], axis).CompareTo(Axis(centres[b], axis)));
            int start = 0;
            while (start < list.Count)
            {
                int end = start, vertices = 0;
                while (end < list.Count && vertices + _members[list[end]].Mesh.Vertices.Length <= MaxVertices)
                    vertices += _members[list[end++]].Mesh.Vertices.Length;
                _batches.Add(Reuse(old, material, list, start, end) ?? Merge(material, list, start, end, vertices));
                start = end;
            }
        }
        foreach (var same in old.Values)
            foreach (var b in same) _retired.Add(b.Mesh);
        for (int i = 0; i < _memberCount; i++) _index.Add(_members[i].Renderer, i);
    }

    /// <summary>The old batch of <paramref name="material"/> made of exactly the members list[start..end) with the
    /// same meshes at the same versions (taken out of <paramref name="old"/>), or null.</summary>
    private StaticBatch? Reuse(Dictionary<Material, List<StaticBatch>> old, Material material, List<int> list, int start, int end)
    {
        if (!old.TryGetValue(material, out var candidates)) return null;
        for (int c = 0; c < candidates.Count; c++)
        {
            var b = candidates[c];
            if (b.Renderers.Length != end - start) continue;
            bool same = true;
            for (int k = 0; k < b.Renderers.Length && same; k++)
            {
                ref var m = ref _members[list[start + k]];
                same = ReferenceEquals(b.Renderers[k], m.Renderer) && ReferenceEquals(b.Sources[k], m.Mesh) && b.Versions[k] == m.MeshVersion;
            }
            if (!same) continue;
            candidates.RemoveAt(c);
            return b;
        }
        return null;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>One mesh of the members list[start..end): positions and normals carried into world space, indices shifted.</summary>
    private StaticBatch Merge(Material material, List<int> list, int start, int end, int vertexCount)
    {
        int indexCount = 0;
        bool colours = false;
        for (int k = start; k < end; k++)
        {
            var mesh = _members[list[k]].Mesh;
            indexCount += mesh.Indices.Length;
            colours |= mesh.Colors is not null;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = colours ? new Color[vertexCount] : null;
        var indices = new int[indexCount];
        int v0 = 0, i0 = 0;
        for (int k = start; k < end; k++)
        {
            ref var m = ref _members[list[k]];
            var mesh = m.Mesh;
            var world = m.Renderer.Transform.LocalToWorld;
            // Normals go through the inverse transpose, so scaled objects keep them square to their faces.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            for (int v = 0; v < src.Length; v++)
            {
                positions[v0 + v] = Vector3.Transform(src[v], world);
                var n = Vector3.TransformNormal(srcNormals[v], normalMatrix);
                float len = n.Length();
                normals[v0 + v] = len > 1e-12f ? n / len : n;
            }
            Array.Copy(mesh.Uvs, 0, uvs, v0, src.Length);
            if (colors is not null)
            {
                if (mesh.Colors is { } c) Array.Copy(c, 0, colors, v0, src.Length);
                else Array.Fill(colors, Color.White, v0, src.Length);
            }
            var idx = mesh.Indices;
            for (int i = 0; i < idx.Length; i++) indices[i0 + i] = idx[i] + v0;
            v0 += src.Length;
            i0 += idx.Length;
        }
        var merged = new Mesh($"static batch ({material.Name}, {end - start} renderers)", positions, indices, normals, uvs, colors);
        var renderers = new MeshRenderer[end - start];
        var sources = new Mesh[end - start];
        var versions = new int[end - start];
        for (int k = start; k < end; k++)
        {
            ref var m = ref _members[list[k]];
            (renderers[k - start], sources[k - start], versions[k - start]) = (m.Renderer, m.Mesh, m.MeshVersion);
        }
        return new StaticBatch(material, merged, renderers, sources, versions);
    }
}
