/*
 * Covers what a renderer draws with and what the render world lists, plus the lamp and fog
 * formulas. Character and Quad build small mesh objects that start on one shared material. The
 * material tests then write through Material and read back through DrawMaterial, to see which
 * renderers got a copy of their own. The render world test enables, disables and destroys objects
 * and reads the lists after each change, while the formula tests need no host.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// Assigning SharedMaterial makes no copy, so renderers built with the same material really do
    /// draw with one instance.
    /// </summary>
    private static MeshRenderer Character(GameRuntime runtime, string name, Material shared, Mesh mesh, SceneObject? parent = null)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.AddComponent<MeshFilter>().mesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    /// <summary>
    /// Each call returns a new mesh, so two quads of the same name are still different objects when
    /// compared with Assert.Same.
    /// </summary>
    private static Mesh Quad(string name) =>
        new(name, new[] { Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX }, new[] { 0, 1, 2, 0, 2, 3 });

    [Fact]
    public void Changing_one_renderers_material_leaves_others_that_shared_it_alone()
    {
        using var host = new HeadlessHost();
        var atlas = new Texture("faces", 2, 2, new byte[16]);
        var shared = new Material("bandit") { MainTexture = atlas };
        var a = Character(host.Runtime, "bandit_a", shared, Quad("body"));
        var b = Character(host.Runtime, "bandit_b", shared, Quad("body"));

        // Reading Material gives the renderer its own copy of the shared material, and the write
        // goes to that copy. DrawMaterial returns whatever is drawn with and makes no copy, so the
        // checks below use it.
        a.Material!.MainTextureOffset = new Vector2(0, 0.5f);
        a.Color = Color.Red;

        Assert.Equal(new Vector2(0, 0.5f), a.DrawMaterial!.MainTextureOffset);
        Assert.Equal(Color.Red, a.DrawMaterial.Color);
        // The copy is shallow: the texture is still the same object, only the material's own
        // values are separate.
        Assert.Same(atlas, a.DrawMaterial.MainTexture);
        Assert.Same(shared, b.DrawMaterial);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal(Color.White, shared.Color);
        Assert.False(b.HasOwnMaterial);

        // A material swap on b (the burnt body) still leaves a's copy and the shared one alone.
        var burnt = new Material("burnt") { Color = Color.Black };
        b.Material = burnt;
        b.Material!.MainTextureOffset = new Vector2(0.5f, 0);
        // Assigning a material does not hand it over for editing: the offset written through
        // b.Material went to a copy, and burnt keeps its zero offset.
        Assert.Equal(Vector2.Zero, burnt.MainTextureOffset);
        Assert.Equal(Color.Black, b.DrawMaterial!.Color);
        Assert.Equal(new Vector2(0, 0.5f), a.DrawMaterial.MainTextureOffset);
    }

    [Fact]
    public void Copies_of_a_template_start_from_its_material_and_do_not_share_their_changes()
    {
        using var host = new HeadlessHost();
        var shared = new Material("clothes");
        var template = SceneObject.CreateTemplate("bandit");
        template.AddComponent<MeshFilter>().mesh = Quad("body");
        template.AddComponent<MeshRenderer>().SharedMaterial = shared;

        var one = host.Runtime.Instantiate(template).GetComponent<MeshRenderer>()!;
        var two = host.Runtime.Instantiate(template).GetComponent<MeshRenderer>()!;
        one.Material!.MainTextureOffset = new Vector2(0, 0.5f);
        // Copying an object whose renderer already has its own material takes that material's
        // values as they are now, here the offset (0, 0.5).
        var three = host.Runtime.Instantiate(one.Owner).GetComponent<MeshRenderer>()!;
        three.Material!.Color = Color.Blue;
        // Changed after the third object was made, so three must keep (0, 0.5); its blue colour
        // must likewise not reach this one.
        one.Material.MainTextureOffset = new Vector2(0.5f, 0.5f);

        Assert.Same(shared, two.DrawMaterial);
        Assert.Equal(new Vector2(0, 0.5f), three.DrawMaterial!.MainTextureOffset);
        Assert.Equal(Color.White, one.DrawMaterial!.Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void The_render_world_lists_what_is_enabled_and_follows_swaps_and_removals()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var shared = new Material("car");
        var car = Character(host.Runtime, "car", shared, Quad("body"));
        // The wheel is a child of the car, so deactivating the car's object takes both renderers
        // off the list.
        var wheel = Character(host.Runtime, "wheel", shared, Quad("wheel"), car.Owner);
        var lamp = host.Runtime.CreateObject("lamp").AddComponent<PointLight>();
        var text = host.Runtime.CreateObject("textDamage").AddComponent<WorldText>();
        var lighting = host.Runtime.CreateObject("light").AddComponent<SceneLighting>();
        lighting.night = true;

        Assert.Equal(2, world.Renderers.Length);
        Assert.Equal(new[] { lamp }, world.Lights.ToArray());
        Assert.Equal(new[] { text }, world.WorldTexts.ToArray());
        Assert.Same(lighting, world.Lighting);

        var crash = Quad("crash");
        car.Filter!.mesh = crash;
        // The mesh is reached through the listed renderer's filter, so a swap shows without the
        // renderer being listed again.
        Assert.Same(crash, world.Renderers.ToArray().Single(r => r == car).Filter!.mesh);

        car.Owner.SetActive(false);
        Assert.Empty(world.Renderers.ToArray());
        car.Owner.SetActive(true);
        // Disabling one component removes just that renderer; its active parent stays listed.
        wheel.Enabled = false;
        Assert.Equal(new[] { car }, world.Renderers.ToArray());
        host.Runtime.Destroy(car.Owner);
        host.Runtime.Destroy(lighting.Owner);
        // The lists are checked only after a step, so a removal need not be immediate.
        host.Step();
        Assert.Empty(world.Renderers.ToArray());
        // With no lighting component left, Lighting is still not null and reads as day.
        Assert.False(world.Lighting.night);
    }

    /// <summary>
    /// The expected values follow (1 - distance / range) squared: at 5 of 10 that is 0.5 * 0.5 =
    /// 0.25. Past the range the result must stay 0, where the bare square would rise again, to 0.04
    /// at 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.25f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void Lamps_fade_out_at_their_range(float distance, float expected)
    {
        var lamp = new PointLight { range = 10f, intensity = 1f };
        Assert.Equal(expected, lamp.Attenuation(distance), 4);
    }

    /// <summary>
    /// Linear fog is the share of the way from start to end, so 140 gives (140 - 30) / (250 - 30) =
    /// 0.5. Closer than the start or beyond the end it is held at 0 or 1, and with no fog mode
    /// distance has no effect.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 30f, 0f)]
    [InlineData(FogMode.Linear, 140f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.None, 400f, 0f)]
    public void Fog_thickens_between_its_distances(FogMode mode, float distance, float expected)
    {
        var lighting = new SceneLighting { fogMode = mode, fogStart = 30f, fogEnd = 250f };
        Assert.Equal(expected, lighting.FogFactor(distance), 4);
    }
}
