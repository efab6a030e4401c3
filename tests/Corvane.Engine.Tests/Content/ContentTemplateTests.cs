/*
 * Checks how templates are copied, nested, overridden and bound, first in a prepared scene and
 * then at run time. The constructor writes three templates that build on each other: spark is the
 * base, double holds two copies of it, and spark_big derives from it. Tests load them through the
 * folder's store and look at two things in each copy: which layer's value won, and whether its
 * references stay inside that copy. The stored templates must come through unchanged, since later
 * copies are made from them.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Content;

public sealed class ContentTemplateTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public ContentTemplateTests()
    {
        // Paths inside a template start at its root: "core" from the root's own field, "/" the root itself.
        _content.Write("templates/fx/spark.json", """
            { "name": "spark", "tag": "fx",
              "components": [ { "type": "KindsFixture", "count": 1, "route": { "ref": "core" }, "target": { "ref": "/" }, "point": { "ref": "/core" } } ],
              "children": [ { "name": "core", "position": [0, 1, 0], "components": [ { "type": "RouteFixture" } ] } ] }
            """);
        // left keeps what spark says, while right overrides the root's count and the loop flag of
        // its core. The route "left/core" reaches from this template into the nested one.
        _content.Write("templates/fx/double.json", """
            { "name": "double",
              "components": [ { "type": "KindsFixture", "count": 2, "prefab": { "resource": "fx/spark" }, "route": { "ref": "left/core" } } ],
              "children": [
                { "name": "left", "template": "fx/spark", "position": [-1, 0, 0] },
                { "name": "right", "template": "fx/spark", "position": [1, 0, 0],
                  "components": [ { "type": "KindsFixture", "count": 3 } ],
                  "children": [ { "name": "core", "override": true, "components": [ { "type": "RouteFixture", "loop": true } ] } ] } ] }
            """);
        // A template made from another one: no name, so it is named after its path.
        _content.Write("templates/fx/spark_big.json", """
            { "template": "fx/spark", "scale": [3, 3, 3], "components": [ { "type": "KindsFixture", "label": "big" } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Scene_objects_instantiate_templates_with_overrides_and_nesting()
    {
        // Stacks a third layer on top: the scene overrides double, which already overrides spark.
        // The second object uses double untouched, as a control for changes leaking out of the
        // first.
        var scene = _content.ReadScene("""
            { "scene": "test", "objects": [
              { "name": "one", "template": "fx/double", "position": [0, 0, 5],
                "components": [ { "type": "KindsFixture", "label": "scene" }, { "type": "KindsFixture", "add": true, "count": 99 } ],
                "children": [
                  { "name": "left", "override": true, "active": false,
                    "children": [ { "name": "core", "override": true, "components": [ { "type": "RouteFixture", "loop": true } ] } ] },
                  { "name": "extra", "components": [ { "type": "RouteFixture" } ] } ] },
              { "name": "two", "template": "fx/double" },
              { "template": "fx/spark_big" }
            ] }
            """);
        var one = scene.Roots[0];
        var two = scene.Roots[1];
        var big = scene.Roots[2];
        var kinds = new List<KindsFixture>();
        one.GetComponents(kinds);

        Assert.Equal(new Vector3(0, 0, 5), one.Transform.LocalPosition);
        // A child marked override changes the existing one in place, while "extra" has no such
        // mark and is appended after the template's children.
        Assert.Equal(new[] { "left", "right", "extra" }, one.Children.Select(c => c.Name));
        // The first component merges layers, with count 2 from double and the label from the
        // scene. The one marked add is separate and starts from the field defaults, so its label
        // is "default".
        Assert.Equal(new[] { (2, "scene"), (99, "default") }, kinds.Select(k => (k.count, k.label)));
        Assert.False(one.FindChild("left")!.ActiveSelf);
        // Set by the scene two levels down, through an override inside an override; right/core
        // below gets its value from double instead.
        Assert.True(one.FindChild("left/core")!.GetComponent<RouteFixture>()!.loop);
        Assert.True(one.FindChild("right/core")!.GetComponent<RouteFixture>()!.loop);
        // double's 3 wins over spark's 1.
        Assert.Equal(3, one.FindChild("right")!.GetComponent<KindsFixture>()!.count);
        // The tag is set only in spark and passes through both outer layers.
        Assert.Equal("fx", one.FindChild("left")!.Tag);

        // Each instance's references point into that instance.
        var left = one.FindChild("left")!;
        var leftKinds = left.GetComponent<KindsFixture>()!;
        Assert.Same(left.FindChild("core")!.GetComponent<RouteFixture>(), leftKinds.route);
        Assert.Same(left, leftKinds.target);
        Assert.Same(left.FindChild("core")!.Transform, leftKinds.point);
        // This route was written in double as "left/core", so it leads to the same component that
        // left's own route "core" finds.
        Assert.Same(left.FindChild("core")!.GetComponent<RouteFixture>(), kinds[0].route);
        // Same path, other instance: the reference must resolve inside "two", and the loop flag
        // set in "one" must not show up here.
        Assert.Same(two.FindChild("left/core")!.GetComponent<RouteFixture>(), two.GetComponent<KindsFixture>()!.route);
        Assert.False(two.FindChild("left/core")!.GetComponent<RouteFixture>()!.loop);
        Assert.True(two.FindChild("left")!.ActiveSelf);

        // A template field refers to the shared template, not a copy.
        Assert.Same(_content.Store.TryLoad<SceneObject>("fx/spark"), kinds[0].prefab);

        // Neither the scene entry nor spark_big gives a name, so the last part of the template
        // path is used rather than the base template's "spark".
        Assert.Equal(("spark_big", new Vector3(3, 3, 3)), (big.Name, big.Transform.LocalScale));
        // count 1 comes from spark; the derived template replaces just the label.
        Assert.Equal((1, "big"), (big.GetComponent<KindsFixture>()!.count, big.GetComponent<KindsFixture>()!.label));
        Assert.Same(big.FindChild("core")!.GetComponent<RouteFixture>(), big.GetComponent<KindsFixture>()!.route);

        // Overrides changed copies only.
        var stored = _content.Store.TryLoad<SceneObject>("fx/double")!;
        // The scene switched left off, set a loop flag and added a component. None of that may
        // appear in the stored template, which still has a single component.
        Assert.True(stored.IsTemplate);
        Assert.True(stored.FindChild("left")!.ActiveSelf);
        Assert.False(stored.FindChild("left/core")!.GetComponent<RouteFixture>()!.loop);
        Assert.Single(stored.Components);
    }

    [Fact]
    public void Runtime_instantiates_templates_by_resource_path()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        // The host has its own resource store, so this passes template requests on to the folder's
        // store.
        runtime.Resources.Register<SceneObject>(path => _content.Store.TryLoad<SceneObject>(path));

        var a = runtime.Instantiate("fx/spark", new Vector3(1, 2, 3), Quaternion.Identity);
        var b = runtime.Instantiate("fx/spark", Vector3.Zero, Quaternion.Identity);

        var ka = a.GetComponent<KindsFixture>()!;
        Assert.False(a.IsTemplate);
        // core sits at (0, 1, 0) below a root placed at (1, 2, 3) without rotation, which gives
        // (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), a.FindChild("core")!.Transform.Position);
        Assert.Same(a.FindChild("core")!.GetComponent<RouteFixture>(), ka.route);
        // Two copies of one template must not share the component they refer to.
        Assert.NotSame(ka.route, b.GetComponent<KindsFixture>()!.route);
        Assert.True(ka.routeSetAtCreate);
        // No template was written for this path, so instantiating it must throw rather than return
        // nothing.
        Assert.Throws<MissingResourceException>(() => runtime.Instantiate("fx/none", Vector3.Zero, Quaternion.Identity));
    }
}
