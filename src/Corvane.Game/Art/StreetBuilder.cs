using System.Globalization;
using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Reads a <see cref="StreetLayout"/> and builds its street: the ground with colliders and walkable surfaces,
/// the lots along both sides and across the far end, roofs, fire escapes, lamp posts, parked cars, set
/// dressing and the light. The same parser serves the content check, so a broken entry is reported at load.
/// </summary>
internal static class StreetBuilder
{
    /// <summary>One lot as written: its kind, an optional number (building index or width) and its extras.</summary>
    internal readonly record struct Lot(string Kind, float? Number, bool Roof, bool Tower, bool Escape)
    {
        public bool IsOpen => Kind is "alley" or "yard" or "quay";
    }

    private static readonly string[] CityKinds = { "shop", "house", "any", "building" };
    private static readonly string[] OpenKinds = { "alley", "yard", "quay" };
    private static readonly string[] DressingKinds = { "lamp_post", "water_tower", "crate" };

    /// <summary>Depth of a yard, in metres from the pavement.</summary>
    private const float YardDepth = 14f;

    /// <summary>Width of the dock apron between the pavement and the quay edge.</summary>
    private const float Apron = 4f;

    // ---- parsing ------------------------------------------------------------------------------

    /// <summary>Parses a lot entry; returns an error message or null.</summary>
    public static string? ParseLot(string? text, out Lot lot)
    {
        lot = default;
        var words = Words(text);
        if (words.Length == 0) return "empty lot";
        var kind = words[0];
        if (Array.IndexOf(CityKinds, kind) < 0 && Array.IndexOf(OpenKinds, kind) < 0 && !LandmarkArt.IsBuilding(kind))
            return $"unknown lot kind '{kind}' (expected shop, house, any, building N, bank, warehouse, speakeasy, distillery, pier_shed, alley W, yard W or quay W)";
        float? number = null;
        bool roof = false, tower = false, escape = false;
        for (int i = 1; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "+roof": roof = true; continue;
                case "+tower": tower = true; continue;
                case "+escape": escape = true; continue;
            }
            if (i != 1 || !TryNumber(words[i], out float n)) return $"lot '{text}': '{words[i]}' is neither a number after the kind nor +roof, +tower or +escape";
            number = n;
        }
        if (kind == "building" && (number is not float b || b != MathF.Floor(b) || b < 0 || b >= BuildingArt.Count))
            return $"lot '{text}': a building needs its number, 0 to {BuildingArt.Count - 1}";
        if (Array.IndexOf(OpenKinds, kind) >= 0)
        {
            if (number is float w && (w < 2f || w > 80f)) return $"lot '{text}': width {w} m is outside 2 to 80";
            if (roof || tower || escape) return $"lot '{text}': an open lot has no roof, tower or fire escape";
        }
        else if (kind != "building" && number is not null) return $"lot '{text}': only buildings and open lots take a number";
        lot = new Lot(kind, number, roof, tower, escape);
        return null;
    }

    private static string[] Words(string? text) => (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Parses "template side z"; returns an error message or null.</summary>
    public static string? ParseCar(string? text, float length, out string template, out float side, out float z)
    {
        template = "";
        side = 0;
        z = 0;
        var words = Words(text);
        if (words.Length != 3) return $"parked car '{text}': expected 'template side z', e.g. 'sedan_black right 14'";
        var style = words[0].Split('_')[0];
        var paint = words[0].Length > style.Length ? words[0][(style.Length + 1)..] : null;
        if (Array.IndexOf(CarArt.Styles, style) < 0 || (paint is not null && Array.IndexOf(CarArt.Paints, paint) < 0))
            return $"parked car '{text}': unknown car '{words[0]}' (styles {string.Join(", ", CarArt.Styles)}; paints {string.Join(", ", CarArt.Paints)})";
        side = words[1] switch { "left" => -1f, "right" => 1f, _ => 0f };
        if (side == 0f) return $"parked car '{text}': side must be left or right";
        if (!TryNumber(words[2], out z) || z < 0 || z > length) return $"parked car '{text}': z must be a number from 0 to the street's length {length}";
        template = "cars/" + words[0];
        return null;
    }

    /// <summary>Parses "kind x z [yaw] [y]"; returns an error message or null. The Y of <paramref name="at"/> is NaN when
    /// the entry leaves it out (the prop then stands on the ground there).</summary>
    public static string? ParseProp(string? text, out string template, out Vector3 at, out float yaw)
    {
        template = "";
        at = default;
        yaw = 0;
        var words = Words(text);
        if (words.Length is < 3 or > 5) return $"prop '{text}': expected 'kind x z [yaw] [y]'";
        var kind = words[0];
        if (Array.IndexOf(LandmarkArt.Kinds, kind) >= 0 && !LandmarkArt.IsBuilding(kind)) template = "props/street/" + kind;
        else if (Array.IndexOf(DressingKinds, kind) >= 0) template = "props/" + kind;
        else return $"prop '{text}': unknown kind '{kind}'";
        var n = new float[4] { 0, 0, 0, float.NaN };
        for (int i = 1; i < words.Length; i++)
            if (!TryNumber(words[i], out n[i - 1])) return $"prop '{text}': '{words[i]}' is not a number";
        at = new Vector3(n[0], n[3], n[1]);
        yaw = n[2];
        return null;
    }

    /// <summary>Reports every broken setting of <paramref name="street"/> through <paramref name="error"/> (field, message).</summary>
    public static void Check(StreetLayout street, Action<string, string> error)
    {
        if (!(street.length >= 20f && street.length <= 400f)) error("length", $"{street.length} m is outside 20 to 400");
        if (!(street.roadWidth >= 4f && street.roadWidth <= 60f)) error("roadWidth", $"{street.roadWidth} m is outside 4 to 60");
        if (!(street.lampSpacing == 0f || street.lampSpacing >= 4f)) error("lampSpacing", "must be 0 (no lamps) or at least 4 m");
        foreach (var (field, lots) in new[] { ("leftSide", street.leftSide), ("rightSide", street.rightSide), ("farEnd", street.farEnd), ("nearEnd", street.nearEnd) })
            for (int i = 0; i < (lots?.Length ?? 0); i++)
                if (ParseLot(lots![i], out var lot) is { } e) error($"{field}[{i}]", e);
                else if (field.EndsWith("End", StringComparison.Ordinal) && lot.IsOpen) error($"{field}[{i}]", "the ends take buildings only");
        for (int i = 0; i < (street.parkedCars?.Length ?? 0); i++)
            if (ParseCar(street.parkedCars![i], street.length, out _, out _, out _) is { } e) error($"parkedCars[{i}]", e);
        for (int i = 0; i < (street.props?.Length ?? 0); i++)
            if (ParseProp(street.props![i], out _, out _, out _) is { } e) error($"props[{i}]", e);
    }

    // ---- building ----------------------------------------------------------------------------

    /// <summary>Creates the street below the layout's object.</summary>
    public static void Build(StreetLayout street, GameRuntime runtime)
    {
        var errors = new List<string>();
        Check(street, (field, message) => errors.Add($"{field}: {message}"));
        if (errors.Count > 0) throw new InvalidOperationException($"street '{street.Owner.Path}' is broken: {string.Join("; ", errors)}");
        new Site(street, runtime).Build();
    }

    /// <summary>One street being built.</summary>
    private sealed class Site(StreetLayout street, GameRuntime runtime)
    {
        private readonly ResourceStore _store = runtime.Resources;
        private readonly SceneObject _root = street.Owner;
        private readonly float _half = street.roadWidth / 2f;
        private readonly float _outer = StreetArt.PavementOuterFor(street.roadWidth / 2f);
        private readonly bool _lit = street.timeOfDay != StreetLayout.dayTime.day;
        private readonly List<SceneObject> _buildings = new();

        /// <summary>Draws each city building's own look; apart from the street's own draws, so the buildings picked and
        /// their places stay what the seed always gave.</summary>
        private readonly Random _looks = new(street.seed * 7919 + 101);
        private SceneObject _lots = null!;

        private string Requester => _root.Path;

        public void Build()
        {
            Ground();
            _lots = runtime.CreateObject("lots", _root);
            var rnd = new Random(street.seed);
            foreach (var side in new[] { -1f, 1f })
            {
                float z = 0f;
                foreach (var entry in side < 0 ? street.leftSide : street.rightSide)
                {
                    if (z >= street.length) break;
                    ParseLot(entry, out var lot);
                    z += SideLot(lot, side, z, rnd) + 0.05f;
                }
                // Whatever the list leaves open up to the far end is filled with city buildings.
                while (z < street.length) z += SideLot(new Lot("any", null, false, false, false), side, z, rnd) + 0.05f;
            }
            End(street.farEnd, "far", street.length, facingUp: false, rnd);
            End(street.nearEnd, "near", 0f, facingUp: true, rnd);
            Lamps();
            Cars();
            Dressing();
            Light();
        }

        // ---- ground ----

        private void Ground()
        {
            var ground = runtime.CreateObject("ground", _root);
            int len = (int)MathF.Ceiling(street.length);
            var (road, pavement) = StreetArt.Ground(runtime, ground, len, _half, street.rails, Requester);
            var (litter, stains) = StreetArt.Litter(_root.Path, street.seed, street.length, _half, street.rails);
            PeopleArt.AddStaticRenderer(runtime.CreateObject("litter", ground), litter, Material("street_litter"));
            PeopleArt.AddStaticRenderer(runtime.CreateObject("stains", ground), stains, Material("plain"));
            Walkable(road, new Vector3(0, 0, len / 2f), new Vector3(_half * 2f, 0, len));
            float pw = _outer - _half;
            foreach (var side in new[] { -1f, 1f })
                Walkable(pavement, StreetArt.PavementCentre(_half, side, len) + new Vector3(0, 0.5f, 0), new Vector3(pw, 0, len));
        }

        private static void Walkable(SceneObject o, Vector3 topCentre, Vector3 size)
        {
            var surface = o.AddComponent<NavSurface>();
            surface.center = topCentre;
            surface.size = size;
        }

        // ---- lots ----

        /// <summary>Places one lot on a side; returns its width along the street.</summary>
        private float SideLot(Lot lot, float side, float z, Random rnd)
        {
            float w = WidthOf(lot, rnd, out int building);
            var origin = new Vector3(side * _outer, 0, z + w / 2f);
            var rot = EulerMath.FromEuler(0, side > 0 ? 90f : -90f, 0);
            var name = $"{(side < 0 ? "left" : "right")}_{lot.Kind}_{_lots.Children.Count}";
            switch (lot.Kind)
            {
                case "alley": Alley(name, origin, rot, w); break;
                case "yard": Yard(name, origin, rot, w); break;
                case "quay": Quay(name, origin, rot, w); break;
                default: Building(name, lot, building, origin, rot); break;
            }
            return w;
        }

        /// <summary>The lot's width; for city buildings also the building picked (else -1).</summary>
        private float WidthOf(Lot lot, Random rnd, out int building)
        {
            building = -1;
            switch (lot.Kind)
            {
                case "alley": return lot.Number ?? 3f;
                case "yard": return lot.Number ?? YardDepth;
                case "quay": return lot.Number ?? 20f;
                case "building": building = (int)lot.Number!.Value; break;
                case "shop" or "house" or "any":
                    // Draw until the kind fits: a shop front for "shop", a plain front for "house".
                    do building = rnd.Next(0, BuildingArt.Count);
                    while (lot.Kind != "any" && BuildingArt.PlanOf(building).Shop != (lot.Kind == "shop"));
                    break;
                default: return LandmarkArt.Size(lot.Kind).Width;
            }
            return BuildingArt.PlanOf(building).Width;
        }

        private void Building(string name, Lot lot, int building, Vector3 origin, Quaternion rot)
        {
            var template = building >= 0 ? $"props/building_{building}" : "props/street/" + lot.Kind;
            var b = runtime.Instantiate(template, origin, rot, _lots);
            b.Name = name;
            _buildings.Add(b);
            if (building >= 0) BuildingArt.Dress(b, building, _looks, _lit, _store, Requester);
            float w, h;
            int floors;
            bool hasTower;
            if (building >= 0)
            {
                var plan = BuildingArt.PlanOf(building);
                (w, h, floors, hasTower) = (plan.Width, plan.Height, plan.Floors, plan.WaterTower);
            }
            else
            {
                (w, h) = LandmarkArt.Size(lot.Kind);
                floors = 1 + (int)((h - BuildingArt.GroundFloor - 0.6f) / BuildingArt.Storey + 0.01f);
                hasTower = false;
            }
            if (lot.Roof) Roof(b, w, h);
            if (lot.Tower && !hasTower)
            {
                var tower = runtime.Instantiate("props/water_tower", Vector3.Zero, Quaternion.Identity, b);
                tower.Transform.LocalPosition = new Vector3(MathF.Max(0f, w / 2f - 2.4f), h, LandmarkArt.Depth * 0.6f);
                tower.Transform.LocalRotation = Quaternion.Identity;
            }
            if (lot.Escape && w >= 5f) FireEscape(b, w, h, floors);
        }

        /// <summary>A walkable roof behind a parapet along the street front, which stops shots. The other edges are open:
        /// a parapet there would hide the street below from a man lying on the roof, without stopping a bullet.</summary>
        private void Roof(SceneObject building, float w, float h)
        {
            const float t = LandmarkArt.ParapetThickness, ph = LandmarkArt.ParapetHeight;
            var roof = Child(building, "roof", new Vector3(0, h, 0));
            Walkable(roof, new Vector3(0, 0, LandmarkArt.Depth / 2f), new Vector3(w - 2f * t, 0, LandmarkArt.Depth - 2f * t));
            var parapet = Child(roof, "parapet", Vector3.Zero);
            ArtPhysics.Box(parapet, new Vector3(0, (ph + 0.1f) / 2f, t / 2f), new Vector3(w, ph + 0.1f, t));
            // Whole stretches of brick and coping, each stretched a little to fill the front exactly.
            int pieces = Math.Max(1, (int)MathF.Round(w / LandmarkArt.RoofEdgeLength));
            float piece = w / pieces;
            for (int i = 0; i < pieces; i++)
            {
                var edge = runtime.Instantiate("props/street/roof_edge", Vector3.Zero, Quaternion.Identity, parapet);
                edge.Transform.LocalPosition = new Vector3(-w / 2f + piece * (i + 0.5f), 0, 0);
                edge.Transform.LocalRotation = Quaternion.Identity;
                edge.Transform.LocalScale = new Vector3(piece / LandmarkArt.RoofEdgeLength, 1f, 1f);
            }
            // After dark the stair door behind a roof man lights the back of the parapet he crouches at.
            if (!_lit) return;
            var door = Child(roof, "stair_light", new Vector3(0, 2.4f, 3.5f)).AddComponent<PointLight>();
            door.color = new Color(1f, 0.8f, 0.55f);
            door.range = 7f;
            door.intensity = 1.1f;
        }

        private void FireEscape(SceneObject building, float w, float h, int floors)
        {
            float x = w / 2f - 2.0f;
            for (int f = 0; f < floors - 1; f++)
            {
                float y = LandmarkArt.LandingHeight(f);
                if (y > h - 1.2f) break;
                bool top = f == floors - 2 || LandmarkArt.LandingHeight(f + 1) > h - 1.2f;
                var landing = runtime.Instantiate(top ? "props/street/fire_escape_top" : "props/street/fire_escape", Vector3.Zero, Quaternion.Identity, building);
                landing.Name = "fire_escape_" + (f + 1);
                landing.Transform.LocalPosition = new Vector3(x, y, 0);
                landing.Transform.LocalRotation = Quaternion.Identity;
                // Only the top landing can be walked: the walkable area keeps the highest surface over a point. Its
                // strip runs on into the wall, since a 1.1 m landing is too shallow to hold an agent once the area is
                // eroded by the agent's radius, and nothing walks into the wall behind anyway.
                if (top) Walkable(landing, new Vector3(0, 0.03f, -0.3f), new Vector3(2.9f, 0, 1.6f));
                ArtPhysics.Box(landing, new Vector3(0, 0, -0.6f), new Vector3(3f, 0.06f, 1.1f));
            }
        }

        /// <summary>A narrow gap between buildings: a floor at pavement height and a wall at the back.</summary>
        private void Alley(string name, Vector3 origin, Quaternion rot, float w)
        {
            var lot = Lot(name, origin, rot);
            Floor(lot, w, LandmarkArt.Depth, "alley_floor");
            Wall(lot, new Vector3(0, 0, LandmarkArt.Depth), 0f, w);
        }

        /// <summary>An open yard: a cobbled floor walled at the sides and the back.</summary>
        private void Yard(string name, Vector3 origin, Quaternion rot, float w)
        {
            var lot = Lot(name, origin, rot);
            Floor(lot, w, YardDepth, "yard_floor");
            Wall(lot, new Vector3(0, 0, YardDepth), 0f, w);
            foreach (var side in new[] { -1f, 1f })
                Wall(lot, new Vector3(side * w / 2f, 0, YardDepth / 2f), side * 90f, YardDepth);
        }

        /// <summary>The docks: an apron beyond the pavement, then the quay edge and the water.</summary>
        private void Quay(string name, Vector3 origin, Quaternion rot, float w)
        {
            var lot = Lot(name, origin, rot);
            Floor(lot, w, Apron, "apron");
            int pieces = (int)MathF.Ceiling(w / 10f);
            float piece = w / pieces;
            for (int i = 0; i < pieces; i++)
            {
                var edge = runtime.Instantiate("props/street/quay", Vector3.Zero, Quaternion.Identity, lot);
                edge.Transform.LocalPosition = new Vector3(-w / 2f + piece * (i + 0.5f), 0, Apron);
                edge.Transform.LocalRotation = Quaternion.Identity;
                edge.Transform.LocalScale = new Vector3(piece / 10f, 1f, 1f);
            }
        }

        private SceneObject Lot(string name, Vector3 origin, Quaternion rot)
        {
            var lot = runtime.CreateObject(name, _lots);
            lot.Transform.Position = origin;
            lot.Transform.Rotation = rot;
            return lot;
        }

        /// <summary>A floor at pavement height from the lot's front to <paramref name="depth"/>, walkable and solid.</summary>
        private void Floor(SceneObject lot, float w, float depth, string material)
        {
            var floor = runtime.CreateObject("floor", lot);
            floor.Transform.LocalPosition = new Vector3(0, StreetArt.KerbHeight - 0.2f, depth / 2f);
            floor.Transform.LocalScale = new Vector3(w, 0.2f, depth);
            PeopleArt.AddStaticRenderer(floor, Mesh(LandmarkArt.UnitBox), Material(material));
            ArtPhysics.Box(floor, new Vector3(0, 0.5f, 0), Vector3.One);
            Walkable(floor, new Vector3(0, 0.5f, 0), new Vector3(1f, 0f, 1f));
        }

        /// <summary>A brick wall of <paramref name="length"/> metres centred on <paramref name="at"/>, turned by <paramref name="yaw"/>.</summary>
        private void Wall(SceneObject lot, Vector3 at, float yaw, float length)
        {
            var wall = runtime.Instantiate("props/street/yard_wall", Vector3.Zero, Quaternion.Identity, lot);
            wall.Transform.LocalPosition = at;
            wall.Transform.LocalRotation = EulerMath.FromEuler(0, yaw, 0);
            wall.Transform.LocalScale = new Vector3(length / 10f, 1f, 1f);
        }

        /// <summary>A solid box of the unit mesh sized by its transform, standing on <paramref name="at"/>.</summary>
        private SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
        {
            var o = runtime.CreateObject(name, parent);
            o.Transform.LocalPosition = localPosition;
            o.Transform.LocalRotation = Quaternion.Identity;
            return o;
        }

        /// <summary>Buildings across one end of the street, centred on the road, their fronts on z = <paramref name="z"/>:
        /// the far end faces back down the street, the near end (<paramref name="facingUp"/>) up it.</summary>
        private void End(string[] lots, string prefix, float z, bool facingUp, Random rnd)
        {
            if (lots.Length == 0) return;
            var widths = new float[lots.Length];
            var picks = new int[lots.Length];
            float total = 0;
            for (int i = 0; i < lots.Length; i++)
            {
                ParseLot(lots[i], out var lot);
                widths[i] = WidthOf(lot, rnd, out picks[i]);
                total += widths[i] + 0.05f;
            }
            var rot = facingUp ? EulerMath.FromEuler(0, 180f, 0) : Quaternion.Identity;
            float x = -total / 2f;
            for (int i = 0; i < lots.Length; i++)
            {
                ParseLot(lots[i], out var lot);
                Building($"{prefix}_{lot.Kind}_{i}", lot, picks[i], new Vector3(x + widths[i] / 2f, 0, z), rot);
                x += widths[i] + 0.05f;
            }
        }

        // ---- furniture, cars, dressing ----

        private void Lamps()
        {
            if (street.lampSpacing <= 0f) return;
            var furniture = runtime.CreateObject("lamps", _root);
            float s = street.lampSpacing;
            for (float z = s / 2f; z < street.length; z += s)
                foreach (var side in new[] { -1f, 1f })
                {
                    float at = z + (side > 0 ? s / 2f : 0f);
                    if (at >= street.length) continue;
                    var lamp = runtime.Instantiate("props/lamp_post", new Vector3(side * (_half + 0.5f), StreetArt.KerbHeight, at), Quaternion.Identity, furniture);
                    var obstacle = lamp.AddComponent<NavObstacle>();
                    obstacle.center = new Vector3(0, StreetArt.LampHeight / 2f, 0);
                    obstacle.size = new Vector3(0.3f, StreetArt.LampHeight, 0.3f);
                    if (_lit) LightLamp(lamp);
                }
        }

        private void LightLamp(SceneObject lamp) =>
            StreetArt.LightLamp(lamp, Material("lamp_globe_lit"), street.timeOfDay == StreetLayout.dayTime.night ? 2.2f : 1.0f,
                street.timeOfDay == StreetLayout.dayTime.night ? 18f : 14f);

        private void Cars()
        {
            if (street.parkedCars.Length == 0) return;
            var cars = runtime.CreateObject("parked_cars", _root);
            foreach (var entry in street.parkedCars)
            {
                ParseCar(entry, street.length, out var template, out float side, out float z);
                var car = runtime.Instantiate(template, new Vector3(side * (_half - 1.15f), 0, z), EulerMath.FromEuler(0, side > 0 ? 0f : 180f, 0), cars);
                // A parked car keeps the paint the street asked for: only a driven car changes its look.
                if (car.GetComponent<Vehicles.CarSwicherCity>() is { } look) look.Enabled = false;
                var obstacle = car.AddComponent<NavObstacle>();
                obstacle.center = new Vector3(0, 0.9f, 0);
                obstacle.size = new Vector3(2.0f, 1.8f, 5.0f);
            }
        }

        private void Dressing()
        {
            if (street.props.Length == 0) return;
            var dressing = runtime.CreateObject("dressing", _root);
            foreach (var entry in street.props)
            {
                ParseProp(entry, out var template, out var at, out float yaw);
                if (float.IsNaN(at.Y)) at.Y = MathF.Abs(at.X) > _half ? StreetArt.KerbHeight : 0f;
                var placed = runtime.Instantiate(template, at, EulerMath.FromEuler(0, yaw, 0), dressing);
                // A lamp set by hand lights after dark like the street's own row of lamps.
                if (_lit && template == "props/lamp_post") LightLamp(placed);
            }
        }

        // ---- light ----

        private void Light()
        {
            var lighting = runtime.CreateObject("lighting", _root).AddComponent<SceneLighting>();
            var mood = street.timeOfDay switch
            {
                StreetLayout.dayTime.night => LightMood.Night,
                StreetLayout.dayTime.dusk => LightMood.Dusk,
                _ => LightMood.Day,
            };
            mood.ApplyTo(lighting);
            SkyArt.Hang(runtime, _root, street.length, street.timeOfDay, Requester);
            if (!_lit) return;
            var litWindows = Material("window_lit");
            foreach (var b in _buildings)
                foreach (var r in b.GetComponentsInChildren<MeshRenderer>())
                    if (r.Owner.Name == "windows_lit" && r.SharedMaterial?.Name == "materials/window") r.SharedMaterial = litWindows;
        }

        private Mesh Mesh(string path) => _store.Load<Mesh>(path, Requester);

        private Material Material(string name) => _store.Load<Material>("materials/" + name, Requester);
    }
}
