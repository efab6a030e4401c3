using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// The hero's own art: the first-person arms and tommy gun, the muzzle flash, the tracer of an enemy bullet and
/// the sniper scope's overlay ("textures/hud/scope", also served as a sprite at the same path: a black vignette
/// round a clear circle with a fine reticle, drawn for a portrait screen).
/// </summary>
internal static class HeroArt
{
    public const string ScopePath = "textures/hud/scope";

    /// <summary>A round, soft-edged dot for sparks and dust (white; the particles tint it).</summary>
    public const string SoftDotPath = "textures/vfx/soft_dot";

    /// <summary>Registers the hero's textures, sprites, materials and meshes with <paramref name="store"/>.</summary>
    public static void Install(ResourceStore store)
    {
        store.Register<Texture>(path => path switch
        {
            ScopePath => Scope(path),
            SoftDotPath => SoftDot(path),
            _ => null,
        });
        store.Register<Sprite>(path => path == ScopePath ? new Sprite(path, store.Load<Texture>(path, "scope sprite")) : null);
        store.Register<Material>(path => MaterialAt(store, path));
        store.Register<Mesh>(MeshAt);
    }

    private static Material? MaterialAt(ResourceStore store, string path) => path switch
    {
        "materials/vfx/flash" => new Material(path) { Color = new Color(1f, 0.78f, 0.35f), Shading = ShadingMode.Additive, DoubleSided = true },
        "materials/vfx/tracer" => new Material(path) { Color = new Color(1f, 0.86f, 0.5f), Shading = ShadingMode.Additive, DoubleSided = true },
        "materials/vfx/spark" => new Material(path) { MainTexture = store.Load<Texture>(SoftDotPath, path), Shading = ShadingMode.Additive },
        "materials/vfx/dust" => new Material(path) { MainTexture = store.Load<Texture>(SoftDotPath, path), Shading = ShadingMode.Transparent },
        _ => null,
    };

    private static Mesh? MeshAt(string path) => path switch
    {
        "meshes/hero/fp_arms" => FirstPersonArms(path),
        "meshes/vfx/muzzle_flash" => MuzzleFlash(path),
        "meshes/vfx/tracer" => Tracer(path),
        _ => null,
    };

    // Two forearms reaching from below the view to the gun (in the gun's space: barrel along +Z): the right hand on
    // the grip behind the drum, the left one on the fore grip.
    private static Mesh FirstPersonArms(string path)
    {
        var b = new MeshBuilder();
        var sleeve = Palette.C(0x4a4030);
        var cuff = Palette.C(0xcfc4ac);
        var skin = Palette.SkinTones[1];
        Forearm(b, hand: new Vector3(0.005f, -0.075f, 0.06f), elbow: new Vector3(0.11f, -0.32f, -0.28f), sleeve, cuff, skin);
        Forearm(b, hand: new Vector3(-0.01f, -0.1f, 0.38f), elbow: new Vector3(-0.2f, -0.36f, 0.02f), sleeve, cuff, skin);
        return b.Build(path);
    }

    private static void Forearm(MeshBuilder b, Vector3 hand, Vector3 elbow, Color sleeve, Color cuff, Color skin)
    {
        var along = hand - elbow;
        float length = along.Length();
        b.At(elbow, EulerMath.LookRotation(along / length, Vector3.UnitY));
        b.Box(new Vector3(0, 0, length * 0.42f), new Vector3(0.085f, 0.085f, length * 0.84f), sleeve);
        b.Box(new Vector3(0, 0, length * 0.86f), new Vector3(0.08f, 0.08f, 0.03f), cuff);
        b.Box(new Vector3(0, 0.005f, length * 0.95f), new Vector3(0.065f, 0.075f, 0.09f), skin);
        b.Reset();
    }

