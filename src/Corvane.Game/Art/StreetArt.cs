using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// The street itself and its furniture: asphalt with tram rails, raised pavements with kerbs,
/// cast-iron lamp posts and timber water towers.
/// </summary>
/// <remarks>Street meshes are "meshes/street/{road|pavement|kerb|rails}_{metres}": a strip of that
/// length along +Z from z = 0; the road is <see cref="RoadHalfWidth"/> × 2 wide, the pavements run
/// from there out to <see cref="PavementOuter"/> on both sides.</remarks>
internal static class StreetArt
{
    public const float RoadHalfWidth = 5f;
    public const float PavementOuter = 8.5f;
    public const float KerbHeight = 0.15f;

    public static Mesh? StreetMesh(string path)
    {
        const string prefix = "meshes/street/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = path[prefix.Length..];
        // An optional "_w{decimetres}" suffix gives a road half-width other than the standard one.
        float roadHalf = RoadHalfWidth;
        int w = rest.LastIndexOf("_w", StringComparison.Ordinal);
        if (w > 0)
        {
            if (!int.TryParse(rest[(w + 2)..], out int dm) || dm < 20 || dm > 300) return null;
            roadHalf = dm / 10f;
            rest = rest[..w];
        }
        int us = rest.LastIndexOf('_');
        if (us < 0 || !int.TryParse(rest[(us + 1)..], out int len) || len <= 0 || len > 2000) return null;
        return Strip(path, rest[..us], len, roadHalf);
    }

    /// <summary>The street's surface below <paramref name="parent"/>, <paramref name="length"/> metres along +Z: the road,
    /// pavements, kerbs (and the tram rails) drawn from the street meshes, with static ground under them so loose
    /// props and ragdolls have something to land on: the road's top at 0, the pavements' (kerbs included) at kerb
    /// height. Returns the road and the pavement, for walkable areas where the street has walkers.</summary>
    public static (SceneObject Road, SceneObject Pavement) Ground(GameRuntime runtime, SceneObject parent, int length, float roadHalf, bool rails, string requester)
    {
        var store = runtime.Resources;
        string suffix = MathF.Abs(roadHalf - RoadHalfWidth) < 0.01f ? "" : "_w" + (int)MathF.Round(roadHalf * 10f);
        foreach (var (part, material) in new[] { ("road", "asphalt"), ("pavement", "pavement"), ("kerb", "kerb"), ("rails", "plain") })
        {
            if (part == "rails" && !rails) continue;
            var o = runtime.CreateObject(part, parent);
            PeopleArt.AddStaticRenderer(o, store.Load<Mesh>($"meshes/street/{part}_{length}{suffix}", requester), store.Load<Material>("materials/" + material, requester));
        }
        var road = parent.FindChild("road")!;
        ArtPhysics.Box(road, new Vector3(0, -0.5f, length / 2f), new Vector3(roadHalf * 2f, 1f, length));
        var pavement = parent.FindChild("pavement")!;
        float width = PavementOuterFor(roadHalf) - roadHalf;
        foreach (var side in new[] { -1f, 1f })
            ArtPhysics.Box(pavement, PavementCentre(roadHalf, side, length), new Vector3(width, 1f, length));
        return (road, pavement);
    }

