/*
 * Checks how values written in a scene document arrive in the fields of live components. Most
 * tests pass JSON to _content.ReadScene and inspect the returned roots, which stand in document
 * order. The reference test instead loads a scene through a HeadlessHost, because it also depends
 * on when references are set relative to component creation. KindsFixture is the main target, and
 * RouteFixture mostly serves as something to refer to.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Content;

public sealed class ContentValueTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The values are picked so that a wrong conversion shows. For example, 9007199254740993 is
    /// 2^53 + 1, which a double cannot hold, so a reader going through double would yield a
    /// different long. 255 is the largest byte, and the quaternion [0, 0, 0, 2] has length 2, so it
    /// equals identity only once normalised.
    /// </summary>
    private const string EveryKind = """
        // Every kind of value, with comments and trailing commas as authors write them.
        { "scene": "test",
          "objects": [
            { "name": "Routes", "children": [
              { "name": "route_a", "components": [ { "type": "RouteFixture", "loop": true } ] },
              { "name": "route_b", "components": [ { "type": "RouteFixture" } ] },
            ] },
            { "name": "thing", "tag": "Human", "layer": 9, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ {
                "type": "KindsFixture",
                "count": 12, "speed": 2.5, "precise": 0.125, "small": 255, "big": 9007199254740993,
                "flag": true, "label": "hello", "banditMode": "run",
                "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
                "turn": [90, 0, 0], "quat": [0, 0, 0, 2], "spelled": { "euler": [0, 0, 90] },
                "tint": [1, 0.5, 0.25], "hex": "#ff000080",
                "weights": [0.5, 1, 2], "names": ["a", "b"], "modes": ["run", "walk"],
                "maybe": null, "nothing": null,
                "target": { "ref": "/Routes" }, "point": { "ref": "/Routes/route_b" },
                "route": { "ref": "/Routes/route_a" }, "marker": { "ref": "/Routes/route_b" },
                "points": [ { "ref": "/Routes/route_a" }, { "ref": "/Routes/route_b" } ],
                "routes": [ { "ref": "/Routes/route_b" }, { "ref": "/Routes/route_a" } ],
                "asset": { "resource": "assets/barrel" },
                "assets": [ { "resource": "assets/a" }, null ],
                "_hidden": 42,
              } ] },
          ],
        }
        """;

    [Fact]
    public void Every_value_kind_binds_to_its_field()
    {
        var scene = _content.ReadScene(EveryKind);
        // The indexes follow the document: root 0 is Routes with its two children, root 1 is
        // thing. Reordering EveryKind breaks these lookups.
        var thing = scene.Roots[1];
        var routeA = scene.Roots[0].GetChild(0);
        var routeB = scene.Roots[0].GetChild(1);
        var k = thing.GetComponent<KindsFixture>()!;

        Assert.Equal(("thing", "Human", 9), (thing.Name, thing.Tag, thing.Layer));
        Assert.Equal(new Vector3(1, 2, 3), thing.Transform.LocalPosition);
        // Angles are compared with a tolerance, since reading them back from a rotation can leave
        // small rounding differences.
        Assert.Equal(new Vector3(0, 90, 0), thing.Transform.LocalEulerAngles, new VectorNear());
        Assert.Equal(new Vector3(2, 2, 2), thing.Transform.LocalScale);

        Assert.Equal((12, 2.5f, 0.125, (byte)255, 9007199254740993L), (k.count, k.speed, k.precise, k.small, k.big));
        Assert.Equal((true, "hello", KindsFixture.attemptMode.run), (k.flag, k.label, k.banditMode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        // Rotations have three spellings: three numbers are Euler angles in degrees, four numbers
        // are a quaternion, and an object with an euler key names the form outright.
        Assert.Equal(EulerMath.FromEuler(90, 0, 0), k.turn);
        Assert.Equal(Quaternion.Identity, k.quat);
        Assert.Equal(EulerMath.FromEuler(0, 0, 90), k.spelled);
        Assert.Equal(new Color(1, 0.5f, 0.25f), k.tint);
        // The last two hex digits are alpha: 80 in hex is 128, so alpha is 128 / 255. The
        // three-number tint above leaves alpha to the Color constructor's default.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.hex);
        Assert.Equal(new[] { 0.5f, 1, 2 }, k.weights);
        Assert.Equal(new[] { "a", "b" }, k.names);
        Assert.Equal(new[] { KindsFixture.attemptMode.run, KindsFixture.attemptMode.walk }, k.modes);
        // The constructor gives maybe the value 4, as the defaults test shows, so a null here
        // proves that a written null overwrites the default and is not treated as a missing key.
        Assert.Null(k.maybe);
        Assert.Null(k.nothing);
        // The type of the field decides what a ref yields: the object itself, its Transform, or
        // the component of that type on it. The same path /Routes/route_b gives a Transform for
        // point and a RouteFixture for marker.
        Assert.Same(scene.Roots[0], k.target);
        Assert.Same(routeB.Transform, k.point);
        Assert.Same(routeA.GetComponent<RouteFixture>(), k.route);
        Assert.Same(routeB.GetComponent<RouteFixture>(), k.marker);
        Assert.Equal(new[] { routeA.Transform, routeB.Transform }, k.points);
        Assert.Equal(new[] { routeB.GetComponent<RouteFixture>()!, routeA.GetComponent<RouteFixture>()! }, k.routes);
        Assert.Equal("assets/barrel", k.asset!.Path);
        // The store must hand back the very instance that was bound, so a resource named in a
        // document and one loaded by code are shared.
        Assert.Same(k.asset, _content.Store.TryLoad<FixtureAsset>("assets/barrel"));
        Assert.Equal("assets/a", k.assets[0].Path);
        // A null inside an array keeps its place as a null element, so the later indexes do not
        // shift.
        Assert.Null(k.assets[1]);
        Assert.Equal(42, k.Hidden);
        Assert.True(routeA.GetComponent<RouteFixture>()!.loop);
    }

    [Fact]
    public void Fields_left_out_keep_constructor_defaults()
    {
        // Only count is written, so each other value checked below has to come from the
        // constructors of the component and the object.
        var scene = _content.ReadScene("""{ "scene": "test", "objects": [ { "name": "a", "components": [ { "type": "KindsFixture", "count": 1 } ] } ] }""");
        var k = scene.Roots[0].GetComponent<KindsFixture>()!;
        var a = scene.Roots[0];

        Assert.Equal(1, k.count);
        Assert.Equal((1.5f, "default", KindsFixture.attemptMode.walk, 4, 3, 5), (k.speed, k.label, k.banditMode, k.maybe, k.Hidden, k.Locked));
        Assert.Equal((SceneObject.Untagged, 0, true), (a.Tag, a.Layer, a.ActiveSelf));
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (a.Transform.LocalPosition, a.Transform.LocalRotation, a.Transform.LocalScale));
    }

    [Fact]
    public void A_full_type_name_picks_one_of_two_classes_sharing_a_name()
    {
        var scene = _content.ReadScene("""
            { "scene": "test", "objects": [ { "name": "a", "components": [ { "type": "Corvane.Engine.Tests.Content.B.TwinFixture" } ] } ] }
            """);
        // The short name TwinFixture would fit two classes. Assert.IsType demands the exact type,
        // so picking the other twin fails.
        Assert.IsType<B.TwinFixture>(Assert.Single(scene.Roots[0].Components));
    }

    [Fact]
    public void Behaviours_can_be_loaded_disabled()
    {
        // The second component leaves enabled out and so shows the default beside the explicit
        // false. The expected order also relies on GetComponents returning components in document
        // order.
        var scene = _content.ReadScene("""
            { "scene": "test", "objects": [ { "name": "a", "components": [
              { "type": "KindsFixture", "enabled": false }, { "type": "KindsFixture" } ] } ] }
            """);
        var list = new List<KindsFixture>();
        scene.Roots[0].GetComponents(list);
        Assert.Equal(new[] { false, true }, list.Select(k => k.Enabled));
    }

    [Fact]
    public void References_resolve_after_every_object_exists_and_point_into_the_live_scene()
    {
        // The field refers forward, to a root written later, and to a sibling of its own object.
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        // The source has to be in place before LoadScene, which finds the document by the scene
        // name forward.
        runtime.Scenes.Source = new ContentSceneSource(_content.Library);
        _content.Write("scenes/forward.json", """
            { "scene": "forward", "objects": [
              { "name": "first", "components": [ { "type": "KindsFixture", "route": { "ref": "/later/route" }, "target": { "ref": "../second" } } ] },
              { "name": "second" },
              { "name": "later", "children": [ { "name": "route", "components": [ { "type": "RouteFixture" } ] } ] }
            ] }
            """);

        runtime.Scenes.LoadScene("forward");

        var k = runtime.FindComponent<KindsFixture>()!;
        // A reference filled in after the creation hook would still pass the checks below, so the
        // fixture records whether route was already set when the hook ran.
        Assert.True(k.routeSetAtCreate, "the reference was set before the creation hook ran");
        Assert.Same(runtime.Find("/later/route")!.GetComponent<RouteFixture>(), k.route);
        Assert.Same(runtime.Find("second"), k.target);
        // This check and the next two guard against a reference that points at a template or at
        // some other copy of the object, where a change made through k.route would not show in the
        // running scene.
        Assert.False(k.route!.Owner.IsTemplate);
        Assert.Same(runtime.Scenes.ActiveScene, k.route.Owner.Scene);
        Assert.Equal(1, k.route.created);
    }

    private sealed class VectorNear : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Nearness gives no usable hash, because two near vectors could hash apart. A constant
        /// keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
