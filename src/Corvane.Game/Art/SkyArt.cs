using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// The sky over a level's street: banks of cloud by day (warm by dusk), and by night a field of stars with the
/// moon. They are painted sheets hung beyond the far end of the street, high over its roofs and near enough to
/// keep their colour through the haze; unlit, with no collider, so only the eye meets them.
/// </summary>
internal static class SkyArt
{
    private const string QuadPath = "meshes/sky/sheet", CloudsPath = "textures/sky/clouds", StarsPath = "textures/sky/stars";

    /// <summary>Registers the sheet, its textures and materials with <paramref name="store"/>.</summary>
    public static void Install(ResourceStore store)
    {
        store.Register<Mesh>(path =>
        {
            if (path != QuadPath) return null;
            var b = new MeshBuilder();
            b.Panel(new Vector3(0, 0.5f, 0), Vector2.One, -Vector3.UnitZ, Color.White, Vector2.Zero, Vector2.One);
            return b.Build(path);
        });
        store.Register<Texture>(path => path switch
        {
            CloudsPath => Clouds(path),
            StarsPath => Stars(path),
            _ => null,
        });
        store.Register<Material>(path => path switch
        {
            "materials/sky/clouds_day" => Sheet(store, path, CloudsPath, new Color(1f, 0.99f, 0.96f, 0.9f)),
            "materials/sky/clouds_dusk" => Sheet(store, path, CloudsPath, new Color(0.95f, 0.62f, 0.55f, 0.85f)),
            "materials/sky/stars" => Sheet(store, path, StarsPath, new Color(1f, 1f, 1f, 1f)),
            _ => null,
        });
    }

    private static Material Sheet(ResourceStore store, string path, string texture, Color tint) =>
        new(path) { MainTexture = store.Load<Texture>(texture, path), Color = tint, Shading = ShadingMode.Transparent, DoubleSided = true };

    /// <summary>Hangs the sky of <paramref name="time"/> beyond the far end of a street <paramref name="length"/>
    /// metres long, under <paramref name="parent"/>.</summary>
    public static void Hang(GameRuntime runtime, SceneObject parent, float length, StreetLayout.dayTime time, string requester)
    {
        var store = runtime.Resources;
        var sky = runtime.CreateObject("sky", parent);
        var mesh = store.Load<Mesh>(QuadPath, requester);
        void Sheet(string name, string material, Vector3 at, Vector2 size, float yaw)
        {
            var o = runtime.CreateObject(name, sky);
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = EulerMath.FromEuler(0, yaw, 0);
            o.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
            PeopleArt.AddRenderer(o, mesh, store.Load<Material>(material, requester)).castShadows = false;
        }
        float far = length + 18f;
        if (time == StreetLayout.dayTime.night)
        {
            Sheet("stars", "materials/sky/stars", new Vector3(0, 10f, far), new Vector2(200f, 60f), 0f);
            foreach (var side in new[] { -1f, 1f }) Sheet("stars_side", "materials/sky/stars", new Vector3(side * 60f, 12f, far * 0.55f), new Vector2(120f, 50f), side * 90f);
            return;
        }
        var clouds = time == StreetLayout.dayTime.dusk ? "materials/sky/clouds_dusk" : "materials/sky/clouds_day";
        Sheet("clouds", clouds, new Vector3(-8f, 24f, far), new Vector2(150f, 40f), 0f);
        Sheet("clouds_high", clouds, new Vector3(20f, 46f, far + 6f), new Vector2(130f, 34f), 0f);
        foreach (var side in new[] { -1f, 1f }) Sheet("clouds_side", clouds, new Vector3(side * 55f, 30f, far * 0.6f), new Vector2(110f, 32f), side * 90f);
    }

    // Soft heaps of cloud along a band: overlapping round puffs, denser at their middle, flattened underneath.
    private static Texture Clouds(string path)
    {
        const int w = 512, h = 128;
        var c = new PaintCanvas(w, h, 401);
        var puffs = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 46; i++) puffs.Add((c.Next() * w, h * (0.3f + 0.35f * c.Next()), 10f + 26f * c.Next()));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float density = 0f;
                foreach (var (px, py, r) in puffs)
                {
                    float dx = (x - px) / r, dy = (y - py) / (r * (y < py ? 0.55f : 1f));
                    density += MathF.Max(0f, 1f - (dx * dx + dy * dy));
                }
                float a = Math.Clamp(density * 0.9f, 0f, 1f);
                // Lit from above: brighter tops, greyer bellies; gone at the sheet's edges so it never shows a border.
                float edge = MathF.Min(MathF.Min(x, w - 1 - x) / 40f, MathF.Min(y, h - 1 - y) / 16f);
                float shade = 0.78f + 0.22f * y / h;
                c.Set(x, y, new Color(shade, shade, shade * 1.02f, a * Math.Clamp(edge, 0f, 1f)));
            }
        return c.ToTexture(path);
    }

    // Stars of a few sizes and tints scattered over the dark, and the moon.
    private static Texture Stars(string path)
    {
        const int w = 1024, h = 320;
        var c = new PaintCanvas(w, h, 402);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) c.Set(x, y, new Color(1f, 1f, 1f, 0f));
        // Most stars a single texel (a point when drawn far off), the brightest a small cross.
        for (int i = 0; i < 700; i++)
        {
            int x = c.Next(1, w - 2), y = c.Next(1, h - 2);
            float bright = 0.5f + 0.5f * c.Next();
            var tint = c.Next() < 0.2f ? new Color(1f, 0.9f, 0.75f, bright) : new Color(0.85f, 0.9f, 1f, bright);
            c.Set(x, y, tint);
            if (bright > 0.9f)
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }) c.Set(x + dx, y + dy, tint with { A = bright * 0.5f });
        }
        // The moon: a pale disc with a soft glow and a darker sea or two.
        float mx = w * 0.72f, my = h * 0.62f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Sqrt((x - mx) * (x - mx) + (y - my) * (y - my));
                if (d > 40f) continue;
                float glow = d < 16f ? 1f : MathF.Pow(1f - (d - 16f) / 24f, 2f) * 0.35f;
                float sea = d < 16f && ((x - mx + 5) * (x - mx + 5) + (y - my - 4) * (y - my - 4) < 25f) ? 0.85f : 1f;
                c.Set(x, y, new Color(0.96f * sea, 0.95f * sea, 0.86f * sea, glow));
            }
        return c.ToTexture(path);
    }
}