    /// <summary>What lies about a street of <paramref name="length"/> metres, drawn from <paramref name="seed"/>: manholes in
    /// the road, grates along the gutters, tar patches and fallen leaves, puddles and oil where cars stand, and on the
    /// pavements dropped newspapers, handbills and coal-hole lids by the walls. Two meshes: the quads textured from the
    /// litter atlas, and the stains in their own colours. A few hundred triangles for a whole street.</summary>
    public static (Mesh Litter, Mesh Stains) Litter(string name, int seed, float length, float roadHalf, bool rails)
    {
        var r = new Random(seed * 31 + 7);
        var quads = new MeshBuilder();
        var stains = new MeshBuilder();
        float F(float a, float b) => a + (float)r.NextDouble() * (b - a);
        float outer = PavementOuterFor(roadHalf);
        // Lanes clear of the tram tracks, where a manhole or a patch can lie.
        float laneIn = rails ? 2.6f : 0.6f, laneOut = roadHalf - 1.2f;
        const float road = 0.008f, walk = KerbHeight + 0.008f;
        void Quad(TextureArt.Litter cell, float x, float y, float z, float w, float d, float yaw)
        {
            int i = (int)cell;
            var uv0 = new Vector2((i % 4) / 4f + 0.004f, (i / 4) / 2f + 0.008f);
            var uv1 = uv0 + new Vector2(0.25f - 0.008f, 0.5f - 0.016f);
            quads.At(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            quads.Panel(Vector3.Zero, new Vector2(w, d), Vector3.UnitY, Color.White, uv0, uv1);
            quads.Reset();
        }
        void Blot(float x, float y, float z, float rx, float rz, Color colour)
        {
            // An irregular outline round a centre, a fan of eight triangles.
            const int n = 8;
            Span<Vector3> rim = stackalloc Vector3[n];
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n, wobble = F(0.7f, 1.15f);
                rim[k] = new Vector3(x + MathF.Cos(a) * rx * wobble, y, z + MathF.Sin(a) * rz * wobble);
            }
            var centre = new Vector3(x, y, z);
            for (int k = 0; k < n; k++) stains.Triangle(centre, rim[k], rim[(k + 1) % n], Vector3.UnitY, colour);
        }
        float Side() => r.Next(2) == 0 ? -1f : 1f;
        for (float z = F(4f, 10f); z < length - 3f; z += F(9f, 17f))
            Quad(TextureArt.Litter.Manhole, Side() * F(laneIn, laneOut), road, z, 0.8f, 0.8f, 0f);
        // The oil that drips down the middle of each lane, darker where the traffic stops.
        foreach (var lane in new[] { -1f, 1f })
            for (float z = F(2f, 8f); z < length - 2f; z += F(8f, 15f))
                Blot(lane * (laneIn + laneOut) / 2f + F(-0.3f, 0.3f), road - 0.0015f, z, F(0.15f, 0.3f), F(0.6f, 1.5f), Palette.C(0x43403d));
        foreach (var side in new[] { -1f, 1f })
        {
            for (float z = F(3f, 10f); z < length - 2f; z += F(9f, 15f))
                Quad(TextureArt.Litter.Grate, side * (roadHalf - 0.22f), road, z, 0.38f, 0.7f, 0f);
            for (float z = F(2f, 9f); z < length - 2f; z += F(5f, 11f))
            {
                float x = side * F(roadHalf + 0.6f, outer - 0.6f);
                var cell = r.NextDouble() < 0.6 ? TextureArt.Litter.Newspaper : TextureArt.Litter.Handbill;
                Quad(cell, x, walk, z, F(0.3f, 0.5f), F(0.25f, 0.4f), F(0f, MathF.Tau));
            }
            for (float z = F(4f, 12f); z < length - 2f; z += F(10f, 18f))
                Quad(TextureArt.Litter.CoalHole, side * (outer - 0.7f), walk, z, 0.6f, 0.6f, 0f);
            for (float z = F(5f, 20f); z < length - 8f; z += F(14f, 26f))
            {
                // Oil where cars stand at the kerb, and a puddle in the gutter after the last rain.
                Blot(side * (roadHalf - F(0.9f, 1.6f)), road - 0.001f, z, F(0.3f, 0.5f), F(0.6f, 1.0f), Palette.C(0x353230));
                // The puddle keeps off the kerb: its widest wobble (1.15 of its radius) stops short of the gutter's edge.
                float fromKerb = F(0.6f, 1.2f);
                Blot(side * (roadHalf - fromKerb), road - 0.0005f, z + F(2f, 5f), MathF.Min(F(0.35f, 0.8f), (fromKerb - 0.06f) / 1.15f), F(0.6f, 1.6f), Palette.C(0x3f474e));
            }
            for (float z = F(8f, 30f); z < length - 4f; z += F(30f, 55f))
                Quad(TextureArt.Litter.Leaves, side * (roadHalf - 0.5f), road, z, 0.9f, F(1.2f, 2.2f), 0f);
        }
        // A square wider than two lanes each way: bills and papers blown across the middle of it.
        if (roadHalf > 8f)
            for (float z = F(1f, 3f); z < length - 2f; z += F(1.5f, 3f))
            {
                float x = F(-roadHalf + 1.5f, roadHalf - 1.5f);
                var cell = r.NextDouble() < 0.6 ? TextureArt.Litter.Handbill : TextureArt.Litter.Newspaper;
                Quad(cell, x, road + 0.0005f, z, F(0.25f, 0.4f), F(0.2f, 0.35f), F(0f, MathF.Tau));
            }
        // Setts between the tram rails.
        if (rails)
            foreach (var track in new[] { -1.6f, 1.6f })
                for (float z = 0f; z < length - 0.01f; z += 1.6f)
                {
                    float d = MathF.Min(1.6f, length - z);
                    Quad(TextureArt.Litter.Sett, track, 0.0055f, z + d / 2f, 1.36f, d, 0f);
                }
        for (float z = F(6f, 20f); z < length - 4f; z += F(14f, 30f))
            Quad(TextureArt.Litter.Patch, Side() * F(laneIn + 0.5f, laneOut), road - 0.001f, z, F(0.8f, 1.6f), F(1.0f, 2.2f), 0f);
        return (quads.Build(name + "/litter"), stains.Build(name + "/stains"));
    }

