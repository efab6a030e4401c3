using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Period cars facing +Z: a four-door sedan, a two-door roadster and a delivery truck, each in
/// several paints and a burnt version. The parts the car components look up are separate
/// children: "body", "door_L", "door_R", "door_LB", "door_RB" (sedan), "wheel_FL", "wheel_FR",
/// "wheel_RL", "wheel_RR", window panes (names containing "window"), "collider" with "left",
/// "right" and "whellColl" ("FL", "FR", "leftWheel", "rightWheel") and "hull" ("motor"), and the
/// explosion points "middleBoom", "leftWhileBoom", "rightWhileBoom".
/// </summary>
/// <remarks>The root is a kinematic body owning the solid shapes below "collider"; "motor", "leftWheel",
/// "rightWheel" and every window pane are kinematic bodies of their own with trigger shapes; the doors
/// carry a box collider that is off until they are torn away.</remarks>
/// <remarks>Variant meshes live at "meshes/cars/{style}_{paint}/{part}" and the burnt ones at
/// "meshes/cars/{style}_burnt/{part}"; parts are "body", the doors, "wheel" and the window panes.</remarks>
internal static class CarArt
{
    public static readonly string[] Styles = { "sedan", "roadster", "truck" };

    /// <summary>Paint names, in the order of <see cref="Palette.CarPaints"/>.</summary>
    public static readonly string[] Paints = { "black", "green", "maroon", "blue", "taupe", "yellow" };

    public const float WheelRadius = 0.36f;

    private readonly record struct Shape(float HoodFront, float CabinFront, float CabinBack, float Tail, float RoofY, bool Roof, bool FourDoors, bool Cargo);

    private static Shape ShapeOf(string style) => style switch
    {
        "roadster" => new Shape(2.15f, 0.45f, -0.95f, -2.0f, 1.5f, false, false, false),
        "truck" => new Shape(2.2f, 0.7f, -0.35f, -2.5f, 1.8f, true, false, true),
        _ => new Shape(2.05f, 0.75f, -1.55f, -2.05f, 1.78f, true, true, false),
    };

    public static readonly float[] WheelZ = { 1.45f, -1.3f };
    public const float TrackHalf = 0.74f;

    /// <summary>A variant or burnt part mesh by path, or null.</summary>
    public static Mesh? VariantMesh(string path)
    {
        const string prefix = "meshes/cars/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = path[prefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0) return null;
        var variant = rest[..slash];
        var part = rest[(slash + 1)..];
        int us = variant.IndexOf('_');
        if (us < 0) return null;
        var style = variant[..us];
        var paintName = variant[(us + 1)..];
        if (Array.IndexOf(Styles, style) < 0) return null;
        bool burnt = paintName == "burnt";
        int paintIndex = Array.IndexOf(Paints, paintName);
        if (!burnt && paintIndex < 0) return null;
        var paint = burnt ? Palette.Burnt : Palette.CarPaints[paintIndex];
        var shape = ShapeOf(style);
        return part switch
        {
            "body" => Body(path, style, shape, paint, burnt),
            "door_L" => Door(path, shape, front: true, left: true, paint, burnt),
            "door_R" => Door(path, shape, front: true, left: false, paint, burnt),
            "door_LB" when shape.FourDoors => Door(path, shape, front: false, left: true, paint, burnt),
            "door_RB" when shape.FourDoors => Door(path, shape, front: false, left: false, paint, burnt),
            "wheel" => Wheel(path, paint, burnt),
            "window_front" => Pane(path, new Vector2(1.32f, 0.4f)),
            "window_back" => Pane(path, new Vector2(1.1f, 0.3f)),
            "window_door" => Pane(path, new Vector2(0.7f, 0.34f)),
            _ => null,
        };
    }

    private static (Color Paint, Color Dark, Color Chrome, Color Tyre, Color Lamp) Colours(Color paint, bool burnt) => burnt
        ? (Palette.Burnt, PaintCanvas.Shade(Palette.Burnt, 0.7f), Palette.BurntRust, PaintCanvas.Shade(Palette.Burnt, 0.6f), Palette.BurntRust)
        : (paint, Palette.CarBlack, Palette.Chrome, Palette.Tyre, Palette.C(0xf0e6c0));

