/*
 * Checks how StaticBatcher merges static mesh renderers into world-space batches, and when it
 * rebuilds them. A test builds objects in a HeadlessHost, steps it, and passes the runtime's
 * renderer list to Refresh, which returns whether anything was rebuilt. The outcome is then read
 * from the batcher: Batches for the merged meshes, IsBatched for a single renderer, Retired for
 * the meshes the latest refresh replaced, and Rebuilds for the running count. Later refreshes on
 * the same batcher show what a change costs, so the order of change, step and Refresh matters
 * within a test. The geometry tests compare merged vertices with positions, normals and colours
 * worked out independently from the source mesh.
 */
using System.Numerics;
using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game;
using Corvane.Game.Art;

namespace Corvane.Desktop.Tests;

public class StaticBatcherTests
{
    /// <summary>A unit quad in the XY plane facing -Z, with distinct normals so their transformation shows.</summary>
    private static Mesh Quad(string name = "quad", int copies = 1)
    {
        // Copies lie exactly on top of each other and serve only to raise the vertex count: each
        // adds 4 vertices and 6 indices.
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int c = 0; c < copies; c++)
        {
            // The indices of a copy start at the number of vertices already laid down, so the
            // second copy uses 4 to 7.
            int b = v.Count;
            v.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) });
            n.AddRange(new[] { -Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 1, -1)), -Vector3.UnitZ });
            uv.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return new Mesh(name, v.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray());
    }

    /// <summary>
    /// Puts a mesh filter and a renderer on a new object. The material is assigned through
    /// SharedMaterial, so renderers given the same instance keep sharing it and can merge.
    /// </summary>
    private static MeshRenderer Renderer(GameRuntime runtime, string name, Mesh mesh, Material material, bool isStatic = true, SceneObject? parent = null)
    {
        var o = runtime.CreateObject(name, parent);
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.isStatic = isStatic;
        return r;
    }

    /// <summary>
    /// Fetches the list anew for each refresh, so that disabled, destroyed or added renderers are
    /// seen as they stand at that moment. The tests step the host once or more before their first
    /// call.
    /// </summary>
    private static ReadOnlySpan<MeshRenderer> All(HeadlessHost host) => RenderWorld.Of(host.Runtime).Renderers;

    [Fact]
    public void Two_static_renderers_with_one_material_become_one_batch_in_world_space()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var mesh = Quad();
        var brick = new Material("brick");
        var a = Renderer(rt, "a", mesh, brick);
        a.Transform.Position = new Vector3(6, 0, 5);
        // Both within one ground cell, so one batch holds them.
        var b = Renderer(rt, "b", mesh, brick);
        b.Transform.Position = new Vector3(3, 2, 12);
        b.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        // The uneven scale is deliberate: under it, a normal turned by the plain world matrix
        // would no longer stand square to its face.
        b.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        host.Step(1);

        var batcher = new StaticBatcher();
        Assert.True(batcher.Refresh(All(host)));
        var batch = Assert.Single(batcher.Batches);
        Assert.Same(brick, batch.Material);
        Assert.Equal(2, batch.RendererCount);
        Assert.True(batcher.IsBatched(a) && batcher.IsBatched(b));
        var merged = batch.Mesh;
        Assert.Equal(8, merged.Vertices.Length);
        Assert.Equal(12, merged.Indices.Length);

        // Whichever order the two were laid out in, each source vertex sits at its world position with its world normal,
        // and the indices still name the same corners.
        foreach (var r in new[] { a, b })
        {
            var world = r.Transform.LocalToWorld;
            // Finds where this renderer's vertices begin in the batch by the world position of its
            // first corner. That works because the two objects' first corners lie apart, and the
            // checks below rely on the four vertices following one another in source order.
            int at = Array.FindIndex(merged.Vertices, p => Vector3.Distance(p, Vector3.Transform(mesh.Vertices[0], world)) < 1e-4f);
            Assert.True(at >= 0, $"{r.Name}'s first corner is not in the batch");
            // Normals are carried by the inverse transpose of the world matrix, which keeps them
            // perpendicular to the surface under uneven scale; they are normalised again because
            // it changes their length.
            Matrix4x4.Invert(world, out var inverse);
            for (int v = 0; v < 4; v++)
            {
                AssertClose(Vector3.Transform(mesh.Vertices[v], world), merged.Vertices[at + v]);
                AssertClose(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], Matrix4x4.Transpose(inverse))), merged.Normals[at + v]);
                Assert.Equal(mesh.Uvs[v], merged.Uvs[at + v]);
                // The normal stays square to the (non-uniformly scaled) face.
                if (v == 0) Assert.Equal(0f, Vector3.Dot(merged.Normals[at], merged.Vertices[at + 1] - merged.Vertices[at]), 4);
            }
            // The first mention of corner 0 opens the quad's first triangle, since the source
            // indices run 0, 1, 2, 0, 2, 3. The three entries from there must be that triangle,
            // shifted by the offset of the renderer's vertices.
            int tri = Array.IndexOf(merged.Indices, at);
            Assert.Equal(new[] { at, at + 1, at + 2 }, merged.Indices[tri..(tri + 3)]);

            // Drawn with no model transform, a batched corner lands on the screen where the object drawn on its own put it.
            var view = GlConvention.ViewMatrix(new Vector3(0, 5, -20), EulerMath.FromEuler(10, 5, 0));
            var proj = GlConvention.Projection(55, 9f / 16f, 0.1f, 400f);
            AssertClose(GlConvention.ToNdc(mesh.Vertices[2], world, view, proj), GlConvention.ToNdc(merged.Vertices[at + 2], Matrix4x4.Identity, view, proj));
        }

        Assert.False(batcher.Refresh(All(host)), "a scene that did not change must not rebuild");
        Assert.Equal(1, batcher.Rebuilds);
    }

    public static TheoryData<string> LeftOut => new() { "not static", "transparent", "additive", "no mesh", "disabled", "inactive", "too big" };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void Renderers_that_must_be_drawn_on_their_own_stay_out(string kind)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var plain = new Material("plain");
        var kept = Renderer(rt, "kept", Quad(), plain);
        // The integer division plus one gives the fewest quads whose vertices exceed the limit:
        // were the limit 100, 26 quads would make 104 vertices.
        var odd = Renderer(rt, "odd", kind == "too big" ? Quad("big", StaticBatcher.MaxVertices / 4 + 1) : Quad(), plain);
        switch (kind)
        {
            case "not static": odd.isStatic = false; break;
            case "transparent": odd.SharedMaterial = new Material("glass") { Shading = ShadingMode.Transparent }; break;
            case "additive": odd.SharedMaterial = new Material("flash") { Shading = ShadingMode.Additive }; break;
            case "no mesh": odd.Filter!.mesh = null; break;
            case "disabled": odd.Enabled = false; break;
            case "inactive": odd.Owner.SetActive(false); break;
        }
        host.Step(1);
        var batcher = new StaticBatcher();
        batcher.Refresh(All(host));
        Assert.True(batcher.IsBatched(kept));
        Assert.False(batcher.IsBatched(odd));
        // The kept renderer has nothing left to merge with and still gets a batch of its own.
        Assert.Equal(1, Assert.Single(batcher.Batches).RendererCount);
    }

    [Fact]
    public void Renderers_merge_only_with_the_same_material_instance()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var mesh = Quad();
        var face = new Material("face");
        var shared1 = Renderer(rt, "shared1", mesh, face);
        var shared2 = Renderer(rt, "shared2", mesh, face);
        var own = Renderer(rt, "own", mesh, face);
        // Going through Material rather than SharedMaterial gives this renderer its own copy, so
        // the offset does not reach the two that share the original.
        own.Material!.MainTextureOffset = new Vector2(0.5f, 0.25f);
        // The clone has equal values but is another instance, and batches are grouped by instance,
        // not by look.
        var lookalike = Renderer(rt, "lookalike", mesh, face.Clone());
        host.Step(1);

        var batcher = new StaticBatcher();
        batcher.Refresh(All(host));
        Assert.Equal(3, batcher.Batches.Count);
        Assert.Equal(2, batcher.Batches.Single(b => ReferenceEquals(b.Material, face)).RendererCount);
        Assert.Contains(batcher.Batches, b => ReferenceEquals(b.Material, own.DrawMaterial) && b.RendererCount == 1);
        Assert.Contains(batcher.Batches, b => ReferenceEquals(b.Material, lookalike.DrawMaterial) && b.RendererCount == 1);

        // A renderer that makes its own copy later leaves the shared batch on the next refresh.
        shared2.Color = new Color(1, 0, 0);
        Assert.True(batcher.Refresh(All(host)));
        // The shared pair has split: shared1 stays on the original material, shared2 is on its new
        // copy, and the other two are as before, making four batches of one.
        Assert.Equal(4, batcher.Batches.Count);
        Assert.All(batcher.Batches, b => Assert.Equal(1, b.RendererCount));
        _ = shared1;
    }

    public static TheoryData<string> Removals => new() { "disable", "deactivate", "destroy", "swap material", "swap mesh", "edit mesh" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_changed_static_renderer_is_rebuilt_on_the_next_refresh(string change)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var mesh = Quad();
        var plain = new Material("plain");
        var a = Renderer(rt, "a", mesh, plain);
        // This renderer gets a mesh of its own, so the edit below changes it and not its
        // neighbour.
        var b = Renderer(rt, "b", Quad("b"), plain);
        b.Transform.Position = new Vector3(0, 0, 10);
        host.Step(1);
        var batcher = new StaticBatcher();
        batcher.Refresh(All(host));
        var before = Assert.Single(batcher.Batches).Mesh;

        switch (change)
        {
            case "disable": b.Enabled = false; break;
            case "deactivate": b.Owner.SetActive(false); break;
            // Destroying takes an extra step, so that the object has left the renderer list before
            // the refresh reads it.
            case "destroy": rt.Destroy(b.Owner); host.Step(1); break;
            case "swap material": b.SharedMaterial = new Material("other"); break;
            case "swap mesh": b.Filter!.mesh = Quad("b2", copies: 2); break;
            // Writing into the vertex array gives the mesh no sign of a change, so MarkChanged has
            // to announce it.
            case "edit mesh": b.Filter!.mesh!.Vertices[0] = new Vector3(0, -1, 0); b.Filter.mesh.MarkChanged(); break;
        }

        Assert.True(batcher.Refresh(All(host)));
        // The replaced mesh is listed in Retired by the refresh that dropped it, and the next
        // refresh, which changes nothing, leaves the list empty. Whoever holds resources for a
        // batch mesh therefore has to read the list after each refresh.
        Assert.Same(before, Assert.Single(batcher.Retired));
        Assert.True(batcher.IsBatched(a));
        int vertices = batcher.Batches.Sum(x => x.Mesh.Vertices.Length);
        switch (change)
        {
            case "swap material":
                Assert.Equal(2, batcher.Batches.Count);
                break;
            case "swap mesh":
                Assert.Equal(4 + 8, vertices);
                break;
            case "edit mesh":
                // The edited corner (0, -1, 0) appears moved by the object's position, 10 along Z.
                Assert.Contains(batcher.Batches[0].Mesh.Vertices, p => p == new Vector3(0, -1, 10));
                break;
            default:
                // Gone from the picture: only a's quad is left.
                Assert.False(batcher.IsBatched(b));
                Assert.Equal(4, vertices);
                // The remaining quad lies at Z 0 and the removed one at Z 10, so a vertex beyond 5
                // could only come from the removed one.
                Assert.DoesNotContain(batcher.Batches[0].Mesh.Vertices, p => p.Z > 5);
                break;
        }
        Assert.False(batcher.Refresh(All(host)));
        Assert.Empty(batcher.Retired);
    }

    [Fact]
    public void A_rebuild_keeps_the_batches_whose_pieces_did_not_change()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var brick = new Material("brick");
        // Despite its name this material keeps the default shading, so the panes are batched like
        // the walls.
        var glass = new Material("window");
        var wall1 = Renderer(rt, "wall1", Quad(), brick);
        var wall2 = Renderer(rt, "wall2", Quad(), brick);
        wall2.Transform.Position = new Vector3(4, 0, 0);
        var pane1 = Renderer(rt, "pane1", Quad(), glass);
        var pane2 = Renderer(rt, "pane2", Quad(), glass);
        pane2.Transform.Position = new Vector3(0, 3, 0);
        host.Step(1);
        var batcher = new StaticBatcher();
        batcher.Refresh(All(host));
        var walls = batcher.Batches.Single(b => ReferenceEquals(b.Material, brick));
        var panes = batcher.Batches.Single(b => ReferenceEquals(b.Material, glass));

        pane2.Enabled = false;
        Assert.True(batcher.Refresh(All(host)));
        // The very same batch object must survive, not merely an equal one, so an untouched
        // material group costs no new merge.
        Assert.Same(walls, batcher.Batches.Single(b => ReferenceEquals(b.Material, brick)));
        Assert.Same(panes.Mesh, Assert.Single(batcher.Retired));
        Assert.Equal(1, batcher.Batches.Single(b => ReferenceEquals(b.Material, glass)).RendererCount);

        // An edited mesh is merged again even though the same renderers are in the group.
        wall1.Filter!.mesh!.Vertices[0] = new Vector3(0, -2, 0);
        wall1.Filter.mesh.MarkChanged();
        Assert.True(batcher.Refresh(All(host)));
        Assert.Same(walls.Mesh, Assert.Single(batcher.Retired));
        Assert.Contains(batcher.Batches.Single(b => ReferenceEquals(b.Material, brick)).Mesh.Vertices, p => p == new Vector3(0, -2, 0));
        _ = (wall2, pane1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_renderer_that_moves_is_drawn_on_its_own_from_then_on(bool moveParent)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var plain = new Material("plain");
        var parent = rt.CreateObject("parent");
        var still = Renderer(rt, "still", Quad(), plain);
        var mover = Renderer(rt, "mover", Quad(), plain, parent: parent);
        host.Step(1);
        var batcher = new StaticBatcher();
        batcher.Refresh(All(host));
        Assert.True(batcher.IsBatched(mover));

        (moveParent ? parent.Transform : mover.Transform).Position = new Vector3(0, 3, 0);
        Assert.True(batcher.Refresh(All(host)));
        Assert.False(batcher.IsBatched(mover));
        Assert.True(batcher.IsBatched(still));

        // Standing still again does not bring it back (and does not rebuild again).
        host.Step(5);
        Assert.False(batcher.Refresh(All(host)));
        Assert.False(batcher.IsBatched(mover));
        // One rebuild for the first refresh and one for the move; standing still adds none.
        Assert.Equal(2, batcher.Rebuilds);
    }

    [Fact]
    public void A_cell_past_the_vertex_limit_splits_into_batches_that_cover_every_renderer()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var plain = new Material("plain");
        // Each mesh holds a little over a third of the vertex limit, so the seven together need
        // more than 7/3 of it and cannot fit in fewer than three batches.
        var big = Quad("big", copies: StaticBatcher.MaxVertices / 4 / 3 + 1);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 7; i++)
        {
            var r = Renderer(rt, "part" + i, big, plain);
            // Depths run from 0 to 12, within one cell, so the split comes from the vertex limit
            // and not from a cell border.
            r.Transform.Position = new Vector3(0, 0, i * 2);
            renderers.Add(r);
        }
        host.Step(1);
        var batcher = new StaticBatcher();
        batcher.Refresh(All(host));
        Assert.True(batcher.Batches.Count >= 3);
        Assert.All(batcher.Batches, b => Assert.True(b.Mesh.Vertices.Length <= StaticBatcher.MaxVertices));
        // The index total matches seven whole meshes, so the split neither loses nor repeats
        // triangles.
        Assert.Equal(7 * big.Indices.Length, batcher.Batches.Sum(b => b.Mesh.Indices.Length));
        Assert.All(renderers, r => Assert.True(batcher.IsBatched(r)));
    }

    [Fact]
    public void A_strip_the_street_long_is_cut_at_the_cell_borders_into_pieces_that_draw_it_as_it_was()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // Ground 30 m wide (a street and a lot on either side) and 100 m long as one quad, its texture tiling every 4 m,
        // its colour fading along and across it; and a small quad inside one cell.
        const float length = 100f, half = 15f;
        // Texture coordinate and colour are both linear in position, so wherever a cut adds a
        // vertex, the interpolated value must equal the formula at that point. Halfway along the
        // centre line, at (0, 0, 50), the coordinate is (3.75, 12.5) and the colour is 0.5 in each
        // channel.
        static Vector2 Uv(Vector3 p) => new((p.X + half) / 4f, p.Z / 4f);
        static Color Shade(Vector3 p) => new(p.Z / length, 1f - p.Z / length, (p.X + half) / (2f * half));
        var corners = new[] { new Vector3(-half, 0, 0), new Vector3(-half, 0, length), new Vector3(half, 0, length), new Vector3(half, 0, 0) };
        var road = new Mesh("road", corners, new[] { 0, 1, 2, 0, 2, 3 }, Enumerable.Repeat(Vector3.UnitY, 4).ToArray(),
            corners.Select(Uv).ToArray(), corners.Select(Shade).ToArray());
        var asphalt = new Material("asphalt");
        Renderer(rt, "road", road, asphalt);
        var patch = Renderer(rt, "patch", Quad(), asphalt);
        patch.Transform.Position = new Vector3(2, 0, 3);
        host.Step(1);

        var batcher = new StaticBatcher();
        batcher.Refresh(All(host));
        // Three columns of cells across (the street's, x −8.5..8.5, and one on either side), seven cells along.
        Assert.Equal(3 * 7, batcher.Batches.Count);
        double area = 0;
        foreach (var b in batcher.Batches)
        {
            var m = b.Mesh;
            AssertInOneCell(m);
            for (int v = 0; v < m.Vertices.Length; v++)
            {
                var p = m.Vertices[v];
                if (p.Z == 3f) continue; // the small quad
                Assert.True(Vector2.Distance(Uv(p), m.Uvs[v]) < 1e-4f, $"{m.Name}: texture coordinate {m.Uvs[v]} at {p}");
                var c = m.Colors![v];
                var want = Shade(p);
                Assert.True(MathF.Abs(c.R - want.R) + MathF.Abs(c.G - want.G) + MathF.Abs(c.B - want.B) < 1e-4f, $"{m.Name}: colour {c} at {p}");
                Assert.Equal(Vector3.UnitY, m.Normals[v]);
            }
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var (a, e, f) = (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
                var cross = Vector3.Cross(e - a, f - a);
                // Picks out the road's triangles: it lies flat at height 0, while both triangles
                // of the small quad include its corner at height 1.
                if (a.Y == 0f && e.Y == 0f && f.Y == 0f)
                {
                    // Still facing up as the road did (the same winding), and the pieces add up to the road: no gap, no overlap.
                    Assert.True(cross.Y > -1e-4f, $"{m.Name}: a piece turned over");
                    area += cross.Length() / 2f;
                }
            }
        }
        // The whole road is 30 by 100, so the pieces must add up to 3000.
        Assert.Equal(2.0 * half * length, area, 2);
        // The small quad is drawn whole from the one cell it lies in, its four corners shared by its two triangles as
        // before, white as it has no colours of its own.
        var held = Assert.Single(batcher.Batches, b => b.Mesh.Vertices.Any(p => p.Y > 0.5f)).Mesh;
        // The quad faces along Z, so its four corners share Z 3, a depth where the road has no
        // vertex. More than four here would mean that its triangles no longer share corners.
        var own = Enumerable.Range(0, held.Vertices.Length).Where(v => held.Vertices[v].Z == 3f).ToArray();
        Assert.Equal(4, own.Length);
        Assert.All(own, v => Assert.Equal(Color.White, held.Colors![v]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_demo_street_merges_its_scenery_and_leaves_people_and_cars_alone(bool night)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        GameStartup.Install(rt);
        rt.Scenes.LoadScene(night ? DemoStreet.NightScene : DemoStreet.DayScene);
        host.Step(2);
        var all = All(host).ToArray();
        var batcher = new StaticBatcher();
        batcher.Refresh(all);
        // The closing slash matters: "/street/" does not match a path under "/street_furniture/".
        static bool Under(MeshRenderer r, string root) => r.Owner.Path.StartsWith("/" + root + "/", StringComparison.Ordinal);
        foreach (var r in all)
        {
            // Street furniture counts as scenery except for what lies under its props, which must
            // not be marked static.
            bool scenery = Under(r, "street") || Under(r, "buildings") || (Under(r, "street_furniture") && !Under(r, "street_furniture/props"));
            Assert.True(scenery == r.isStatic, $"{r.Owner.Path}: static {r.isStatic}");
            if (Under(r, "people") || Under(r, "cars")) Assert.False(batcher.IsBatched(r), r.Owner.Path);
        }
        // The lower bound guards against a batcher that passes the other checks by merging hardly
        // anything.
        Assert.InRange(batcher.MergedCount, 200, all.Length);
        Assert.All(batcher.Batches, b => AssertInOneCell(b.Mesh));
        host.Step(30);
        Assert.False(batcher.Refresh(All(host)), "nothing static moves in the demo street");
    }

    [Fact]
    public void Where_no_lamp_shines_the_cells_are_longer_and_a_lamp_lit_later_cuts_them_again()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // The road spans X from -5 to 5, inside the middle column, so the number of batches is
        // just the number of cells along its 96 metres.
        var corners = new[] { new Vector3(-5, 0, 0), new Vector3(-5, 0, 96), new Vector3(5, 0, 96), new Vector3(5, 0, 0) };
        var road = new Mesh("road", corners, new[] { 0, 1, 2, 0, 2, 3 }, Enumerable.Repeat(Vector3.UnitY, 4).ToArray());
        Renderer(rt, "road", road, new Material("asphalt"));
        host.Step(1);
        var batcher = new StaticBatcher();
        Assert.True(batcher.Refresh(All(host), lit: false));
        Assert.Equal(96 / (int)StaticBatcher.UnlitCellSize, batcher.Batches.Count);
        Assert.All(batcher.Batches, b => AssertInOneCell(b.Mesh, StaticBatcher.UnlitCellSize));
        // Copied out before the next refresh, so the old meshes can be compared with the retired
        // ones afterwards.
        var unlit = batcher.Batches.Select(b => b.Mesh).ToArray();
        Assert.False(batcher.Refresh(All(host), lit: false));

        // Nothing in the scene has changed; the lit flag alone forces the rebuild, and each of the
        // longer pieces is retired.
        Assert.True(batcher.Refresh(All(host), lit: true));
        Assert.Equal(96 / (int)StaticBatcher.CellSize, batcher.Batches.Count);
        Assert.All(batcher.Batches, b => AssertInOneCell(b.Mesh));
        Assert.Equal(unlit, batcher.Retired);
    }

    /// <summary>The mesh lies within one ground cell of the batcher's grid.</summary>
    private static void AssertInOneCell(Mesh m, float along = StaticBatcher.CellSize)
    {
        const float across = StaticBatcher.CellWidth, slack = 1e-3f;
        var centre = (m.BoundsMin + m.BoundsMax) / 2f;
        // The cell is chosen by the middle of the mesh's bounds. Columns are centred on X 0 while
        // cells along Z start at 0, hence the half-width shift for X only. With columns 17 wide, a
        // centre at X 11.75 gives floor(20.25 / 17) = 1 and a cell that starts at 8.5.
        float x0 = MathF.Floor((centre.X + across / 2f) / across) * across - across / 2f, z0 = MathF.Floor(centre.Z / along) * along;
        // The slack allows for rounding where a cut falls exactly on a border.
        Assert.True(m.BoundsMin.X >= x0 - slack && m.BoundsMax.X <= x0 + across + slack, $"{m.Name} spills out of its cell across X");
        Assert.True(m.BoundsMin.Z >= z0 - slack && m.BoundsMax.Z <= z0 + along + slack, $"{m.Name} spills out of its cell along Z");
    }

    /// <summary>
    /// Compares by distance, since merged values have been through matrix arithmetic and need not
    /// match to the last bit.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