    /// <summary>Centre of the ground box under one side's pavement (<paramref name="side"/> −1 or 1).</summary>
    public static Vector3 PavementCentre(float roadHalf, float side, float length)
    {
        float width = PavementOuterFor(roadHalf) - roadHalf;
        return new Vector3(side * (roadHalf + width / 2f), KerbHeight - 0.5f, length / 2f);
    }

    /// <summary>Lights a lamp post's globe: the glowing glass and a warm point light of <paramref name="intensity"/>
    /// reaching <paramref name="range"/> metres.</summary>
    public static void LightLamp(SceneObject lamp, Material litGlobe, float intensity, float range = 14f)
    {
        var globe = lamp.FindChild("globe")!;
        globe.GetComponent<MeshRenderer>()!.SharedMaterial = litGlobe;
        var light = globe.AddComponent<PointLight>();
        light.color = new Color(1f, 0.78f, 0.48f);
        light.range = range;
        light.intensity = intensity;
    }

    /// <summary>Outer edge of the pavement for a road of half-width <paramref name="roadHalf"/>: pavements are
    /// always as wide as the standard street's.</summary>
    public static float PavementOuterFor(float roadHalf) => roadHalf + (PavementOuter - RoadHalfWidth);

    private static Mesh? Strip(string path, string kind, int len, float roadHalf)
    {
        float pavementOuter = PavementOuterFor(roadHalf);
        var b = new MeshBuilder();
        float mid = len / 2f;
        switch (kind)
        {
            case "road":
                // Road UVs tile every 4 m.
                b.Panel(new Vector3(0, 0, mid), new Vector2(roadHalf * 2, len), Vector3.UnitY, Color.White, Vector2.Zero, new Vector2(roadHalf * 2 / 4f, len / 4f));
                break;
            case "pavement":
                float pw = pavementOuter - roadHalf;
                foreach (var side in new[] { -1f, 1f })
                    b.Panel(new Vector3(side * (roadHalf + pw / 2f), KerbHeight, mid), new Vector2(pw, len), Vector3.UnitY, Color.White, Vector2.Zero, new Vector2(pw / 2f, len / 2f));
                break;
            case "kerb":
                foreach (var side in new[] { -1f, 1f })
                {
                    // The kerb stands 5 mm proud of the pavement so their tops never fight over the same depth.
                    // Granite kerbstones, two to the metre (the kerb texture repeats every metre).
                    b.Box(new Vector3(side * (roadHalf + 0.1f), (KerbHeight + 0.005f) / 2f, mid), new Vector3(0.2f, KerbHeight + 0.005f, len), Color.White, 1f, skipFaces: BoxFaces.Bottom);
                    // The gutter along it: a channel of stones in the same granite, darkened by the wet.
                    b.Panel(new Vector3(side * (roadHalf - 0.2f), 0.005f, mid), new Vector2(0.4f, len), Vector3.UnitY, PaintCanvas.Shade(Palette.Asphalt, 1.25f), Vector2.Zero, new Vector2(1f, len / 0.5f));
                }
                break;
            case "rails":
                // Two tram tracks in the middle of the road, with cobbles between the rails.
                foreach (var track in new[] { -1.6f, 1.6f })
                {
                    b.Panel(new Vector3(track, 0.004f, mid), new Vector2(1.6f, len), Vector3.UnitY, Palette.C(0x5e5852));
                    foreach (var rail in new[] { -0.72f, 0.72f })
                        b.Box(new Vector3(track + rail, 0.02f, mid), new Vector3(0.08f, 0.03f, len), Palette.Rail, skipFaces: BoxFaces.Bottom | BoxFaces.Front | BoxFaces.Back);
                }
                // Dashed centre line, faded.
                for (float z = 2f; z < len; z += 6f)
                    b.Panel(new Vector3(0, 0.006f, z), new Vector2(0.12f, 2.5f), Vector3.UnitY, Palette.C(0xbab19a));
                break;
            default:
                return null;
        }
        return b.Build(path);
    }

    public static Mesh? FurnitureMesh(string path) => path switch
    {
        "meshes/props/lamp_post" => LampPost(path),
        "meshes/props/lamp_globe" => LampGlobe(path),
        "meshes/props/water_tower" => WaterTowerFrame(path),
        "meshes/props/water_tank" => WaterTank(path),
        _ => null,
    };

    public const float LampHeight = 4.3f;