    private static Mesh Body(string path, string style, Shape s, Color paint, bool burnt)
    {
        var (p, dark, chrome, tyre, lamp) = Colours(paint, burnt);
        var b = new MeshBuilder();
        // Frame, running boards and the engine bay.
        b.Box(new Vector3(0, 0.42f, 0), new Vector3(1.1f, 0.14f, s.HoodFront - s.Tail - 0.2f), dark);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * 0.82f, 0.4f, 0.08f), new Vector3(0.2f, 0.04f, 1.9f), dark);
            // Fenders: arched mudguards over each wheel, in black as they were painted then.
            foreach (var wz in WheelZ)
            {
                var arch = new List<Vector2>();
                for (int i = 0; i <= 6; i++)
                {
                    float t = MathF.PI * i / 6f;
                    arch.Add(new Vector2(wz + MathF.Cos(t) * 0.52f, 0.42f + MathF.Sin(t) * 0.34f));
                }
                arch.Add(new Vector2(wz - 0.52f, 0.38f));
                arch.Add(new Vector2(wz + 0.52f, 0.38f));
                ExtrudeX(b, arch, side * 0.72f, side * 0.93f, dark);
            }
        }
        // Hood, with the radiator shell at its front.
        b.Box(new Vector3(0, 0.92f, (s.HoodFront + s.CabinFront) / 2f + 0.05f), new Vector3(0.92f, 0.42f, s.HoodFront - s.CabinFront - 0.1f), p);
        // A chrome strip down the hood's middle and louvres along its sides catch the light a rider looks over.
        float hoodMid = (s.HoodFront + s.CabinFront) / 2f + 0.05f, hoodLen = s.HoodFront - s.CabinFront - 0.1f;
        b.Box(new Vector3(0, 1.135f, hoodMid), new Vector3(0.04f, 0.012f, hoodLen), chrome, skipFaces: BoxFaces.Bottom);
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < 6; i++)
                b.Box(new Vector3(side * 0.462f, 0.98f, hoodMid - hoodLen * 0.3f + i * 0.1f), new Vector3(0.01f, 0.16f, 0.035f), dark, skipFaces: BoxFaces.Bottom | BoxFaces.Top);
        b.Box(new Vector3(0, 0.9f, s.HoodFront), new Vector3(0.8f, 0.62f, 0.08f), chrome);
        b.Box(new Vector3(0, 0.9f, s.HoodFront + 0.02f), new Vector3(0.64f, 0.5f, 0.06f), dark);
        for (int i = -3; i <= 3; i++) b.Box(new Vector3(i * 0.08f, 0.9f, s.HoodFront + 0.05f), new Vector3(0.015f, 0.48f, 0.02f), chrome);
        // Headlamps on a bar between the fenders.
        b.Box(new Vector3(0, 0.98f, s.HoodFront + 0.12f), new Vector3(1.2f, 0.03f, 0.03f), chrome);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Cylinder(new Vector3(side * 0.58f, 1.02f, s.HoodFront + 0.05f), Vector3.UnitZ, 0.16f, 0.11f, 10, chrome, capColor: chrome);
            b.Cylinder(new Vector3(side * 0.58f, 1.02f, s.HoodFront + 0.2f), Vector3.UnitZ, 0.012f, 0.095f, 10, lamp);
        }
        // Bumpers.
        b.Box(new Vector3(0, 0.45f, s.HoodFront + 0.3f), new Vector3(1.6f, 0.08f, 0.05f), chrome);
        b.Box(new Vector3(0, 0.45f, s.Tail - 0.12f), new Vector3(1.6f, 0.08f, 0.05f), chrome);
        // The cabin: lower tub between the doors, pillars, roof.
        float cabinLen = s.CabinFront - s.CabinBack;
        float cabinMid = (s.CabinFront + s.CabinBack) / 2f;
        // An open car's tub has no lid: its seats and those riding it show from above and from within.
        b.Box(new Vector3(0, 0.86f, cabinMid), new Vector3(1.42f, 0.62f, cabinLen), p, skipFaces: BoxFaces.Left | BoxFaces.Right | (s.Roof ? BoxFaces.None : BoxFaces.Top));
        b.Box(new Vector3(0, 0.86f, cabinMid), new Vector3(1.4f, 0.6f, cabinLen - 0.02f), dark, skipFaces: BoxFaces.Front | BoxFaces.Back | BoxFaces.Top);
        b.Box(new Vector3(0, 1.15f, s.CabinFront - 0.02f), new Vector3(1.46f, 0.06f, 0.06f), p);
        if (s.Roof)
        {
            float roofH = s.RoofY - 1.18f;
            foreach (var side in new[] { -1f, 1f })
            {
                b.Box(new Vector3(side * 0.68f, 1.18f + roofH / 2f, s.CabinFront - 0.04f), new Vector3(0.06f, roofH, 0.06f), p);
                b.Box(new Vector3(side * 0.68f, 1.18f + roofH / 2f, s.CabinBack + 0.04f), new Vector3(0.06f, roofH, 0.08f), p);
                if (s.FourDoors) b.Box(new Vector3(side * 0.69f, 1.18f + roofH / 2f, cabinMid - 0.02f), new Vector3(0.05f, roofH, 0.08f), p);
            }
            b.Box(new Vector3(0, s.RoofY, cabinMid), new Vector3(1.44f, 0.08f, cabinLen + 0.12f), dark);
            b.Box(new Vector3(0, s.RoofY - 0.05f, cabinMid), new Vector3(1.42f, 0.04f, cabinLen + 0.08f), p);
        }
        else
        {
            // Folded hood behind the seats, windscreen frame in front.
            b.Box(new Vector3(0, 1.2f, s.CabinBack + 0.15f), new Vector3(1.3f, 0.18f, 0.3f), PaintCanvas.Shade(dark, 1.6f));
            b.Box(new Vector3(0, 0.78f, s.CabinBack + 0.3f), new Vector3(1.1f, 0.1f, 0.4f), Palette.C(0x5a3a2a));
            if (!burnt) OpenCabin(b, s, p);
        }
        // The tail: trunk or cargo box, and the spare wheel.
        if (s.Cargo)
        {
            float len = s.CabinBack - s.Tail;
            b.Box(new Vector3(0, 1.45f, (s.CabinBack + s.Tail) / 2f - 0.02f), new Vector3(1.6f, 1.7f, len), burnt ? p : Palette.Mix(p, Palette.Trim, 0.55f));
            b.Box(new Vector3(0, 2.33f, (s.CabinBack + s.Tail) / 2f - 0.02f), new Vector3(1.64f, 0.06f, len + 0.04f), dark);
            foreach (var side in new[] { -1f, 1f })
                b.Box(new Vector3(side * 0.805f, 1.45f, (s.CabinBack + s.Tail) / 2f), new Vector3(0.01f, 0.9f, len - 0.4f), burnt ? dark : p);
        }
        else
        {
            b.Box(new Vector3(0, 0.84f, (s.CabinBack + s.Tail) / 2f), new Vector3(1.3f, 0.5f, s.CabinBack - s.Tail), p);
            b.Cylinder(new Vector3(0, 0.95f, s.Tail - 0.05f), -Vector3.UnitZ, 0.16f, 0.32f, 12, tyre);
            b.Cylinder(new Vector3(0, 0.95f, s.Tail - 0.2f), -Vector3.UnitZ, 0.02f, 0.12f, 8, chrome);
        }
        // Tail lamps.
        foreach (var side in new[] { -1f, 1f })
            b.Box(new Vector3(side * 0.7f, 0.75f, s.Tail - 0.04f), new Vector3(0.08f, 0.08f, 0.04f), burnt ? dark : Palette.C(0x8a2020));
        _ = style;
        return b.Build(path);
    }

    /// <summary>What a man crouched in an open car sees of it: a buttoned leather bench and its back, a walnut dashboard
    /// with its dials and the steering wheel, the rubber mat on the floor.</summary>
    private static void OpenCabin(MeshBuilder b, Shape s, Color paint)
    {
        var leather = Palette.C(0x6a3a26);
        var walnut = Palette.C(0x6a4226);
        var cream = Palette.C(0xe8dcc0);
        b.Box(new Vector3(0, 0.84f, s.CabinBack + 0.32f), new Vector3(1.24f, 0.05f, 0.4f), PaintCanvas.Shade(leather, 1.1f), skipFaces: BoxFaces.Bottom);
        b.Box(new Vector3(0, 1.08f, s.CabinBack + 0.1f), new Vector3(1.24f, 0.5f, 0.08f), leather, skipFaces: BoxFaces.Bottom);
        // Pleats down the back.
        for (int i = -3; i <= 3; i++)
            b.Panel(new Vector3(i * 0.17f, 1.08f, s.CabinBack + 0.142f), new Vector2(0.02f, 0.42f), Vector3.UnitZ, PaintCanvas.Shade(leather, 0.72f));
        b.Panel(new Vector3(0, 0.57f, (s.CabinFront + s.CabinBack) / 2f), new Vector2(1.3f, s.CabinFront - s.CabinBack - 0.05f), Vector3.UnitY, Palette.C(0x2c2a28));
        // Dashboard across the cowl, its dials and the wheel on the driver's side.
        b.Box(new Vector3(0, 1.04f, s.CabinFront - 0.06f), new Vector3(1.34f, 0.2f, 0.06f), walnut);
        b.Box(new Vector3(0, 1.15f, s.CabinFront - 0.1f), new Vector3(1.38f, 0.03f, 0.14f), PaintCanvas.Shade(paint, 1.2f));
        // Each dial a chrome bezel whose face is its cap.
        foreach (var x in new[] { -0.1f, 0.06f, 0.22f })
            b.Cylinder(new Vector3(x, 1.05f, s.CabinFront - 0.09f), -Vector3.UnitZ, 0.01f, 0.045f, 8, Palette.Chrome, capColor: cream);
        var hub = new Vector3(-0.36f, 1.08f, s.CabinFront - 0.32f);
        var column = Vector3.Normalize(new Vector3(0, 0.55f, -1f));
        b.Cylinder(hub + column * 0.02f, column, 0.02f, 0.19f, 10, Palette.C(0x1c1a18), capColor: walnut);
        b.Cylinder(hub - column * 0.3f, column, 0.32f, 0.025f, 5, Palette.C(0x1c1a18));
    }

    /// <summary>Extrudes an outline given in (z, y) along x from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    private static void ExtrudeX(MeshBuilder b, List<Vector2> outlineZY, float x0, float x1, Color colour)
    {
        var saved = b.Transform;
        // Swap x and z: the prism's own z becomes the world x (a mirror; faces orient from normals, so it is safe).
        b.Transform = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1) * saved;
        b.Prism(outlineZY, x0, x1, colour);
        b.Transform = saved;
    }

    /// <summary>Door centre relative to the car (for placing the door child) and its size.</summary>
    public static (Vector3 Hinge, float Length) DoorPlacement(string style, bool front, bool left)
    {
        var s = ShapeOf(style);
        float cabinMid = (s.CabinFront + s.CabinBack) / 2f;
        float z0 = front ? (s.FourDoors ? cabinMid + 0.02f : s.CabinBack + 0.1f) : s.CabinBack + 0.06f;
        float z1 = front ? s.CabinFront - 0.06f : cabinMid - 0.02f;
        // Front doors hinge at their front edge, back doors at their back edge (the suicide doors of the day).
        float hinge = front ? z1 : z0;
        return (new Vector3(left ? -0.72f : 0.72f, 0.56f, hinge), z1 - z0);
    }

    private static Mesh Door(string path, Shape s, bool front, bool left, Color paint, bool burnt)
    {
        var (p, dark, chrome, _, _) = Colours(paint, burnt);
        var style = s.Cargo ? "truck" : s.Roof ? "sedan" : "roadster";
        var (_, len) = DoorPlacement(style, front, left);
        float dir = front ? -1f : 1f;
        float side = left ? -1f : 1f;
        var b = new MeshBuilder();
        // The door panel runs from the hinge (local z = 0) towards the other edge.
        b.Box(new Vector3(side * 0.015f, 0.31f, dir * len / 2f), new Vector3(0.04f, 0.62f, len), p);
        b.Box(new Vector3(side * 0.04f, 0.5f, dir * len * 0.8f), new Vector3(0.03f, 0.03f, 0.12f), chrome);
        b.Box(new Vector3(side * 0.036f, 0.05f, dir * len / 2f), new Vector3(0.01f, 0.04f, len), dark);
        if (!s.Roof && !burnt)
        {
            // The inside of an open car's door: a leather lining, its pocket, and a walnut cap along the top.
            b.Panel(new Vector3(-side * 0.007f, 0.3f, dir * len / 2f), new Vector2(len - 0.04f, 0.5f), -side * Vector3.UnitX, Palette.C(0xa0603e));
            b.Panel(new Vector3(-side * 0.009f, 0.2f, dir * len / 2f), new Vector2(len - 0.24f, 0.16f), -side * Vector3.UnitX, Palette.C(0x7a4028));
            b.Box(new Vector3(0, 0.63f, dir * len / 2f), new Vector3(0.07f, 0.03f, len), Palette.C(0x6a4226));
            // Pleats down the lining above the pocket, the inside handle and its escutcheon.
            for (float t = 0.1f; t < len - 0.06f; t += 0.11f)
                b.Panel(new Vector3(-side * 0.0085f, 0.44f, dir * t), new Vector2(0.018f, 0.26f), -side * Vector3.UnitX, Palette.C(0x74402a));
            b.Box(new Vector3(-side * 0.02f, 0.47f, dir * len * 0.82f), new Vector3(0.03f, 0.03f, 0.13f), Palette.Chrome);
            b.Panel(new Vector3(-side * 0.009f, 0.47f, dir * len * 0.82f), new Vector2(0.09f, 0.07f), -side * Vector3.UnitX, PaintCanvas.Shade(Palette.Chrome, 0.8f));
        }
        if (s.Roof)
        {
            float h = s.RoofY - 1.18f - 0.04f;
            b.Box(new Vector3(side * 0.01f, 0.62f + h, dir * len / 2f), new Vector3(0.04f, 0.04f, len), p);
            b.Box(new Vector3(side * 0.01f, 0.62f + h / 2f, dir * (len - 0.02f)), new Vector3(0.04f, h, 0.04f), p);
        }
        return b.Build(path);
    }

    private static Mesh Wheel(string path, Color paint, bool burnt)
    {
        var (p, dark, chrome, tyre, _) = Colours(paint, burnt);
        var b = new MeshBuilder();
        const float w = 0.17f;
        // Tyre, rim, wooden-spoke look in the body colour, hub cap; the wheel turns about its local x axis.
        b.Cylinder(new Vector3(-w / 2f, 0, 0), Vector3.UnitX, w, WheelRadius, 14, tyre, capColor: burnt ? dark : PaintCanvas.Shade(tyre, 1.3f));
        foreach (var face in new[] { -1f, 1f })
        {
            float x = face * (w / 2f + 0.003f);
            b.Cylinder(new Vector3(x, 0, 0), Vector3.UnitX * face, 0.004f, 0.25f, 14, burnt ? dark : PaintCanvas.Shade(p, 1.2f));
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 6f;
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                b.At(new Vector3(x + face * 0.006f, 0, 0), rot);
                b.Box(Vector3.Zero, new Vector3(0.008f, 0.46f, 0.035f), burnt ? dark : Palette.C(0xd8cdb4));
                b.Reset();
            }
            b.Cylinder(new Vector3(x + face * 0.01f, 0, 0), Vector3.UnitX * face, 0.03f, 0.07f, 10, chrome);
        }
        return b.Build(path);
    }

    private static Mesh Pane(string path, Vector2 size)
    {
        var b = new MeshBuilder();
        b.Panel(Vector3.Zero, size, -Vector3.UnitZ, Color.White);
        return b.Build(path);
    }

    // ---- templates ----------------------------------------------------------------------------

    /// <summary>The template "cars/{style}" (paint "black"), or "cars/{style}_{paint}", or null.</summary>
    public static SceneObject? Template(ResourceStore store, string name)
    {
        int us = name.IndexOf('_');
        var style = us < 0 ? name : name[..us];
        var paint = us < 0 ? DefaultPaint(style) : name[(us + 1)..];
        if (Array.IndexOf(Styles, style) < 0 || Array.IndexOf(Paints, paint) < 0) return null;
        var shape = ShapeOf(style);
        string req = "cars/" + name;
        string variant = $"meshes/cars/{style}_{paint}/";
        var plain = store.Load<Material>("materials/plain", req);
        var glass = store.Load<Material>("materials/car_glass", req);

        var root = SceneObject.CreateTemplate("car_" + name);
        root.Tag = "car";
        // The car is driven by setting its pose, so its body is kinematic until a crash hands it to physics.
        ArtPhysics.Body(root, style switch { "truck" => 2200f, "roadster" => 1000f, _ => 1300f }, kinematic: true);
        SceneObject Child(string childName, SceneObject parent, Vector3 at, string tag = "car")
        {
            var o = SceneObject.CreateTemplate(childName);
            o.Tag = tag;
            o.SetParent(parent, keepWorldPose: false);
            o.Transform.LocalPosition = at;
            return o;
        }

        var body = Child("body", root, Vector3.Zero);
        PeopleArt.AddRenderer(body, store.Load<Mesh>(variant + "body", req), plain);
        ShadowArt.Add(store, root, new Vector2(2.3f, style == "truck" ? 6.4f : 5.2f), req);

        foreach (var (doorName, front, left) in new[] { ("door_L", true, true), ("door_R", true, false), ("door_LB", false, true), ("door_RB", false, false) })
        {
            if (!front && !shape.FourDoors) continue;
            var (hinge, len) = DoorPlacement(style, front, left);
            var door = Child(doorName, root, hinge);
            PeopleArt.AddRenderer(door, store.Load<Mesh>(variant + doorName, req), plain);
            // Off until a crash tears the door away and gives it a body.
            float doorHeight = shape.Roof ? shape.RoofY - 0.56f : 0.62f;
            ArtPhysics.Box(door, new Vector3(left ? -0.015f : 0.015f, doorHeight / 2f, (front ? -1 : 1) * len / 2f), new Vector3(0.06f, doorHeight, len), enabled: false);
            if (shape.Roof)
            {
                var pane = Child("window_" + doorName, door, new Vector3(left ? 0.005f : -0.005f, 0.62f + (shape.RoofY - 1.26f) / 2f, (front ? -1 : 1) * len / 2f));
                pane.Transform.LocalRotation = EulerMath.FromEuler(0, left ? 90 : -90, 0);
                pane.Transform.LocalScale = new Vector3(len / 0.7f, (shape.RoofY - 1.3f) / 0.34f, 1);
                PeopleArt.AddRenderer(pane, store.Load<Mesh>(variant + "window_door", req), glass);
                Glass(pane);
                Breakable(pane, store, req);
            }
        }

        var wheelMesh = store.Load<Mesh>(variant + "wheel", req);
        foreach (var (wheelName, x, z) in new[] { ("wheel_FL", -TrackHalf, WheelZ[0]), ("wheel_FR", TrackHalf, WheelZ[0]), ("wheel_RL", -TrackHalf, WheelZ[1]), ("wheel_RR", TrackHalf, WheelZ[1]) })
        {
            var wheel = Child(wheelName, root, new Vector3(x, WheelRadius, z));
            PeopleArt.AddRenderer(wheel, wheelMesh, plain);
        }

        var windscreen = Child(WindscreenName, root, new Vector3(0, 1.39f, shape.CabinFront - 0.03f));
        windscreen.Transform.LocalRotation = EulerMath.FromEuler(0, 180, 0);
        if (!shape.Roof) windscreen.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        PeopleArt.AddRenderer(windscreen, store.Load<Mesh>(variant + "window_front", req), glass);
        Glass(windscreen);
        Breakable(windscreen, store, req);
        if (shape.Roof)
        {
            var back = Child("window_back", root, new Vector3(0, 1.45f, shape.CabinBack - 0.01f));
            PeopleArt.AddRenderer(back, store.Load<Mesh>(variant + "window_back", req), glass);
            Glass(back);
            Breakable(back, store, req);
        }

        AddColliders(root, Child, shape);
        AddRollingParts(root, shape);

        Child("middleBoom", root, new Vector3(0, 0.6f, 0), SceneObject.Untagged);
        Child("leftWhileBoom", root, new Vector3(-TrackHalf, 0.4f, WheelZ[0]), SceneObject.Untagged);
        Child("rightWhileBoom", root, new Vector3(TrackHalf, 0.4f, WheelZ[0]), SceneObject.Untagged);
        AddSeats(root, style);
        AddDamage(root, store, style, req);
        return root;
    }

    /// <summary>
    /// The car's collision shapes below "collider", all tagged "car" so a bullet passes through the car and
    /// the car's damage component hears of it. The body's solid shapes (the chassis "hull", the cabin
    /// halves "left" and "right", the front wheels "FL" and "FR") belong to the car's own body, so a hit on
    /// them names the car. The shootable parts "motor", "leftWheel" and "rightWheel" are bodies of their own,
    /// three levels below the car, so a hit names the part; being kinematic inside the moving car they are
    /// trigger volumes, which shots and blasts still find but which never shove the car's own body about once
    /// it is loose.
    /// </summary>
    private static void AddColliders(SceneObject root, Func<string, SceneObject, Vector3, string, SceneObject> child, Shape s)
    {
        SceneObject Child(string name, SceneObject parent, Vector3 at) => child(name, parent, at, "car");
        // Places a box given in car coordinates on an object placed at `o`.
        static void BoxAt(SceneObject o, Vector3 carCentre, Vector3 size, bool trigger = false) =>
            ArtPhysics.Box(o, carCentre - o.Transform.LocalPosition, size, trigger);

        const float floor = 0.3f, belt = 1.13f;
        float cabinMid = (s.CabinFront + s.CabinBack) / 2f;
        float cabinLen = s.CabinFront - s.CabinBack;
        float top = s.Roof ? s.RoofY + 0.04f : 1.5f;

        var collider = Child("collider", root, Vector3.Zero);
        // The cabin halves, where the riders sit: the car removes them when it crashes or a rider falls out.
        var left = Child("left", collider, new Vector3(-0.75f, 0.9f, 0));
        var right = Child("right", collider, new Vector3(0.75f, 0.9f, 0));
        // They stop just inside the glass all round, so a shot at a window meets the pane first.
        const float cabinBottom = 0.6f, halfWidth = 0.68f;
        var cabin = new Vector3(halfWidth, top - cabinBottom, cabinLen - 0.12f);
        BoxAt(left, new Vector3(-halfWidth / 2f, (cabinBottom + top) / 2f, cabinMid), cabin);
        BoxAt(right, new Vector3(halfWidth / 2f, (cabinBottom + top) / 2f, cabinMid), cabin);

        var wheelColl = Child("whellColl", collider, Vector3.Zero);
        var wheelSize = new Vector3(0.2f, 2f * WheelRadius, 2f * WheelRadius);
        BoxAt(Child("FL", wheelColl, new Vector3(-TrackHalf, WheelRadius, WheelZ[0])), new Vector3(-TrackHalf, WheelRadius, WheelZ[0]), wheelSize);
        BoxAt(Child("FR", wheelColl, new Vector3(TrackHalf, WheelRadius, WheelZ[0])), new Vector3(TrackHalf, WheelRadius, WheelZ[0]), wheelSize);
        foreach (var (name, x) in new[] { ("leftWheel", -TrackHalf), ("rightWheel", TrackHalf) })
        {
            var wheel = Child(name, wheelColl, new Vector3(x, WheelRadius, WheelZ[0]));
            ArtPhysics.Body(wheel, 15f, kinematic: true);
            // A shade larger than the wheel's solid shape, so a shot meets the part it can shoot off first.
            ArtPhysics.Box(wheel, Vector3.Zero, wheelSize + new Vector3(0.04f), trigger: true);
        }

        // The chassis from the axles up to the belt line, nose to tail with the bumpers; a truck adds its cargo box.
        var hull = Child("hull", collider, Vector3.Zero);
        float front = s.HoodFront + 0.33f, back = s.Tail - 0.15f;
        BoxAt(hull, new Vector3(0, (floor + belt) / 2f, (front + back) / 2f), new Vector3(1.5f, belt - floor, front - back));
        if (s.Cargo)
        {
            float len = s.CabinBack - s.Tail;
            BoxAt(hull, new Vector3(0, 1.45f, (s.CabinBack + s.Tail) / 2f - 0.02f), new Vector3(1.64f, 1.82f, len + 0.04f));
        }
        var motor = Child("motor", hull, new Vector3(0, 0.9f, (s.HoodFront + s.CabinFront) / 2f));
        ArtPhysics.Body(motor, 150f, kinematic: true);
        BoxAt(motor, new Vector3(0, 0.92f, (s.HoodFront + s.CabinFront) / 2f + 0.05f), new Vector3(0.96f, 0.46f, s.HoodFront - s.CabinFront), trigger: true);
    }

    // ---- what lets a car drive: rolling wheels, rear wheel shapes, wheel points, headlights ----------------------

    /// <summary>Height of the headlights' point lights above the road, and how far ahead of the radiator they sit.</summary>
    private const float HeadlightHeight = 0.9f, HeadlightReach = 2.5f;

    /// <summary>
    /// The parts a moving car needs: each wheel turns about its axle as it rolls (a <see cref="Props.TwistObject"/>
    /// at speed / radius); the rear wheels get solid shapes beside the front ones under "collider/whellColl" ("RL",
    /// "RR"), so a loose car rests level on four wheels; the direct children "FL", "FR", "RL", "RR" mark where the
    /// wheels touch the road, for a car driven round a circuit; and two headlights, which light at night.
    /// </summary>
    private static void AddRollingParts(SceneObject root, Shape s)
    {
        foreach (var wheelName in new[] { "wheel_FL", "wheel_FR", "wheel_RL", "wheel_RR" })
        {
            var twist = root.FindChild(wheelName)!.AddComponent<Props.TwistObject>();
            twist.axis = Props.TwistObject.Axis.x;
            twist.rollRadius = WheelRadius;
        }
        var wheelColl = root.FindChild("collider/whellColl")!;
        var wheelSize = new Vector3(0.2f, 2f * WheelRadius, 2f * WheelRadius);
        foreach (var (name, x) in new[] { ("RL", -TrackHalf), ("RR", TrackHalf) })
        {
            var rear = SceneObject.CreateTemplate(name);
            rear.Tag = "car";
            rear.SetParent(wheelColl, keepWorldPose: false);
            rear.Transform.LocalPosition = new Vector3(x, WheelRadius, WheelZ[1]);
            ArtPhysics.Box(rear, Vector3.Zero, wheelSize);
        }
        foreach (var (name, x, z) in new[] { ("FL", -TrackHalf, WheelZ[0]), ("FR", TrackHalf, WheelZ[0]), ("RL", -TrackHalf, WheelZ[1]), ("RR", TrackHalf, WheelZ[1]) })
        {
            var point = SceneObject.CreateTemplate(name);
            point.Tag = "car";
            point.SetParent(root, keepWorldPose: false);
            point.Transform.LocalPosition = new Vector3(x, 0f, z);
        }
        foreach (var (name, x) in new[] { ("headlight_L", -0.58f), ("headlight_R", 0.58f) })
        {
            var lamp = SceneObject.CreateTemplate(name);
            lamp.SetParent(root, keepWorldPose: false);
            lamp.Transform.LocalPosition = new Vector3(x, HeadlightHeight, s.HoodFront + HeadlightReach);
            var light = lamp.AddComponent<PointLight>();
            light.color = new Color(1f, 0.92f, 0.72f);
            light.range = 9f;
            light.intensity = 1.1f;
            light.Enabled = false;
        }
        root.AddComponent<Vehicles.CarHeadlights>();
    }

    /// <summary>A pane of glass the shot rules break: a body of its own (the car drops it when its driver dies),
    /// its hull a trigger volume for the same reason as the shootable parts.</summary>
    private static void Glass(SceneObject pane)
    {
        ArtPhysics.Body(pane, 2f, kinematic: true);
        ArtPhysics.Mesh(pane, convex: true, trigger: true);
    }

    // ---- riders and damage ---------------------------------------------------------------------

    /// <summary>The windscreen: a drive level's enemy driver shoots through it once his passenger is dead.</summary>
    public const string WindscreenName = "window_FC";

    /// <summary>Where the seat holders stand in a car of <paramref name="style"/> (car coordinates; the driver on the
    /// left, the passenger on the right): a rider's root goes there, his hips 0.45 above it.</summary>
    public static Vector3 SeatPosition(string style, bool driver)
    {
        var s = ShapeOf(style);
        float z = s.FourDoors ? 0f : (s.CabinFront + s.CabinBack) / 2f + 0.05f;
        return new Vector3(driver ? -0.36f : 0.36f, 0.35f, z);
    }

    /// <summary>The seat holders "BanditCont/driver" and "BanditCont/passanger", and the points "LendPoint" and
    /// "RendPoint" on the street beside the front doors, where a crew let out walks to.</summary>
    private static void AddSeats(SceneObject root, string style)
    {
        var seats = SceneObject.CreateTemplate(Vehicles.CarCrew.SeatsName);
        seats.SetParent(root, keepWorldPose: false);
        foreach (var (name, driver) in new[] { (Vehicles.BanditCar.DriverSeat, true), (Vehicles.BanditCar.PassengerSeat, false) })
        {
            var seat = SceneObject.CreateTemplate(name);
            seat.SetParent(seats, keepWorldPose: false);
            seat.Transform.LocalPosition = SeatPosition(style, driver);
        }
        foreach (var (name, x) in new[] { (Vehicles.EnemyConteiner.LeftPoint, -1.7f), (Vehicles.EnemyConteiner.RightPoint, 1.7f) })
        {
            var point = SceneObject.CreateTemplate(name);
            point.SetParent(root, keepWorldPose: false);
            point.Transform.LocalPosition = new Vector3(x, 0f, SeatPosition(style, true).Z);
        }
    }

    /// <summary>A pane that cracks at the first hit and falls out in shards at the next.</summary>
    private static void Breakable(SceneObject pane, ResourceStore store, string req)
    {
        var crash = pane.AddComponent<Props.WindowsCrash>();
        crash.countToCrash = 1;
        // The effects are content documents: an art-only store (the generators' own tests) builds the car without them.
        crash.effect = store.TryLoad<SceneObject>("fx/glass_shards");
        crash.crackedMaterial = store.Load<Material>("materials/setpieces/glass_cracked", req);
    }

    /// <summary>
    /// What lets the car be shot to pieces: the damage handler with the burnt body, doors and wheels, the body
    /// variants (every paint of the style, each with its burnt set), the fire of the blast as a child at
    /// "middleBoom", and a trigger group, so the car's own parts and its seated riders never test each other.
    /// </summary>
    private static void AddDamage(SceneObject root, ResourceStore store, string style, string req)
    {
        var shape = ShapeOf(style);
        Mesh Part(string paint, string part) => store.Load<Mesh>($"meshes/cars/{style}_{paint}/{part}", req);
        string[] doors = shape.FourDoors ? new[] { "door_L", "door_R", "door_LB", "door_RB" } : new[] { "door_L", "door_R" };

        root.AddComponent<TriggerGroup>();
        var damage = root.AddComponent<Vehicles.CarMeshSwisher>();
        damage.crash = Part("burnt", "body");
        damage.mat = store.Load<Material>("materials/car_burnt", req);
        damage.crashDors = doors.Select(d => Part("burnt", d)).ToArray();
        damage.crashWhile = Enumerable.Repeat(Part("burnt", "wheel"), 4).ToArray();

        if (store.TryLoad<SceneObject>("fx/barrel_explosion") is { } blast)
        {
            var fire = blast.CopyTemplate();
            fire.Name = "explosion";
            fire.SetParent(root, keepWorldPose: false);
            fire.Transform.LocalPosition = new Vector3(0, 0.9f, 0.6f);
            damage.explosionEffect = fire.GetComponent<ParticleEffect>();
        }

        var bodies = SceneObject.CreateTemplate("bodies");
        bodies.SetParent(root, keepWorldPose: false);
        var variants = new SceneObject[Paints.Length];
        for (int i = 0; i < Paints.Length; i++)
        {
            var v = variants[i] = SceneObject.CreateTemplate(Paints[i]);
            v.SetParent(bodies, keepWorldPose: false);
            Fill(v.AddComponent<Vehicles.CarConteinerMeshCity>(), Paints[i]);
            Fill(v.AddComponent<Vehicles.CarConteinerMeshCityExplosiv>(), "burnt");
        }
        root.AddComponent<Vehicles.CarSwicherCity>().AllBody = variants;

        void Fill(Vehicles.CarMeshSet set, string paint)
        {
            set.body = Part(paint, "body");
            set.doorLeft = Part(paint, "door_L");
            set.doorRight = Part(paint, "door_R");
            if (shape.FourDoors)
            {
                set.doorLeftBack = Part(paint, "door_LB");
                set.doorRightBack = Part(paint, "door_RB");
            }
            set.wheele_1 = set.wheele_2 = set.wheele_3 = set.wheele_4 = Part(paint, "wheel");
        }
    }

    private static string DefaultPaint(string style) => style switch { "roadster" => "maroon", "truck" => "green", _ => "black" };
}
