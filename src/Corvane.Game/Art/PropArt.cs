using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Small props: explosive barrels (tag "explosiv"), bottles, crates and breakable window panes.
/// Barrels and bottles have the children "visualObject" (the model, removed when they go off) and
/// "effect" (where the burst plays).
/// </summary>
/// <remarks>Barrels, bottles and crates ("props_crate") are dynamic bodies with a box each, asleep until
/// something pushes them; a window pane is a kinematic body with a mesh collider (its hull) on its glass.</remarks>
internal static class PropArt
{
    public static Mesh? PropMesh(string path) => path switch
    {
        "meshes/props/bottle" => Bottle(path),
        "meshes/props/crate" => Crate(path),
        "meshes/props/window" => WindowPane(path, broken: false),
        "meshes/props/window_broken" => WindowPane(path, broken: true),
        _ => null,
    };

    private static Mesh Bottle(string path)
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, Vector3.UnitY, 0.2f, 0.04f, 8, Color.White);
        b.Cylinder(new Vector3(0, 0.2f, 0), Vector3.UnitY, 0.05f, 0.04f, 8, Color.White, topRadius: 0.015f, caps: false);
        b.Cylinder(new Vector3(0, 0.25f, 0), Vector3.UnitY, 0.06f, 0.015f, 6, Color.White);
        return b.Build(path);
    }

    private static Mesh Crate(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), Color.White);
        return b.Build(path);
    }

    private static Mesh WindowPane(string path, bool broken)
    {
        var b = new MeshBuilder();
        if (!broken)
        {
            b.Panel(Vector3.Zero, new Vector2(1.1f, 1.75f), -Vector3.UnitZ, Color.White);
            return b.Build(path);
        }
        // Jagged shards left in the frame.
        var r = new Random(77);
        float hw = 0.55f, hh = 0.875f;
        var corners = new[] { new Vector3(-hw, -hh, 0), new Vector3(hw, -hh, 0), new Vector3(hw, hh, 0), new Vector3(-hw, hh, 0) };
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var along1 = Vector3.Lerp(a, corners[(i + 1) % 4], 0.3f + (float)r.NextDouble() * 0.3f);
            var along2 = Vector3.Lerp(a, corners[(i + 3) % 4], 0.3f + (float)r.NextDouble() * 0.3f);
            var inward = Vector3.Lerp(a, Vector3.Zero, 0.25f + (float)r.NextDouble() * 0.3f);
            b.Triangle(a, along1, inward, -Vector3.UnitZ, Color.White);
            b.Triangle(a, inward, along2, -Vector3.UnitZ, Color.White);
        }
        return b.Build(path);
    }

    public static SceneObject? Template(ResourceStore store, string name)
    {
        string req = "props/" + name;
        switch (name)
        {
            case "barrel":
            case "bottle":
            {
                var root = SceneObject.CreateTemplate(name);
                if (name == "barrel") root.Tag = "explosiv";
                var visual = SceneObject.CreateTemplate("visualObject");
                visual.SetParent(root, keepWorldPose: false);
                // One barrel drum for the whole game: the street's loose barrels wear their own paint on the set piece's.
                var mesh = name == "barrel" ? SetPieceArt.BarrelMesh : "meshes/props/" + name;
                PeopleArt.AddRenderer(visual, store.Load<Mesh>(mesh, req), store.Load<Material>("materials/" + name, req));
                var effect = SceneObject.CreateTemplate("effect");
                effect.SetParent(root, keepWorldPose: false);
                effect.Transform.LocalPosition = new Vector3(0, name == "barrel" ? 0.5f : 0.15f, 0);
                // Loose on the ground: a blast nearby pushes them about. Going off freezes the body and turns the box off.
                if (name == "barrel")
                {
                    ShadowArt.Add(store, visual, new Vector2(0.9f, 0.9f), req);
                    ArtPhysics.Body(root, 40f, kinematic: false);
                    ArtPhysics.Box(root, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f));
                }
                else
                {
                    ArtPhysics.Body(root, 0.5f, kinematic: false);
                    ArtPhysics.Box(root, new Vector3(0, 0.155f, 0), new Vector3(0.08f, 0.31f, 0.08f));
                }
                return root;
            }
            case "crate":
            {
                // Named as a prop, so a shot knocks it away; a dynamic body, so it can be knocked.
                var root = SceneObject.CreateTemplate("props_crate");
                PeopleArt.AddRenderer(root, store.Load<Mesh>("meshes/props/crate", req), store.Load<Material>("materials/crate", req));
                ArtPhysics.Body(root, 25f, kinematic: false);
                ArtPhysics.Box(root, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f));
                return root;
            }
            case "window":
            {
                // The pane's own mesh is what a shot meets; breaking it removes the body and the collider together.
                // The pane is flat, so its hull is a thin box: met from the street and from inside alike, where its
                // bare triangles would let a shot through.
                var root = SceneObject.CreateTemplate("window");
                PeopleArt.AddRenderer(root, store.Load<Mesh>("meshes/props/window", req), store.Load<Material>("materials/glass_pane", req));
                ArtPhysics.Body(root, 5f, kinematic: true);
                ArtPhysics.Mesh(root, convex: true);
                return root;
            }
            default:
                return null;
        }
    }
}