    private static Mesh LampPost(string path)
    {
        var b = new MeshBuilder();
        var iron = Palette.CastIron;
        b.Cylinder(Vector3.Zero, Vector3.UnitY, 0.5f, 0.2f, 8, iron, topRadius: 0.14f);
        b.Cylinder(new Vector3(0, 0.5f, 0), Vector3.UnitY, 0.15f, 0.16f, 8, PaintCanvas.Shade(iron, 1.2f));
        b.Cylinder(new Vector3(0, 0.6f, 0), Vector3.UnitY, LampHeight - 0.9f, 0.07f, 8, iron, topRadius: 0.05f);
        b.Cylinder(new Vector3(0, LampHeight - 0.35f, 0), Vector3.UnitY, 0.08f, 0.13f, 8, iron);
        // Lantern cap above the globe.
        b.Cylinder(new Vector3(0, LampHeight + 0.28f, 0), Vector3.UnitY, 0.22f, 0.28f, 8, iron, topRadius: 0.02f);
        b.Sphere(new Vector3(0, LampHeight + 0.52f, 0), 0.05f, 3, iron);
        return b.Build(path);
    }

    private static Mesh LampGlobe(string path)
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 0.26f, 5, Color.White, new Vector3(1f, 1.2f, 1f));
        return b.Build(path);
    }

    private static Mesh WaterTowerFrame(string path)
    {
        var b = new MeshBuilder();
        var steel = Palette.C(0x3a3836);
        foreach (var (x, z) in new[] { (-1.1f, -1.1f), (1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, 1.1f) })
            b.Box(new Vector3(x, 1.2f, z), new Vector3(0.12f, 2.4f, 0.12f), steel);
        b.Box(new Vector3(0, 1.1f, -1.1f), new Vector3(2.2f, 0.06f, 0.06f), steel);
        b.Box(new Vector3(0, 1.1f, 1.1f), new Vector3(2.2f, 0.06f, 0.06f), steel);
        b.Box(new Vector3(-1.1f, 1.1f, 0), new Vector3(0.06f, 0.06f, 2.2f), steel);
        b.Box(new Vector3(1.1f, 1.1f, 0), new Vector3(0.06f, 0.06f, 2.2f), steel);
        b.Box(new Vector3(0, 2.42f, 0), new Vector3(2.6f, 0.1f, 2.6f), Palette.WoodDark);
        // Conical roof over the tank.
        b.Cylinder(new Vector3(0, 5.2f, 0), Vector3.UnitY, 1.0f, 1.75f, 12, Palette.C(0x3a3330), topRadius: 0.05f);
        return b.Build(path);
    }

    private static Mesh WaterTank(string path)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 2.45f, 0), Vector3.UnitY, 2.8f, 1.6f, 14, Color.White, caps: false);
        // Iron hoops.
        foreach (var y in new[] { 2.9f, 3.8f, 4.7f })
            b.Cylinder(new Vector3(0, y, 0), Vector3.UnitY, 0.06f, 1.63f, 14, Palette.C(0x2a2826), caps: false);
        return b.Build(path);
    }

    /// <summary>The template "props/lamp_post": the post, and the child "globe" (the part that glows).</summary>
    public static SceneObject LampPostTemplate(ResourceStore store)
    {
        var root = SceneObject.CreateTemplate("lamp_post");
        PeopleArt.AddStaticRenderer(root, store.Load<Mesh>("meshes/props/lamp_post", "props/lamp_post"), store.Load<Material>("materials/plain", "props/lamp_post"));
        // Static: the post up to the lantern stops shots; the glass globe does not.
        ArtPhysics.Box(root, new Vector3(0, LampHeight / 2f, 0), new Vector3(0.2f, LampHeight, 0.2f));
        var globe = SceneObject.CreateTemplate("globe");
        globe.SetParent(root, keepWorldPose: false);
        globe.Transform.LocalPosition = new Vector3(0, LampHeight + 0.05f, 0);
        PeopleArt.AddStaticRenderer(globe, store.Load<Mesh>("meshes/props/lamp_globe", "props/lamp_post"), store.Load<Material>("materials/lamp_globe", "props/lamp_post"));
        return root;
    }

    /// <summary>A new water tower object tree (template "props/water_tower" and building roofs).</summary>
    public static SceneObject WaterTower(ResourceStore store)
    {
        var root = SceneObject.CreateTemplate("water_tower");
        PeopleArt.AddStaticRenderer(root, store.Load<Mesh>("meshes/props/water_tower", "props/water_tower"), store.Load<Material>("materials/plain", "props/water_tower"));
        // Static: one box around the stand and the tank.
        ArtPhysics.Box(root, new Vector3(0, 3.1f, 0), new Vector3(3.2f, 6.2f, 3.2f));
        var tank = SceneObject.CreateTemplate("tank");
        tank.SetParent(root, keepWorldPose: false);
        PeopleArt.AddStaticRenderer(tank, store.Load<Mesh>("meshes/props/water_tank", "props/water_tower"), store.Load<Material>("materials/tank_wood", "props/water_tower"));
        return root;
    }
}
