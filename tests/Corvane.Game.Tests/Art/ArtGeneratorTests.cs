/*
 * Checks the generated art as data: templates, meshes and textures that ArtGenerators serves by
 * path from a ResourceStore. Most tests install the generators into a fresh store, load a path and
 * inspect the result without running a scene; those that need world positions or logged errors
 * instantiate the template in a HeadlessHost and step it. Many assertions fix names, tags and
 * nesting depth that other code finds objects by, so renaming or moving a part in the art shows up
 * here.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Art;

namespace Corvane.Game.Tests.Art;

public class ArtGeneratorTests
{
    private static ResourceStore NewStore()
    {
        var store = new ResourceStore();
        ArtGenerators.Install(store);
        return store;
    }

    /// <summary>
    /// The rows come from the generators' own list, so a template added to TemplatePaths is tested
    /// without an edit here.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var p in ArtGenerators.TemplatePaths) data.Add(p);
        return data;
    }

    [Theory]
    [InlineData("characters/bandit", 0.75f)]
    [InlineData("characters/civil_woman", 0.75f)]
    [InlineData("cars/sedan_black", 2.3f)]
    [InlineData("props/barrel", 0.9f)]
    public void People_cars_and_barrels_stand_on_a_soft_shadow_that_nothing_can_hit(string path, float across)
    {
        using var host = new HeadlessHost();
        ArtGenerators.Install(host.Runtime.Resources);
        var obj = host.Runtime.Instantiate(path, new Vector3(3f, 0f, 5f), Quaternion.Identity);
        host.Step();
        var shadow = obj.FindDescendant(ShadowArt.ChildName)!;
        // The object stands at y = 0, so this is the shadow's height over the ground: above it,
        // yet close enough to look flat on it.
        Assert.InRange(shadow.Transform.Position.Y, 0.01f, 0.05f);
        Assert.Equal(across, shadow.Transform.LocalScale.X, 3);
        // With no collider on the shadow, a ray or a blast query has nothing to meet there.
        Assert.Null(shadow.GetComponent<Collider>());
        var renderer = shadow.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShadingMode.Transparent, renderer.SharedMaterial!.Shading);
        Assert.False(renderer.castShadows);
        // Dark in the middle, clear at the rim: it fades out instead of ending at an edge.
        var colours = renderer.Filter!.mesh!.Colors!;
        Assert.Contains(colours, c => c.A > 0.5f);
        Assert.Contains(colours, c => c.A == 0f);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_instantiates_and_its_meshes_face_the_way_their_normals_say(string path)
    {
        using var host = new HeadlessHost();
        ArtGenerators.Install(host.Runtime.Resources);
        var obj = host.Runtime.Instantiate(path, Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        var renderers = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.NotNull(r.SharedMaterial);
            var mesh = r.Filter?.mesh;
            Assert.NotNull(mesh);
            // A mesh of at most 65535 vertices has indices up to 65534, which fit in 16 bits.
            Assert.True(mesh!.Vertices.Length <= ushort.MaxValue, $"{mesh.Name} has {mesh.Vertices.Length} vertices");
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
                // A triangle with almost no area has a cross product near zero, whose direction
                // says nothing about the winding.
                if (face.LengthSquared() < 1e-12f) continue;
                // Clockwise front faces: the winding's normal and the stored normal agree.
                Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f, $"{mesh.Name}: triangle {t / 3} winds against its normal");
                Assert.InRange(mesh.Normals[a].Length(), 0.99f, 1.01f);
            }
        }
        // Read after two steps, so errors logged while instantiating or in the first frames fail
        // the test as well.
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_art_is_the_same_on_every_run()
    {
        // A single store could hand the same object back twice, and comparing it with itself would
        // prove nothing.
        var a = NewStore();
        var b = NewStore();
        // Assert.Equal compares the arrays element by element, so one differing pixel or vertex is
        // enough to fail.
        foreach (var path in new[] { "textures/faces", "textures/brick_red", "textures/clothes_bandit", "textures/signs" })
            Assert.Equal(a.Load<Texture>(path, "test").Pixels, b.Load<Texture>(path, "test").Pixels);
        foreach (var path in new[] { "meshes/buildings/5/trim", "meshes/cars/sedan_black/body", "meshes/characters/man/spine", "meshes/street/road_220" })
        {
            var ma = a.Load<Mesh>(path, "test");
            var mb = b.Load<Mesh>(path, "test");
            Assert.Equal(ma.Vertices, mb.Vertices);
            Assert.Equal(ma.Indices, mb.Indices);
        }
    }

    /// <summary>
    /// Most rows have a known prefix with a bad last part: a number out of range, an unknown paint,
    /// or text where a number belongs. Such a path must give null, not a default model or an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("textures/nothing")]
    [InlineData("meshes/buildings/99/walls")]
    [InlineData("meshes/cars/sedan_pink/body")]
    [InlineData("meshes/street/road_x")]
    [InlineData("characters/dog")]
    [InlineData("cars/bus")]
    [InlineData("props/building_16")]
    public void Unknown_paths_are_not_served(string path)
    {
        var store = NewStore();
        // Each path is asked for as all three types, since a generator for any one of them might
        // wrongly accept it.
        Assert.Null(store.TryLoad<Texture>(path));
        Assert.Null(store.TryLoad<Mesh>(path));
        Assert.Null(store.TryLoad<SceneObject>(path));
    }
}

public class PeopleArtTests
{
    /// <summary>
    /// Returns the stored template itself, not an instance, so what the tests see is its state
    /// before any frame has run.
    /// </summary>
    private static SceneObject Template(string kind)
    {
        var store = new ResourceStore();
        ArtGenerators.Install(store);
        return store.Load<SceneObject>("characters/" + kind, "test");
    }

    [Theory]
    [InlineData("civil_man")]
    [InlineData("civil_woman")]
    [InlineData("bandit")]
    [InlineData("bandit_jacket")]
    [InlineData("bandit_boss")]
    [InlineData("congressman")]
    [InlineData("hero")]
    public void A_person_has_the_bone_tree_with_parts_tagged_human_a_head_a_face_and_a_hat(string kind)
    {
        var root = Template(kind);
        Assert.Equal(kind, root.Name);
        // Each entry is a slash-separated path from the root, such as hips/spine/neck/head, so the
        // nesting is checked along with the names.
        foreach (var bone in PeopleArt.BonePaths)
        {
            var part = root.FindChild(bone);
            Assert.True(part is not null, $"{kind} lacks {bone}");
            Assert.Equal("Human", part!.Tag);
            Assert.NotNull(part.GetComponent<MeshRenderer>());
        }
        var head = root.FindChild("hips/spine/neck/head")!;
        Assert.NotNull(head.FindChild("face")?.GetComponent<MeshRenderer>());
        // Matching on part of the name takes in both a plain "hat" and variants such as
        // "hat_cloche".
        var hats = head.Children.Where(c => c.Name.Contains("hat")).ToList();
        Assert.NotEmpty(hats);
        Assert.All(hats, h => Assert.Equal("Human", h.Tag));
        if (kind == "civil_man")
        {
            // The hat variants a randomizer picks from wait inactive.
            Assert.Equal(PeopleArt.CivilHats.Length, hats.Count);
            Assert.All(hats, h => Assert.False(h.ActiveSelf));
        }
        else if (kind != "civil_woman") Assert.True(head.FindChild("hat")!.ActiveSelf);
    }

    [Theory]
    [InlineData("civil_man", 0f, 0.25f)]
    [InlineData("civil_woman", 0.25f, 0.25f)]
    [InlineData("bandit", 0f, 0f)]
    public void The_face_starts_on_its_kinds_cell_and_the_atlas_holds_distinct_looks_in_the_cells_the_game_uses(string kind, float u, float v)
    {
        var face = Template(kind).FindChild("hips/spine/neck/head/face")!.GetComponent<MeshRenderer>()!;
        // The offset is added to the quad's coordinates, which run from 0 to 0.25. With (0.25,
        // 0.25) the face therefore reads the atlas from 0.25 to 0.5 both ways: second column,
        // second row.
        Assert.Equal(new Vector2(u, v), face.SharedMaterial!.MainTextureOffset);
        // The face quad covers exactly one cell, so an offset picks one look.
        var uvs = face.Filter!.mesh!.Uvs;
        Assert.All(uvs, uv => Assert.InRange(uv.X, 0f, 0.25f));
        Assert.All(uvs, uv => Assert.InRange(uv.Y, 0f, 0.25f));

        var atlas = face.SharedMaterial.MainTexture!;
        // Each pair is the corner of a cell with the smallest u and v, in the same units as the
        // material offset.
        var cells = new[] { (0f, 0.25f), (0.5f, 0.25f), (0.25f, 0.25f), (0.25f, 0.75f), (0.5f, 0.75f), (0.75f, 0f) };
        var signatures = cells.Select(c => CellSignature(atlas, c.Item1, c.Item2)).ToList();
        Assert.Equal(cells.Length, signatures.Distinct().Count());
    }

    /// <summary>
    /// Boils a cell down to a string, so that two cells with equal strings count as the same look.
    /// It samples every sixth pixel, starting four in from the cell's edge. The cell's size is
    /// taken from the width for both directions, which presumes a square atlas.
    /// </summary>
    private static string CellSignature(Texture t, float u, float v)
    {
        int x0 = (int)(u * t.Width), y0 = (int)(v * t.Height), size = t.Width / 4;
        var sb = new System.Text.StringBuilder();
        for (int y = y0 + 4; y < y0 + size; y += 6)
            for (int x = x0 + 4; x < x0 + size; x += 6)
            {
                var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
                // Keeping the top three bits gives one digit from 0 to 7 per channel: 96 and 127
                // both become 3, 128 becomes 4. Slight differences in shade mostly vanish, so
                // cells have to differ plainly to count as distinct.
                sb.Append(r >> 5).Append(g >> 5).Append(b >> 5);
            }
        return sb.ToString();
    }

    [Fact]
    public void The_second_clothes_variant_sits_half_the_atlas_up_and_looks_different()
    {
        var body = Template("civil_man").FindChild("hips/spine")!.GetComponent<MeshRenderer>()!;
        var tex = body.SharedMaterial!.MainTexture!;
        // Every clothes coordinate lies in the lower half, so the offset (0, 0.5) lands in the second outfit.
        Assert.All(body.Filter!.mesh!.Uvs, uv => Assert.InRange(uv.Y, 0f, 0.5f));
        // The two samples are half the texture's height apart, the same shift the offset (0, 0.5)
        // makes. In a texture 256 high they are rows 32 and 160. Only this one spot is compared,
        // so the outfits must differ there.
        var first = tex.GetPixel(tex.Width / 4, tex.Height / 8);
        var second = tex.GetPixel(tex.Width / 4, tex.Height / 8 + tex.Height / 2);
        Assert.NotEqual(first.ToBytes(), second.ToBytes());
    }
}

public class CarAndPropArtTests
{
    private static SceneObject Template(string path)
    {
        var store = new ResourceStore();
        ArtGenerators.Install(store);
        return store.Load<SceneObject>(path, "test");
    }

    [Theory]
    [InlineData("cars/sedan", 4)]
    [InlineData("cars/roadster", 2)]
    [InlineData("cars/truck_yellow", 2)]
    public void A_car_has_the_children_the_car_components_look_up(string path, int doors)
    {
        var car = Template(path);
        Assert.Equal("car", car.Tag);
        // These names and paths are matched as written, odd spellings included; correcting one in
        // the art alone would break the lookup.
        foreach (var name in new[] { "body", "door_L", "door_R", "wheel_FL", "wheel_FR", "wheel_RL", "wheel_RR", "collider/left", "collider/right",
                     "collider/whellColl/FL", "collider/whellColl/FR", "middleBoom", "leftWhileBoom", "rightWhileBoom" })
            Assert.True(car.FindChild(name) is not null, $"{path} lacks {name}");
        // Only direct children count. On a two-door car door_L and door_R already make up the two,
        // which leaves no room for a rear door.
        Assert.Equal(doors, car.Children.Count(c => c.Name.StartsWith("door_")));
        Assert.Equal(doors == 4, car.FindChild("door_LB") is not null && car.FindChild("door_RB") is not null);
        Assert.Contains(car.Children, c => c.Name.Contains("window"));
        // Shot rules find the car three levels above these colliders.
        foreach (var name in new[] { "motor", "leftWheel", "rightWheel" })
        {
            // The three parts hang under different parents, so they are searched for by name
            // through the whole tree.
            var hit = Find(car, name);
            Assert.True(hit is not null, $"{path} lacks {name}");
            // For example motor, hull, collider, car: one level more or less in between and the
            // rule would end at the wrong object.
            Assert.Same(car, hit!.Parent!.Parent!.Parent);
            Assert.Equal("car", hit.Tag);
        }
    }

    [Theory]
    [InlineData("cars/roadster_black")]
    [InlineData("cars/roadster_yellow")]
    public void Nothing_of_an_open_car_hangs_over_a_rider_ducked_on_its_right_hand_side(string path)
    {
        // The drive levels seat the hero's eye at (0.3, 1.9, -0.35) in the car and duck it a unit until the first pull:
        // a lid over the tub, or a seat above that eye, shut him in a dark box.
        var car = Template(path);
        // The eye at 1.9, ducked by one unit.
        const float eyeY = 0.9f;
        foreach (var part in new[] { "body", "door_L", "door_R" })
        {
            var o = car.FindChild(part)!;
            var mesh = o.GetComponent<MeshFilter>()!.mesh!;
            // Vertices are moved by the part's position alone, which holds as long as the parts
            // sit unrotated and unscaled directly under the car.
            var at = o.Transform.LocalPosition;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Vertices[mesh.Indices[t]] + at;
                var b = mesh.Vertices[mesh.Indices[t + 1]] + at;
                var c = mesh.Vertices[mesh.Indices[t + 2]] + at;
                // Only triangles wholly above the eye count as a lid. One with corners at 0.8, 1.2
                // and 1.2 is skipped, so door panels and tub sides that rise past the eye are
                // allowed.
                if (MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) <= eyeY) continue;
                // A grid of points 0.1 apart around the seat at x = 0.3, z = -0.35, leaving the
                // rider some room to each side.
                for (float x = 0.1f; x <= 0.5f; x += 0.1f)
                    for (float z = -0.5f; z <= -0.2f; z += 0.1f)
                        Assert.False(Covers(a, b, c, x, z), $"{path}/{part}: a triangle above the ducked eye covers ({x}, {z})");
            }
        }
        // The street over the door: the door's top stands below 1.25 m.
        Assert.True(car.FindChild("door_L")!.GetComponent<MeshFilter>()!.mesh!.BoundsMax.Y + car.FindChild("door_L")!.Transform.LocalPosition.Y < 1.25f);
    }

    /// <summary>Whether the triangle's footprint on the ground contains (x, z).</summary>
    private static bool Covers(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        // Positive on one side of the line from p to q, negative on the other and zero on it, seen
        // from above.
        static float Side(Vector3 p, Vector3 q, float x, float z) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);
        float d1 = Side(a, b, x, z), d2 = Side(b, c, x, z), d3 = Side(c, a, x, z);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        // Inside, all three signs agree, whichever way the triangle winds; a zero fits either, so
        // the rim counts as covered. For corners (0, 0), (1, 0), (0, 1), the point (0.25, 0.25)
        // gives 0.25, 0.5 and 0.25 and is covered, while (1, 1) gives 1, -1 and 1 and is not.
        return !(negative && positive);
    }

    /// <summary>
    /// Depth first, starting with the object itself; the first match wins, and null means the name
    /// is nowhere in the tree.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (Find(c, name) is { } f) return f;
        return null;
    }

    [Theory]
    [InlineData("sedan")]
    [InlineData("roadster")]
    [InlineData("truck")]
    public void Every_paint_and_the_burnt_look_have_a_full_mesh_set(string style)
    {
        var store = new ResourceStore();
        ArtGenerators.Install(store);
        var parts = new List<string> { "body", "door_L", "door_R", "wheel" };
        if (style == "sedan") parts.AddRange(new[] { "door_LB", "door_RB" });
        // The burnt look is requested like one more paint, so every part needs a burnt mesh under
        // the same naming pattern.
        foreach (var paint in CarArt.Paints.Append("burnt"))
            foreach (var part in parts)
                Assert.NotNull(store.TryLoad<Mesh>($"meshes/cars/{style}_{paint}/{part}"));
        // The roadster has no rear doors, and asking for one must give null, not another door's
        // mesh.
        Assert.Null(store.TryLoad<Mesh>("meshes/cars/roadster_black/door_LB"));
        // Burnt bodies carry no paint colour.
        var burnt = store.Load<Mesh>($"meshes/cars/{style}_burnt/body", "test");
        var painted = store.Load<Mesh>($"meshes/cars/{style}_yellow/body", "test");
        // The paint is held in the mesh's vertex colours, so a burnt body that kept them would
        // still look painted. Yellow stands for all the paints here.
        Assert.NotEqual(painted.Colors, burnt.Colors);
    }

    [Fact]
    public void Barrels_and_bottles_have_a_model_and_an_effect_point()
    {
        var barrel = Template("props/barrel");
        // Blast checks compare this tag as an exact string, so the spelling has to stay.
        Assert.Equal("explosiv", barrel.Tag);
        Assert.NotNull(barrel.FindChild("visualObject")?.GetComponent<MeshRenderer>());
        Assert.NotNull(barrel.FindChild("effect"));
        var bottle = Template("props/bottle");
        // Only part of the name is required, which leaves the art free to add to it.
        Assert.Contains("bottle", bottle.Name);
        Assert.NotNull(bottle.FindChild("visualObject"));
        Assert.NotNull(bottle.FindChild("effect"));
    }

    [Fact]
    public void Windows_have_a_broken_mesh_to_swap_to()
    {
        var store = new ResourceStore();
        ArtGenerators.Install(store);
        Assert.Contains("window", Template("props/window").Name);
        // The broken pane is loaded by its own path, apart from the window template, so it must be
        // served as a mesh in its own right.
        Assert.NotNull(store.TryLoad<Mesh>("meshes/props/window_broken"));
    }
}
