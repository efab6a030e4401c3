/*
 * Turns path strings into generated art: Install hands the store one resolver per resource type,
 * and each resolver matches the path by ordinal, case-sensitive comparison and passes the drawing
 * or building to the art class concerned. A resolver returns null for a path it does not
 * recognise. Materials do not draw their own textures but load them back through the same store
 * under "textures/", so a material request can lead to TextureAt. The path list is assembled
 * separately from the template resolver, so a new template has to be added to both.
 */
using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Registers the game's generated art with a resource store: textures ("textures/..."), materials
/// ("materials/..."), meshes ("meshes/...") and object templates ("characters/...", "cars/...",
/// "props/..."). Everything is made on first request, from fixed seeds, so every run and every
/// headless test sees the same pixels and vertices.
/// </summary>
public static class ArtGenerators
{
    /// <summary>Every template path the generators answer (for checks and tools).</summary>
    public static IReadOnlyList<string> TemplatePaths { get; } = BuildTemplateList();

    /// <summary>Makes the generated art loadable from <paramref name="store"/>.</summary>
    public static void Install(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Register<Texture>(TextureAt);
        // The store is captured here and on the template line because those resolvers need it
        // while answering; textures and meshes are made from the path alone.
        store.Register<Material>(path => MaterialAt(store, path));
        store.Register<Mesh>(MeshAt);
        store.Register<SceneObject>(path => TemplateAt(store, path));
        HeroArt.Install(store);
        ShadowArt.Install(store);
        SkyArt.Install(store);
        SetPieceArt.Install(store);
        HudArt.Install(store);
    }

    /// <summary>
    /// Runs once, from the TemplatePaths initialiser, and reads the name arrays of the art classes,
    /// so a new kind, weapon, style or paint appears without an edit here. The fixed props near the
    /// end are listed by hand.
    /// </summary>
    private static IReadOnlyList<string> BuildTemplateList()
    {
        var list = new List<string>();
        foreach (var k in PeopleArt.Kinds) list.Add("characters/" + k);
        // Kinds starting with "bandit" get one path per weapon in addition to the plain path added
        // by the loop above.
        foreach (var k in PeopleArt.Kinds) if (k.StartsWith("bandit", StringComparison.Ordinal)) foreach (var w in PeopleArt.Weapons) list.Add($"characters/{k}/{w}");
        foreach (var s in CarArt.Styles)
        {
            // The bare style is a path of its own beside the painted ones, so 2 styles and 3
            // paints would give 2 * (1 + 3) = 8 entries.
            list.Add("cars/" + s);
            foreach (var p in CarArt.Paints) list.Add($"cars/{s}_{p}");
        }
        for (int i = 0; i < BuildingArt.Count; i++) list.Add("props/building_" + i);
        foreach (var k in LandmarkArt.Kinds) list.Add("props/street/" + k);
        list.AddRange(new[] { "props/lamp_post", "props/water_tower", "props/barrel", "props/bottle", "props/crate", "props/window" });
        return list;
    }

