using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// The hero's own art: the first-person arms and tommy gun, the muzzle flash, the tracer of an enemy bullet, the hero's
/// bullet and its wake as the bullet camera shows them, and the sniper scope's overlay ("textures/hud/scope", also
/// served as a sprite at the same path: a black vignette round a clear circle with a fine reticle, drawn for a
/// portrait screen).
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
        // A glow of its own, so the copper still reads against a night street in the bullet camera's close view.
        "materials/vfx/bullet" => new Material(path) { Emission = new Color(0.12f, 0.06f, 0.02f) },
        "materials/vfx/spark" => new Material(path) { MainTexture = store.Load<Texture>(SoftDotPath, path), Shading = ShadingMode.Additive },
        "materials/vfx/dust" => new Material(path) { MainTexture = store.Load<Texture>(SoftDotPath, path), Shading = ShadingMode.Transparent },
        _ => null,
    };

    private static Mesh? MeshAt(string path) => path switch
    {
        "meshes/hero/fp_arms" => FirstPersonArms(path),
        "meshes/hero/cover_rifle" => CoverRifle(path),
        "meshes/vfx/muzzle_flash" => MuzzleFlash(path),
        "meshes/vfx/tracer" => Tracer(path),
        "meshes/vfx/bullet" => Bullet(path),
        "meshes/vfx/bullet_wake" => BulletWake(path),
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

    // The sniper's rifle as he holds it crouched behind the parapet (barrel along +Z): a walnut stock with its
    // comb and butt plate, the receiver and bolt, a telescopic sight on its rings, the barrel to its crown, the
    // sling, and his gloved hands on the wrist of the stock and under the fore-end.
    private static Mesh CoverRifle(string path)
    {
        var b = new MeshBuilder();
        var walnut = Palette.C(0x8a5a32);
        var blued = Palette.C(0x3a3f46);
        var glove = Palette.C(0x4a3526);
        b.Box(new Vector3(0, -0.03f, -0.2f), new Vector3(0.045f, 0.11f, 0.3f), walnut);
        b.Box(new Vector3(0, 0.025f, -0.18f), new Vector3(0.04f, 0.02f, 0.26f), PaintCanvas.Shade(walnut, 1.12f));
        b.Box(new Vector3(0, -0.03f, -0.356f), new Vector3(0.048f, 0.115f, 0.012f), Palette.C(0x1c1a18));
        b.Box(new Vector3(0, -0.015f, -0.02f), new Vector3(0.038f, 0.06f, 0.1f), walnut);
        b.Box(new Vector3(0, -0.012f, 0.24f), new Vector3(0.042f, 0.045f, 0.42f), PaintCanvas.Shade(walnut, 0.9f));
        b.Box(new Vector3(0, 0.018f, 0.08f), new Vector3(0.032f, 0.03f, 0.2f), blued);
        b.Cylinder(new Vector3(0, 0.02f, 0.18f), Vector3.UnitZ, 0.52f, 0.009f, 8, blued);
        b.Cylinder(new Vector3(0.03f, 0.022f, 0.03f), Vector3.UnitX, 0.03f, 0.005f, 6, Palette.Chrome);
        b.Sphere(new Vector3(0.062f, 0.022f, 0.03f), 0.01f, 3, Palette.Chrome);
        // The sight: tube, rings, a wider objective bell and a glint of glass at each end.
        b.Cylinder(new Vector3(0, 0.068f, -0.05f), Vector3.UnitZ, 0.3f, 0.016f, 10, Palette.C(0x2c3036));
        b.Cylinder(new Vector3(0, 0.068f, 0.2f), Vector3.UnitZ, 0.07f, 0.016f, 10, Palette.C(0x2c3036), topRadius: 0.024f);
        foreach (var z in new[] { 0.02f, 0.16f }) b.Box(new Vector3(0, 0.045f, z), new Vector3(0.03f, 0.03f, 0.016f), blued);
        b.Panel(new Vector3(0, 0.068f, 0.271f), new Vector2(0.036f, 0.036f), Vector3.UnitZ, Palette.C(0x8aa2b4));
        b.Panel(new Vector3(0, 0.068f, -0.051f), new Vector2(0.024f, 0.024f), -Vector3.UnitZ, Palette.C(0x5a7284));
        b.Box(new Vector3(-0.025f, -0.045f, 0.05f), new Vector3(0.006f, 0.012f, 0.5f), Palette.C(0x5a4030));
        // Gloves: the right hand round the wrist, the left cupped under the fore-end, fingers curled over.
        b.Sphere(new Vector3(0.012f, -0.02f, -0.03f), 0.042f, 3, glove, new Vector3(1.1f, 1f, 1.3f));
        b.Box(new Vector3(0.05f, -0.05f, -0.07f), new Vector3(0.05f, 0.05f, 0.12f), Palette.C(0x3a3a30));
        b.Sphere(new Vector3(0, -0.035f, 0.3f), 0.04f, 3, glove, new Vector3(1.25f, 0.9f, 1.35f));
        b.Box(new Vector3(-0.02f, -0.06f, 0.26f), new Vector3(0.05f, 0.05f, 0.14f), Palette.C(0x3a3a30));
        return b.Build(path);
    }

    private static void Forearm(MeshBuilder b, Vector3 hand, Vector3 elbow, Color sleeve, Color cuff, Color skin)
    {
        var along = hand - elbow;
        float length = along.Length();
        // Rounded blocks stand along their Y: turn Y onto the forearm, so sleeve, cuff and hand taper towards the grip.
        b.At(elbow, EulerMath.FromToRotation(Vector3.UnitY, along / length));
        b.Rounded(new Vector3(0, length * 0.42f, 0), new Vector3(0.09f, length * 0.86f, 0.09f), sleeve, Vector2.Zero, Vector2.One,
            t => new Vector2(1f - 0.14f * t), sides: 8);
        b.Rounded(new Vector3(0, length * 0.86f, 0), new Vector3(0.082f, 0.035f, 0.082f), cuff, Vector2.Zero, Vector2.One, sides: 8, rings: 2);
        b.Rounded(new Vector3(0, length * 0.95f, 0.005f), new Vector3(0.07f, 0.1f, 0.08f), skin, Vector2.Zero, Vector2.One, squareness: 2.5f, sides: 8);
        b.Reset();
    }

    // A small, ragged star of five uneven prongs round a hot core, facing along the barrel, and two short side jets
    // from the compensator's slots; the flash turns and scales at every bullet, so no two look alike.
    private static Mesh MuzzleFlash(string path)
    {
        var b = new MeshBuilder();
        var outer = new Color(1f, 0.6f, 0.2f);
        var core = new Color(1f, 0.95f, 0.75f);
        float[] prongs = { 0.075f, 0.05f, 0.068f, 0.042f, 0.058f };
        for (int i = 0; i < prongs.Length; i++)
        {
            float a = MathF.Tau * i / prongs.Length + 0.2f * (i % 2);
            var tip = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * prongs[i];
            var side = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0) * 0.014f;
            b.Triangle(tip + new Vector3(0, 0, 0.03f), side + new Vector3(0, 0, 0.01f), -side + new Vector3(0, 0, 0.01f), -Vector3.UnitZ, outer);
        }
        b.Panel(new Vector3(0, 0, 0.008f), new Vector2(0.03f, 0.03f), -Vector3.UnitZ, core);
        b.Panel(new Vector3(0, 0.02f, 0.03f), new Vector2(0.012f, 0.05f), Vector3.UnitX, outer);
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

    // The hero's rifle bullet as the bullet camera shows it, about three times its size so it reads at a glance (nose along
    // +Z): a copper-jacketed spitzer, a boat tail and a bright band where the rifling bit.
    private static Mesh Bullet(string path)
    {
        var b = new MeshBuilder();
        var copper = Palette.C(0xc27a3e);
        b.Cylinder(new Vector3(0, 0, -0.05f), Vector3.UnitZ, 0.012f, 0.009f, 12, PaintCanvas.Shade(copper, 0.8f), topRadius: 0.013f);
        b.Cylinder(new Vector3(0, 0, -0.038f), Vector3.UnitZ, 0.04f, 0.013f, 12, copper, caps: false);
        b.Cylinder(new Vector3(0, 0, -0.016f), Vector3.UnitZ, 0.008f, 0.0132f, 12, Palette.C(0xf0b070), caps: false);
        b.Cylinder(new Vector3(0, 0, 0.002f), Vector3.UnitZ, 0.05f, 0.013f, 12, PaintCanvas.Shade(copper, 1.15f), topRadius: 0.0015f);
        return b.Build(path);
    }

    // The air the bullet tears behind it: a faint thin streak, tapering to nothing a quarter of a metre back (short of
    // the view that rides behind it).
    private static Mesh BulletWake(string path)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, -0.05f), -Vector3.UnitZ, 0.25f, 0.006f, 8, new Color(0.45f, 0.32f, 0.18f), topRadius: 0.0005f, caps: false);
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
