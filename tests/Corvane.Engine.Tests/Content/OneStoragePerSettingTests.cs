/*
 * Drives a table of settings through one theory, which loads a small probe scene three times for
 * each row. Load writes a template and a scene that uses it, with or without the setting's key,
 * and steps the scene once. The row's Takes function then judges the effect through physics
 * queries, body motion or the render world, not by reading the property back. Takes may run twice
 * on one probe, so the helpers below have to work again after their own earlier call.
 */
using System.Numerics;
using Corvane.Engine.Hosting;
using Corvane.Engine.Tests.PhysicsTests;

namespace Corvane.Engine.Tests.Content;

/// <summary>
/// Every engine setting that documents name in lower camel case and code reaches through a PascalCase
/// property has one storage: a value set by a document, by code at run time, or carried by a copy is the one
/// that takes effect. Each row observes the setting's effect (a ray, a fall, a push, what is drawn), checks
/// the effect is absent without it, and then sets it the three ways.
/// </summary>
public sealed class OneStoragePerSettingTests : IDisposable
{
    /// <summary>
    /// The render check compares by reference, so the document, the code path and the assertion all
    /// have to use this one instance.
    /// </summary>
    private static readonly Material Red = new("red");
    /// <summary>
    /// A flat 4 by 4 square at height 0, wound so that its normals point up toward the falling ray.
    /// It reaches x = 2, so the MeshCollider.mesh row hits it at x = 1.5.
    /// </summary>
    private static readonly Mesh Plate = new("plate",
        [new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2)], [0, 2, 1, 0, 3, 2]);
    // Two small pyramids three units apart: their triangles leave the gap open, their hull spans it.
    private static readonly Mesh Gap = new("gap",
        [new(-3, 0, -0.5f), new(-2, 0, -0.5f), new(-2.5f, 0, 0.5f), new(-2.5f, 1, 0), new(2, 0, -0.5f), new(3, 0, -0.5f), new(2.5f, 0, 0.5f), new(2.5f, 1, 0)],
        [0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0, 4, 5, 6, 4, 7, 5, 5, 7, 6, 6, 7, 4]);

    private readonly ContentFolder _content = new();

    public OneStoragePerSettingTests()
    {
        // Each resolver returns null for a path it does not know. The paths must match the
        // resource values used in the rows.
        _content.Store.Register(path => path == "materials/red" ? Red : null);
        _content.Store.Register(path => path switch { "meshes/plate" => Plate, "meshes/gap" => Gap, _ => null });
    }

    public void Dispose() => _content.Dispose();

    /// <summary>One setting: the probe's components (the first is the one set), the document's key and value,
    /// the same setting made in code, and the effect it has.</summary>
    public sealed record Setting(string Name, string Components, string Key, string Value,
        Action<SceneObject> SetInCode, Func<SceneObject, HeadlessHost, bool> Takes)
    {
        /// <summary>
        /// Keeps the test name short, where a record would otherwise print every member.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Values are chosen so that the effect is clear with the setting and absent without it. A box
    /// of size 5 reaches x = 2.5, so the ray at x = 2 hits, and a capsule of height 8 reaches y =
    /// 4, so the ray at 3.5 hits. The sun direction [0, -3, 0] also shows that the render world
    /// receives a vector of length 1. In rows with two components, the one that owns the setting
    /// must come first, because Load inserts the key there.
    /// </summary>
    public static TheoryData<Setting> Settings() => new()
    {
        new("RigidBody.mass", """{ "type": "RigidBody", "useGravity": false }, { "type": "BoxCollider" }""", "mass", "4",
            o => Body(o).Mass = 4, (o, _) => VelocityChangeOfPush(o) is > 0.24f and < 0.26f),
        new("RigidBody.isKinematic", """{ "type": "RigidBody" }, { "type": "BoxCollider" }""", "isKinematic", "true",
            o => Body(o).IsKinematic = true, (o, s) => StaysPut(o, s)),
        new("RigidBody.useGravity", """{ "type": "RigidBody" }, { "type": "BoxCollider" }""", "useGravity", "false",
            o => Body(o).UseGravity = false, (o, s) => KeepsItsSpeed(o, s)),
        new("RigidBody.drag", """{ "type": "RigidBody", "useGravity": false }, { "type": "BoxCollider" }""", "drag", "20",
            o => Body(o).Drag = 20, (o, s) => SlowsDown(o, s, spin: false)),
        new("RigidBody.angularDrag", """{ "type": "RigidBody", "useGravity": false }, { "type": "BoxCollider" }""", "angularDrag", "20",
            o => Body(o).AngularDrag = 20, (o, s) => SlowsDown(o, s, spin: true)),
        new("RigidBody.continuousCollision", """{ "type": "RigidBody", "useGravity": false }, { "type": "BoxCollider", "size": [0.2, 0.2, 0.2] }""",
            "continuousCollision", "true", o => Body(o).ContinuousCollision = true, (o, s) => StopsAtAThinWall(o, s)),
        new("Collider.isTrigger", """{ "type": "BoxCollider" }""", "isTrigger", "true",
            o => o.GetComponent<BoxCollider>()!.IsTrigger = true,
            (o, s) => HitDown(s, 0f, TriggerQuery.Collide) && !HitDown(s, 0f, TriggerQuery.Ignore)),
        new("BoxCollider.center", """{ "type": "BoxCollider" }""", "center", "[3, 0, 0]",
            o => o.GetComponent<BoxCollider>()!.Center = new Vector3(3, 0, 0), (_, s) => HitDown(s, 3f)),
        new("BoxCollider.size", """{ "type": "BoxCollider" }""", "size", "[5, 1, 5]",
            o => o.GetComponent<BoxCollider>()!.Size = new Vector3(5, 1, 5), (_, s) => HitDown(s, 2f)),
        new("SphereCollider.center", """{ "type": "SphereCollider" }""", "center", "[3, 0, 0]",
            o => o.GetComponent<SphereCollider>()!.Center = new Vector3(3, 0, 0), (_, s) => HitDown(s, 3f)),
        new("SphereCollider.radius", """{ "type": "SphereCollider" }""", "radius", "2.5",
            o => o.GetComponent<SphereCollider>()!.Radius = 2.5f, (_, s) => HitDown(s, 2f)),
        new("CapsuleCollider.center", """{ "type": "CapsuleCollider" }""", "center", "[3, 0, 0]",
            o => o.GetComponent<CapsuleCollider>()!.Center = new Vector3(3, 0, 0), (_, s) => HitDown(s, 3f)),
        new("CapsuleCollider.radius", """{ "type": "CapsuleCollider" }""", "radius", "2",
            o => o.GetComponent<CapsuleCollider>()!.Radius = 2f, (_, s) => HitDown(s, 1.5f)),
        new("CapsuleCollider.height", """{ "type": "CapsuleCollider" }""", "height", "8",
            o => o.GetComponent<CapsuleCollider>()!.Height = 8f, (_, s) => HitAcross(s, 3.5f)),
        new("CapsuleCollider.direction", """{ "type": "CapsuleCollider" }""", "direction", "0",
            o => o.GetComponent<CapsuleCollider>()!.Direction = 0, (_, s) => HitDown(s, 0.8f)),
        new("MeshCollider.mesh", """{ "type": "MeshCollider" }""", "mesh", """{ "resource": "meshes/plate" }""",
            o => o.GetComponent<MeshCollider>()!.Mesh = Plate, (_, s) => HitDown(s, 1.5f)),
        new("MeshCollider.convex", """{ "type": "MeshCollider", "mesh": { "resource": "meshes/gap" } }""", "convex", "true",
            o => o.GetComponent<MeshCollider>()!.Convex = true, (_, s) => HitDown(s, 0f)),
        new("MeshRenderer.sharedMaterial", """{ "type": "MeshRenderer" }""", "sharedMaterial", """{ "resource": "materials/red" }""",
            o => SwapSharedAfterOwnCopy(o.GetComponent<MeshRenderer>()!),
            (o, s) => Drawn(o, s) is { } r && ReferenceEquals(r.DrawMaterial, Red)),
        new("Image.fillAmount", """{ "type": "Image", "fillMethod": "Horizontal" }""", "fillAmount", "0.25",
            o => o.GetComponent<Image>()!.FillAmount = 0.25f, (o, _) => DrawnShare(o.GetComponent<Image>()!) is > 0.24f and < 0.26f),
        new("WorldText.text", """{ "type": "WorldText" }""", "text", "\"42\"",
            o => o.GetComponent<WorldText>()!.Text = "42", (o, s) => DrawnText(o, s) == "42"),
        new("SceneLighting.sunDirection", """{ "type": "SceneLighting" }""", "sunDirection", "[0, -3, 0]",
            o => o.GetComponent<SceneLighting>()!.SunDirection = new Vector3(0, -3, 0),
            (_, s) => Vector3.Distance(RenderWorld.Of(s.Runtime).Lighting.SunDirection, -Vector3.UnitY) < 1e-4f),
    };

    /// <summary>
    /// The three blocks use separate scenes, so a setting made in one cannot leak into the next.
    /// The second block first proves that the effect is absent, as otherwise a check that is always
    /// true would pass all three.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_takes_effect_from_the_document_from_code_and_in_a_copy(Setting setting)
    {
        using (var scene = Load(setting, withSetting: true))
            Assert.True(setting.Takes(Probe(scene), scene.Host), $"{setting.Name} set by the document");

        using (var scene = Load(setting, withSetting: false))
        {
            var probe = Probe(scene);
            Assert.False(setting.Takes(probe, scene.Host), $"{setting.Name}: the effect shows without the setting");
            // The probe has already been loaded, stepped and tested here, so the setter must take
            // effect on a component that is in use, not just on a fresh one.
            setting.SetInCode(probe);
            Assert.True(setting.Takes(probe, scene.Host), $"{setting.Name} set by code at run time");
        }

        using (var scene = Load(setting, withSetting: false))
        {
            var original = Probe(scene);
            // The setting is made before copying, so the copy can only get it from the original's
            // state.
            setting.SetInCode(original);
            var copy = scene.Runtime.Instantiate(original);
            // The copy starts where the original stands. Left active, the original could answer
            // the rays and hide a copy that lost the setting.
            original.SetActive(false);
            scene.Step();
            Assert.True(setting.Takes(copy, scene.Host), $"{setting.Name} carried by a copy");
        }
    }

    /// <summary>
    /// Returns a scene that has been stepped once and that the caller must dispose. Its probe comes
    /// from a template, so the setting has to pass through template reading and instantiation as
    /// well.
    /// </summary>
    private PhysicsScene Load(Setting setting, bool withSetting)
    {
        string components = setting.Components;
        if (withSetting)
        {
            // The 9 is the length of the searched text, so the inner sum is the start of the type
            // name, and the result lies just past its closing quote. For BoxCollider.size, {
            // "type": "BoxCollider" } becomes { "type": "BoxCollider", "size": [5, 1, 5] }. Only
            // the first component is changed, and its type must be spelled with exactly one space
            // after the colon.
            int afterType = components.IndexOf('"', components.IndexOf("\"type\": \"", StringComparison.Ordinal) + 9) + 1;
            components = components[..afterType] + $", \"{setting.Key}\": {setting.Value}" + components[afterType..];
        }
        string template = withSetting ? "probe_set" : "probe_plain"; // the library keeps templates it has read
        // With two dollar signs, double braces insert a value and single braces stay plain JSON.
        _content.Write($"templates/{template}.json", $$"""{ "name": "probe", "components": [ {{components}} ] }""");
        _content.Write($"scenes/{template}.json", $$"""{ "scene": "{{template}}", "objects": [ { "name": "probe", "template": "{{template}}" } ] }""");
        var scene = new PhysicsScene();
        // The source must be set before LoadScene, which asks for the scene by the name just
        // written.
        scene.Runtime.Scenes.Source = new ContentSceneSource(_content.Library);
        scene.Runtime.Scenes.LoadScene(template);
        scene.Step();
        return scene;
    }

    private static SceneObject Probe(PhysicsScene scene) => scene.Runtime.Find("probe")!;

    private static RigidBody Body(SceneObject o) => o.GetComponent<RigidBody>()!;

    // Fired at 300 m/s, the box crosses five metres between two substeps: only a swept body meets the thin wall.
    private static bool StopsAtAThinWall(SceneObject o, HeadlessHost scene)
    {
        // A second call on the same scene finds the wall made by the first and moves it, so walls
        // do not pile up.
        var wall = scene.Runtime.Find("thin_wall") ?? scene.Runtime.CreateObject("thin_wall");
        wall.Transform.Position = o.Transform.Position + new Vector3(4f, 0f, 0f);
        (wall.GetComponent<BoxCollider>() ?? wall.AddComponent<BoxCollider>()).Size = new Vector3(0.05f, 4f, 4f);
        Body(o).Velocity = new Vector3(300f, 0f, 0f);
        var start = o.Transform.Position.X;
        scene.Step(3);
        // The wall stands 4 metres ahead. A body that passed through is beyond that point after
        // three steps, and one that was stopped is short of it.
        bool stopped = o.Transform.Position.X < start + 4f;
        // Speed and X are put back, and a step is run, so that the next call again starts in front
        // of the wall.
        Body(o).Velocity = Vector3.Zero;
        o.Transform.Position = new Vector3(start, o.Transform.Position.Y, o.Transform.Position.Z);
        scene.Step();
        return stopped;
    }

    /// <summary>
    /// Casts straight down at z = 0 from height 10 to height -10, so a hit means some collider
    /// covers that x. The trigger row calls it twice, since a trigger must be found with Collide
    /// and passed over with Ignore.
    /// </summary>
    private static bool HitDown(HeadlessHost scene, float x, TriggerQuery triggers = TriggerQuery.Collide) =>
        PhysicsWorld.Of(scene.Runtime).RayCast(new Vector3(x, 10, 0), -Vector3.UnitY, out _, 20f, Physics.AllLayers, triggers);

    /// <summary>
    /// Casts along X at height y, which tests how tall a shape is where HitDown tests how wide it
    /// is.
    /// </summary>
    private static bool HitAcross(HeadlessHost scene, float y) =>
        PhysicsWorld.Of(scene.Runtime).RayCast(new Vector3(-10, y, 0), Vector3.UnitX, out _, 20f, Physics.AllLayers, TriggerQuery.Collide);

    /// <summary>
    /// An impulse of 1 changes speed by 1 / mass, so a mass of 4 gives 0.25. The difference is
    /// taken because an earlier call leaves the body moving.
    /// </summary>
    private static float VelocityChangeOfPush(SceneObject o)
    {
        var body = Body(o);
        float before = body.Velocity.X;
        body.AddImpulse(Vector3.UnitX);
        return body.Velocity.X - before;
    }

    /// <summary>
    /// A body under gravity falls during these ten steps, so only one that ignores it and has no
    /// speed of its own stays within the tolerance.
    /// </summary>
    private static bool StaysPut(SceneObject o, HeadlessHost scene)
    {
        var before = o.Transform.Position;
        scene.Step(10);
        return Vector3.Distance(before, o.Transform.Position) < 1e-4f;
    }

    /// <summary>
    /// Velocity is compared instead of position, because in the run-time case the body has already
    /// been falling when gravity is switched off and goes on moving at that speed.
    /// </summary>
    private static bool KeepsItsSpeed(SceneObject o, HeadlessHost scene)
    {
        scene.Step(); // Jitter2 has already given this step's pull of gravity
        var before = Body(o).Velocity;
        scene.Step(10);
        return Vector3.Distance(before, Body(o).Velocity) < 1e-3f;
    }

    /// <summary>
    /// Starts at speed 1 on each call, so earlier calls do not matter, and asks whether less than
    /// half is left after five steps. The spin flag selects turning for angularDrag and sliding for
    /// drag.
    /// </summary>
    private static bool SlowsDown(SceneObject o, HeadlessHost scene, bool spin)
    {
        var body = Body(o);
        if (spin) body.AngularVelocity = Vector3.UnitY;
        else body.Velocity = Vector3.UnitX;
        scene.Step(5);
        return (spin ? body.AngularVelocity.Y : body.Velocity.X) < 0.5f;
    }

    private static void SwapSharedAfterOwnCopy(MeshRenderer renderer)
    {
        _ = renderer.Material; // the renderer makes its own copy first: a shared swap must still show
        renderer.SharedMaterial = Red;
    }

    /// <summary>
    /// Matching by owner matters in the copy case, where the original and the copy both carry the
    /// material Red. Null means the object is not in the render list, which the row counts as no
    /// effect.
    /// </summary>
    private static MeshRenderer? Drawn(SceneObject o, HeadlessHost scene)
    {
        foreach (var r in RenderWorld.Of(scene.Runtime).Renderers)
            if (ReferenceEquals(r.Owner, o)) return r;
        return null;
    }

    /// <summary>
    /// The width of the texture area that is drawn serves as the filled share: a fillAmount of 0.25
    /// with a horizontal fill should give about 0.25.
    /// </summary>
    private static float DrawnShare(Image image)
    {
        image.GetDrawRects(out _, out var uv);
        return uv.Width;
    }

    /// <summary>
    /// Reads the text from the render world's list, so a value stored on the component but not
    /// reaching that list is not counted. Null never equals the expected 42.
    /// </summary>
    private static string? DrawnText(SceneObject o, HeadlessHost scene)
    {
        foreach (var t in RenderWorld.Of(scene.Runtime).WorldTexts)
            if (ReferenceEquals(t.Owner, o)) return t.Text;
        return null;
    }
}
