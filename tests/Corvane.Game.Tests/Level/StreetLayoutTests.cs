using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Art;

namespace Corvane.Game.Tests.Level;

/// <summary>A street is data: a broken entry is refused by the validator with its field named.</summary>
public class StreetLayoutTests
{
    [Theory]
    [InlineData("\"leftSide\": [\"castle\"]", "StreetLayout.leftSide[0]", "unknown lot kind 'castle'")]
    [InlineData("\"rightSide\": [\"shop\", \"building 16\"]", "StreetLayout.rightSide[1]", "a building needs its number")]
    [InlineData("\"farEnd\": [\"alley 3\"]", "StreetLayout.farEnd[0]", "the ends take buildings only")]
    [InlineData("\"parkedCars\": [\"sedan_black middle 10\"]", "StreetLayout.parkedCars[0]", "side must be left or right")]
    [InlineData("\"props\": [\"crane 1 two\"]", "StreetLayout.props[0]", "'two' is not a number")]
    [InlineData("\"length\": 5", "StreetLayout.length", "outside 20 to 400")]
    public void A_broken_street_entry_is_reported_with_its_field(string field, string where, string message)
    {
        var root = Directory.CreateTempSubdirectory("corvane-street-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "scenes"));
            var file = Path.Combine(root.FullName, "scenes", "street_test.json");
            File.WriteAllText(file, "{ \"scene\": \"street_test\", \"objects\": [ { \"name\": \"street\", \"components\": [ { \"type\": \"StreetLayout\", " + field + " } ] } ] }");
            var output = new StringWriter();
            Assert.Equal(1, GameContent.Validate(new[] { file }, output, root.FullName));
            var text = output.ToString();
            Assert.Contains(where, text);
            Assert.Contains(message, text);
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void A_sound_street_passes_the_validator()
    {
        var root = Directory.CreateTempSubdirectory("corvane-street-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "scenes"));
            var file = Path.Combine(root.FullName, "scenes", "street_test.json");
            File.WriteAllText(file, "{ \"scene\": \"street_test\", \"objects\": [ { \"name\": \"street\", \"components\": [ { \"type\": \"StreetLayout\", "
                + "\"leftSide\": [\"bank +roof\", \"alley 3\", \"building 4 +escape\"], \"rightSide\": [\"quay 30\"], \"farEnd\": [\"warehouse +tower\"], "
                + "\"parkedCars\": [\"truck_green left 20\"], \"props\": [\"platform 0 40 180\", \"crate 6 12 0 0.15\"] } ] } ] }");
            var output = new StringWriter();
            Assert.Equal(0, GameContent.Validate(new[] { file }, output, root.FullName));
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void A_street_builds_its_lots_to_the_far_end_with_walkable_roofs_landings_and_quay()
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        // Set up while inactive: the street builds itself when its object first comes alive.
        var holder = host.Runtime.CreateObject("street");
        holder.SetActive(false);
        var street = holder.AddComponent<StreetLayout>();
        street.length = 60;
        street.leftSide = new[] { "building 3 +roof", "building 4 +escape" };
        street.rightSide = new[] { "quay 30" };
        street.timeOfDay = StreetLayout.dayTime.night;
        holder.SetActive(true);
        host.Step();
        var rt = host.Runtime;
        var nav = NavigationSystem.Of(rt);
        var lots = rt.Find("street/lots")!;

        // The left side is filled with city buildings beyond its two lots, up to the far end: the last one stands
        // within a building's width (at most 12.6 m) of it.
        var left = lots.Children.Where(l => l.Name.StartsWith("left_", StringComparison.Ordinal)).ToList();
        Assert.True(left.Count > 2);
        float last = left.Max(l => l.Transform.Position.Z);
        Assert.True(last > 60f - 12.6f, $"the left side stops with a lot at z = {last}");
        // Building 3's roof (11.6 m) is walkable behind its parapet; building 4's top fire-escape landing too.
        Assert.True(nav.IsWalkable(new Vector3(-8.5f - 5f, 11.6f, 6.3f)));
        var landing = lots.FindChild("left_building_1")!.Children.Where(c => c.Name.StartsWith("fire_escape_", StringComparison.Ordinal)).Last();
        Assert.True(nav.IsWalkable(landing.Transform.Position + new Vector3(0.3f, 0.03f, 0)));
        // The quay's apron is walkable at pavement height; the water beyond is not.
        Assert.True(nav.IsWalkable(new Vector3(8.5f + 2f, StreetArt.KerbHeight, 15f)));
        Assert.False(nav.IsWalkable(new Vector3(8.5f + 8f, 0f, 15f)));
        // The parapet is whole stretches of brick and coping across the roof's front, one box stopping shots behind
        // them; by night the stair door behind it throws its light on it.
        var roof = lots.Children.Select(l => l.FindChild("roof")).Single(r => r is not null)!;
        var parapet = roof.FindChild("parapet")!;
        Assert.NotNull(parapet.GetComponent<BoxCollider>());
        var stretches = parapet.Children.Where(c => c.Name == "roof_edge").ToList();
        Assert.True(stretches.Count >= 3);
        Assert.All(stretches, c => Assert.InRange(c.Transform.LocalScale.X, 0.8f, 1.2f));
        Assert.NotNull(roof.FindChild("stair_light")?.GetComponent<PointLight>());
        // By night the lamps glow and light the street, and stars hang over its far end.
        Assert.True(RenderWorld.Of(rt).Lights.Length > 0);
        Assert.True(RenderWorld.Of(rt).Lighting.night);
        Assert.NotNull(rt.Find("street/sky/stars")?.GetComponent<MeshRenderer>());
        Assert.Null(rt.Find("street/sky/clouds"));
        host.Step(30);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_street_dresses_the_same_plan_in_looks_of_its_own_and_lays_its_litter_on_its_surfaces()
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        var holder = host.Runtime.CreateObject("street");
        holder.SetActive(false);
        var street = holder.AddComponent<StreetLayout>();
        street.length = 160;
        street.rails = true;
        street.leftSide = Enumerable.Repeat("building 2", 14).ToArray();
        street.rightSide = Enumerable.Repeat("building 2", 14).ToArray();
        street.timeOfDay = StreetLayout.dayTime.night;
        holder.SetActive(true);
        host.Step();
        var rt = host.Runtime;

        // One plan, many looks: walls differ from house to house, every window of a house shows a room of its own, and
        // by night the lit panes glow.
        var houses = rt.Find("street/lots")!.Children.Where(l => l.Name.Contains("_building_", StringComparison.Ordinal)).ToList();
        Assert.True(houses.Count >= 20);
        string Look(SceneObject house, string part) => house.FindChild(part)!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;
        Assert.True(houses.Select(h => Look(h, "walls")).Distinct().Count() >= 4);
        var glass = houses[0].FindChild("windows")!.GetComponent<MeshFilter>()!.mesh!;
        Assert.True(glass.Uvs.Select(uv => (int)(uv.X * TextureArt.PaneLooks)).Distinct().Count() >= 3);
        Assert.All(houses, h => Assert.NotEqual(ShadingMode.Lit, h.FindChild("windows_lit")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Shading));
        // Dressing changes no shape: every house keeps its plan's block.
        var plan = BuildingArt.PlanOf(2);
        Assert.All(houses, h => Assert.Equal(new Vector3(plan.Width, plan.Height, BuildingArt.Depth), h.GetComponent<BoxCollider>()!.Size));

        // The litter and the stains lie just over the road or the pavement, never under them, over the kerb or off the street.
        float half = street.roadWidth / 2f, outer = StreetArt.PavementOuterFor(half);
        foreach (var part in new[] { "litter", "stains" })
        {
            var mesh = rt.Find("street/ground/" + part)!.GetComponent<MeshFilter>()!.mesh!;
            Assert.True(mesh.TriangleCount > 50, $"{part}: only {mesh.TriangleCount} triangles");
            foreach (var v in mesh.Vertices)
            {
                Assert.InRange(MathF.Abs(v.X), 0f, outer);
                Assert.InRange(v.Z, -0.5f, street.length + 0.5f);
                float ground = MathF.Abs(v.X) < half ? 0f : StreetArt.KerbHeight;
                Assert.False(MathF.Abs(v.X) > half - 0.02f && MathF.Abs(v.X) < half + 0.22f && v.Y > 0.02f, $"{part}: a vertex on the kerb at {v}");
                if (MathF.Abs(v.X) < half - 0.02f || MathF.Abs(v.X) > half + 0.22f) Assert.InRange(v.Y - ground, 0.003f, 0.012f);
            }
        }
        Assert.Empty(host.Log.Errors);
    }
}