    private static Texture? TextureAt(string path)
    {
        const string prefix = "textures/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var name = path[prefix.Length..];
        switch (name)
        {
            case "brick_red": return TextureArt.Brick(path, Palette.BrickRed, 1);
            case "brick_brown": return TextureArt.Brick(path, Palette.BrickBrown, 2);
            case "brick_ochre": return TextureArt.Brick(path, Palette.BrickOchre, 3);
            case "stone_cream": return TextureArt.Stone(path, Palette.StoneCream, 4);
            case "stone_grey": return TextureArt.Stone(path, Palette.StoneGrey, 5);
            case "asphalt": return TextureArt.Asphalt(path, 6);
            case "pavement": return TextureArt.Pavement(path, 7);
            case "kerb": return TextureArt.Kerb(path, 12);
            case "wood": return TextureArt.Wood(path, Palette.Wood, 8, crate: false);
            case "crate": return TextureArt.Wood(path, Palette.C(0x9a7a50), 9, crate: true);
            case "barrel": return TextureArt.Barrel(path, 10);
            case "signs": return TextureArt.Signs(path);
            case "street_litter": return TextureArt.StreetLitter(path);
            case "panes": return TextureArt.Panes(path, lit: false);
            case "panes_lit": return TextureArt.Panes(path, lit: true);
            case "posters": return TextureArt.Posters(path);
            case "shop_window": return TextureArt.ShopWindow(path, lit: false);
            case "shop_window_lit": return TextureArt.ShopWindow(path, lit: true);
            case "faces": return TextureArt.Faces(path);
            case "landmark_signs": return LandmarkArt.SignTexture(path);
        }
        // The bounds test guards the array index: "awning_-1" parses as -1 and must be rejected
        // before the lookup. For "awning_2" the colour is entry 2 and the last argument is 22, so
        // each awning passes a different number.
        if (name.StartsWith("awning_", StringComparison.Ordinal) && int.TryParse(name["awning_".Length..], out int a) && a >= 0 && a < Palette.AwningColours.Length)
            return TextureArt.Awning(path, Palette.AwningColours[a], 20 + a);
        // Only names found in Kinds reach ClothesTexture; anything else falls through to null.
        if (name.StartsWith("clothes_", StringComparison.Ordinal) && Array.IndexOf(PeopleArt.Kinds, name["clothes_".Length..]) >= 0)
        {
            var t = PeopleArt.ClothesTexture(name["clothes_".Length..]);
            // Wraps the pixels in a texture that carries the requested path, as the other textures
            // here do.
            return new Texture(path, t.Width, t.Height, t.Pixels);
        }
        return null;
    }

    /// <summary>
    /// Exact names are tried first, then walls, tinted walls, awnings, clothes and faces;
    /// LandmarkArt gets whatever is left and has the final say, including null.
    /// </summary>
    private static Material? MaterialAt(ResourceStore store, string path)
    {
        const string prefix = "materials/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var name = path[prefix.Length..];
        // Called only from the branch that matches, so a material with just a colour loads no
        // texture.
        Texture Tex(string t) => store.Load<Texture>("textures/" + t, path);
        Material Textured(string t) => new(path) { MainTexture = Tex(t) };
        switch (name)
        {
            case "plain": return new Material(path);
            case "window": return new Material(path) { Color = Palette.Glass };
            case "window_lit": return new Material(path) { Color = Palette.GlassLit, Emission = PaintCanvas.Shade(Palette.GlassLit, 0.85f) };
            case "lamp_globe": return new Material(path) { Color = Palette.C(0xf2ead8), Emission = new Color(0.12f, 0.11f, 0.09f) };
            case "lamp_globe_lit": return new Material(path) { Color = Palette.LampGlow, Emission = new Color(0.2f, 0.12f, 0.02f), Shading = ShadingMode.Unlit };
            case "asphalt": return Textured("asphalt");
            case "pavement": return Textured("pavement");
            case "kerb": return Textured("kerb");
            case "signs": return Textured("signs");
            case "shop_window": return Textured("shop_window");
            case "street_litter": return Textured("street_litter");
            case "panes": return Textured("panes");
            case "panes_lit": return new Material(path) { MainTexture = Tex("panes_lit"), Shading = ShadingMode.Unlit };
            case "posters": return Textured("posters");
            case "shop_window_lit": return new Material(path) { MainTexture = Tex("shop_window_lit"), Shading = ShadingMode.Unlit };
            // The texture name differs from the material name here, unlike the other textured
            // cases in this switch.
            case "tank_wood": return Textured("wood");
            case "crate": return Textured("crate");
            case "barrel": return Textured("barrel");
            case "bottle": return new Material(path) { Color = Palette.BottleGreen.WithAlpha(0.85f), Shading = ShadingMode.Transparent };
            case "glass_pane": return new Material(path) { Color = new Color(0.55f, 0.62f, 0.66f, 0.45f), Shading = ShadingMode.Transparent, DoubleSided = true };
            case "car_glass": return new Material(path) { Color = new Color(0.5f, 0.58f, 0.62f, 0.5f), Shading = ShadingMode.Transparent, DoubleSided = true };
            case "car_burnt": return new Material(path) { Color = new Color(0.42f, 0.38f, 0.35f) };
            // Only "materials/" has been cut off, so names may still contain a folder.
            case "characters/hat": return new Material(path);
        }
        if (Array.IndexOf(BuildingArt.Walls, name) >= 0) return Textured(name);
        // The pattern fails when WallLook returns null. Tint 0 is refused too, since the untinted
        // wall is reached by its bare name in the check above.
        if (WallLook(name) is var (wall, tint) && tint > 0 && tint < BuildingArt.WallTints.Length)
            return new Material(path) { MainTexture = Tex(wall), Color = BuildingArt.WallTints[tint] };
        // The awning number is validated in TextureAt, not here. TryLoad lets a name without a
        // texture fall through to the later checks.
        if (name.StartsWith("awning_", StringComparison.Ordinal) && store.TryLoad<Texture>("textures/" + name) is { } awning)
            return new Material(path) { MainTexture = awning, DoubleSided = true };
        const string clothes = "characters/clothes_", face = "characters/face_";
        if (name.StartsWith(clothes, StringComparison.Ordinal) && Array.IndexOf(PeopleArt.Kinds, name[clothes.Length..]) >= 0)
            return Textured("clothes_" + name[clothes.Length..]);
        // Every kind shares the one "faces" texture, and the offset selects the kind's default
        // face in it.
        if (name.StartsWith(face, StringComparison.Ordinal) && Array.IndexOf(PeopleArt.Kinds, name[face.Length..]) >= 0)
            return new Material(path) { MainTexture = Tex("faces"), MainTextureOffset = PeopleArt.DefaultFace(name[face.Length..]) };
        return LandmarkArt.MaterialAt(path, name, Tex);
    }

