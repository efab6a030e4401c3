using Corvane.Engine;

namespace Corvane.Desktop.Rendering;

/// <summary>One merged mesh of static scenery: every renderer in it draws with <see cref="Material"/>.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Material material, Mesh mesh, int rendererCount)
    {
        Material = material;
        Mesh = mesh;
        RendererCount = rendererCount;
    }

    /// <summary>The one material instance all merged renderers draw with (read at draw time, so edits to it show).</summary>
    public Material Material { get; }

    /// <summary>The merged mesh, in engine world space (vertices and normals already transformed): draw it with an identity world matrix.</summary>
    public Mesh Mesh { get; }

    /// <summary>How many renderers have triangles in it.</summary>
    public int RendererCount { get; }
}

/// <summary>
/// Merges the meshes of static renderers (<see cref="MeshRenderer.isStatic"/>) that draw with the same opaque
/// material instance into a few world-space meshes, one per material and patch of ground, so scenery costs a draw per
/// material in each patch in view instead of one per part.
/// </summary>
/// <remarks>
/// The rule: a renderer is merged while it is static, active and enabled, has a mesh of at most
/// <see cref="MaxVertices"/> vertices and an opaque (lit or unlit) material, and its transform has not changed since
/// it was merged. The merged triangles are cut by a grid of cells <see cref="CellSize"/> long and <see cref="CellWidth"/> wide on the ground (see
/// <see cref="AreaCut"/>), a road or a row of houses the street's length included, so the view leaves out the patches
/// behind it and each patch is lit by only the few lamps that reach it (cells of <see cref="UnlitCellSize"/> where no lamp shines). <see cref="Refresh"/> checks that every frame
/// and rebuilds the batches (keeping those untouched) when the set or any member's material or mesh changed, so a
/// renderer disabled or destroyed leaves the picture on the frame it went.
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

    /// <summary>Length of the ground cells batches are cut by along the street (Z), in metres, where lamps light the
    /// scene: about two lamp spacings, so a patch of street is reached by a handful of lamps rather than all of them,
    /// while a level keeps its draws in the low hundreds.</summary>
    public const float CellSize = 16f;

    /// <summary>Length of the cells where no lamp lights the scene: there cutting pays only by what the view leaves out,
    /// which longer cells do nearly as well with fewer draws.</summary>
    public const float UnlitCellSize = 48f;

    /// <summary>Width of the cells across the street (X), their borders at ± half of it: the standard street's, kerb to
    /// kerb and pavements included, so a street's surfaces fall in one column of cells and each row of houses in its own.</summary>
    public const float CellWidth = 17f;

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
    // Each material's batches with what they were cut from, so a rebuild keeps a group whose pieces did not change.
    private Dictionary<Material, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _retired = new();
    private Member[] _members = new Member[64];
    private int _memberCount;
    private float _cellLength;

    private sealed record Group(MeshRenderer[] Renderers, Mesh[] Sources, int[] Versions, StaticBatch[] Batches);

    /// <summary>The current batches.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Meshes of the batches the last rebuild replaced (for the GPU side to free); empty after a refresh that did not rebuild.
    /// A rebuild keeps, mesh and all, the batches of every material whose renderers and meshes are unchanged.</summary>
    public IReadOnlyList<Mesh> Retired => _retired;

    /// <summary>Renderers merged into the current batches.</summary>
    public int MergedCount => _memberCount;

    /// <summary>Rebuilds so far (a steady scene rebuilds once).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>True when <paramref name="renderer"/> is drawn by one of the current batches (skip it when drawing one by one).</summary>
    public bool IsBatched(MeshRenderer renderer) => _memberCount > 0 && _index.ContainsKey(renderer);

    /// <summary>Checks the static renderers among <paramref name="renderers"/> against the current batches and rebuilds
    /// them when anything changed, or when <paramref name="lit"/> (whether lamps light the scene, which sets the cells'
    /// length) did. Returns true when it rebuilt (then <see cref="Retired"/> lists the old meshes).</summary>
    public bool Refresh(ReadOnlySpan<MeshRenderer> renderers, bool lit = true)
    {
        if (_retired.Count > 0) _retired.Clear();
        float length = lit ? CellSize : UnlitCellSize;
        bool dirty = length != _cellLength;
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
        Rebuild(renderers, length);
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

    private void Rebuild(ReadOnlySpan<MeshRenderer> renderers, float length)
    {
        Rebuilds++;
        bool recut = length != _cellLength;
        _cellLength = length;
        var old = _groups;
        _groups = new Dictionary<Material, Group>(ReferenceEqualityComparer.Instance);
        _batches.Clear();
        _index.Clear();
        _memberCount = 0;
        _moved.RemoveWhere(static r => r.IsDestroyed);

        // Group by material instance, in the order the materials are first met.
        var groups = new Dictionary<Material, List<int>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.isStatic || !Eligible(r, out var material, out var mesh) || _moved.Contains(r)) continue;
            // Reading the world matrix settles the transform, so any later move bumps its change count.
            _ = r.Transform.LocalToWorld;
            if (_memberCount == _members.Length) Array.Resize(ref _members, _members.Length * 2);
            _members[_memberCount] = new Member
            {
                Renderer = r, ChangeCount = r.Transform.ChangeCount, Material = material, Mesh = mesh, MeshVersion = mesh.Version,
            };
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
            // Batches whose pieces are all unchanged are kept as they are (a lamp switched on does not cut the street again).
            if (!old.Remove(material, out var group) || recut || !Same(group, list))
            {
                if (group is not null) Retire(group);
                group = Cut(material, list);
            }
            _groups.Add(material, group);
            _batches.AddRange(group.Batches);
        }
        foreach (var group in old.Values) Retire(group);
        for (int i = 0; i < _memberCount; i++) _index.Add(_members[i].Renderer, i);
    }

    private void Retire(Group group)
    {
        foreach (var b in group.Batches) _retired.Add(b.Mesh);
    }

    /// <summary>True when <paramref name="group"/> was cut from exactly the members <paramref name="list"/>, meshes and versions alike.</summary>
    private bool Same(Group group, List<int> list)
    {
        if (group.Renderers.Length != list.Count) return false;
        for (int k = 0; k < list.Count; k++)
        {
            ref var m = ref _members[list[k]];
            if (!ReferenceEquals(group.Renderers[k], m.Renderer) || !ReferenceEquals(group.Sources[k], m.Mesh) || group.Versions[k] != m.MeshVersion)
                return false;
        }
        return true;
    }

    /// <summary>The batches of one material: its members' triangles in world space, cut by the ground cells.</summary>
    private Group Cut(Material material, List<int> list)
    {
        var cells = new AreaCut(CellWidth, _cellLength, -CellWidth / 2f);
        var renderers = new MeshRenderer[list.Count];
        var sources = new Mesh[list.Count];
        var versions = new int[list.Count];
        for (int k = 0; k < list.Count; k++)
        {
            ref var m = ref _members[list[k]];
            (renderers[k], sources[k], versions[k]) = (m.Renderer, m.Mesh, m.MeshVersion);
            cells.Add(k, m.Mesh, m.Renderer.Transform.LocalToWorld);
        }
        var batches = new StaticBatch[cells.Pieces.Count];
        for (int i = 0; i < batches.Length; i++)
        {
            var piece = cells.Pieces[i];
            var name = $"static batch ({material.Name}, cell {AreaCut.CellName(piece.Cell)}, {piece.Members.Count} renderers)";
            batches[i] = new StaticBatch(material, piece.ToMesh(name), piece.Members.Count);
        }
        return new Group(renderers, sources, versions, batches);
    }
}