    // A four-pointed star of crossed quads facing along the barrel, with a hot core.
    private static Mesh MuzzleFlash(string path)
    {
        var b = new MeshBuilder();
        var outer = new Color(1f, 0.55f, 0.15f);
        var core = new Color(1f, 0.95f, 0.7f);
        b.Panel(new Vector3(0, 0, 0.11f), new Vector2(0.07f, 0.24f), Vector3.UnitX, outer);
        b.Panel(new Vector3(0, 0, 0.11f), new Vector2(0.24f, 0.07f), Vector3.UnitY, outer);
        b.Triangle(new Vector3(0, 0.13f, 0.02f), new Vector3(0.035f, 0, 0.02f), new Vector3(-0.035f, 0, 0.02f), -Vector3.UnitZ, outer);
        b.Triangle(new Vector3(0, -0.13f, 0.02f), new Vector3(-0.035f, 0, 0.02f), new Vector3(0.035f, 0, 0.02f), -Vector3.UnitZ, outer);
        b.Triangle(new Vector3(0.13f, 0, 0.02f), new Vector3(0, -0.035f, 0.02f), new Vector3(0, 0.035f, 0.02f), -Vector3.UnitZ, outer);
        b.Triangle(new Vector3(-0.13f, 0, 0.02f), new Vector3(0, 0.035f, 0.02f), new Vector3(0, -0.035f, 0.02f), -Vector3.UnitZ, outer);
        b.Panel(new Vector3(0, 0, 0.015f), new Vector2(0.07f, 0.07f), -Vector3.UnitZ, core);
        return b.Build(path);
    }

    // A thin streak along +Z, bright at the head and fading to the tail.
    private static Mesh Tracer(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, -0.6f), new Vector3(0.025f, 0.025f, 1.2f), new Color(1f, 0.7f, 0.3f));
        b.Box(new Vector3(0, 0, -0.05f), new Vector3(0.04f, 0.04f, 0.1f), new Color(1f, 0.95f, 0.75f));
        return b.Build(path);
    }

    private static Texture SoftDot(string path)
    {
        const int size = 32;
        var c = new PaintCanvas(size, size, 312);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                c.Set(x, y, new Color(1f, 1f, 1f, a * a));
            }
        return c.ToTexture(path);
    }

    /// <summary>The scope overlay, 1080×1920: black outside a clear circle that fills the width, a soft dark rim
    /// inside it, and a reticle of fine lines with thicker posts toward the edge and a small centre gap.</summary>
    private static Texture Scope(string path)
    {
        const int w = 1080, h = 1920;
        var c = new PaintCanvas(w, h, 311);
        float cx = w / 2f, cy = h / 2f, radius = w * 0.47f, rim = w * 0.06f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float alpha = d >= radius ? 1f : d <= radius - rim ? 0f : MathF.Pow((d - (radius - rim)) / rim, 2.2f);
                c.Set(x, y, new Color(0.01f, 0.01f, 0.012f, alpha));
            }
        var ink = new Color(0.02f, 0.02f, 0.02f, 0.92f);
        const float gap = 22f, fine = 1.6f, post = 7f;
        float postStart = radius * 0.55f;
        // Fine cross hairs from the centre gap out to the posts, then thick posts to the rim.
        c.Line(cx - postStart, cy, cx - gap, cy, fine, ink);
        c.Line(cx + gap, cy, cx + postStart, cy, fine, ink);
        c.Line(cx, cy - postStart, cx, cy - gap, fine, ink);
        c.Line(cx, cy + gap, cx, cy + postStart, fine, ink);
        c.Line(cx - radius, cy, cx - postStart, cy, post, ink);
        c.Line(cx + postStart, cy, cx + radius, cy, post, ink);
        c.Line(cx, cy - radius, cx, cy - postStart, post, ink);
        c.Line(cx, cy + postStart, cx, cy + radius, post, ink);
        // Range marks below the centre for holding over at distance, and a red aiming dot.
        for (int i = 1; i <= 3; i++)
        {
            float y = cy - gap - i * 38f;
            float half = 26f - i * 5f;
            c.Line(cx - half, y, cx + half, y, fine, ink);
        }
        c.Ellipse(cx, cy, 3.2f, 3.2f, new Color(0.85f, 0.08f, 0.05f, 0.95f));
        return c.ToTexture(path);
    }
}