    /// <summary>"{wall}_{tint}" split into the wall's texture and the tint's number, or null.</summary>
    private static (string Wall, int Tint)? WallLook(string name)
    {
        // Splits at the last underscore because wall names contain underscores themselves:
        // "brick_red_2" splits at index 9 into "brick_red" and 2.
        int us = name.LastIndexOf('_');
        // Requiring us > 0 rejects both a missing underscore (-1) and an empty wall name (0). The
        // tint's range is left to the caller, as "-1" also parses.
        return us > 0 && Array.IndexOf(BuildingArt.Walls, name[..us]) >= 0 && int.TryParse(name[(us + 1)..], out int tint) ? (name[..us], tint) : null;
    }

    /// <summary>
    /// The first non-null answer wins, so order decides if two classes know the same path. Each
    /// receives the full path, prefix included.
    /// </summary>
    private static Mesh? MeshAt(string path) =>
        PeopleArt.PartMesh(path) ?? CarArt.VariantMesh(path) ?? BuildingArt.PartMesh(path)
        ?? StreetArt.StreetMesh(path) ?? StreetArt.FurnitureMesh(path) ?? PropArt.PropMesh(path)
        ?? LandmarkArt.PartMesh(path);

    private static SceneObject? TemplateAt(ResourceStore store, string path)
    {
        // The whole remainder is passed on, so a weapon suffix such as "{kind}/{weapon}" is split
        // by PeopleArt.
        if (path.StartsWith("characters/", StringComparison.Ordinal)) return PeopleArt.Template(store, path["characters/".Length..]);
        if (path.StartsWith("cars/", StringComparison.Ordinal)) return CarArt.Template(store, path["cars/".Length..]);
        if (!path.StartsWith("props/", StringComparison.Ordinal)) return null;
        var name = path["props/".Length..];
        if (name.StartsWith("street/", StringComparison.Ordinal)) return LandmarkArt.Template(store, name["street/".Length..]);
        // A suffix that is not an integer gives null here and never reaches PropArt.
        if (name.StartsWith("building_", StringComparison.Ordinal))
            return int.TryParse(name["building_".Length..], out int n) ? BuildingArt.Template(store, n) : null;
        // Barrel, bottle, crate and window arrive at PropArt through the default arm, as does any
        // unknown prop name.
        return name switch
        {
            "lamp_post" => StreetArt.LampPostTemplate(store),
            "water_tower" => StreetArt.WaterTower(store),
            _ => PropArt.Template(store, name),
        };
    }

    /// <summary>Where the face cell of a look sits in the face atlas (texture offset), for callers that pick faces.</summary>
    public static Vector2 FaceCellSize => PeopleArt.FaceCellSize;
}
