/*
 * Builds three demo scenes from code, placing instantiated templates at coordinates that are
 * partly fixed and partly worked out in loops. Register hands a CodeSceneSource one delegate per
 * scene; two lead to Build, which differs between day and night only in lit windows, lamps and the
 * light mood, and one leads to BuildShowroom. Build works through ground, buildings, furniture,
 * cars, people, camera and lighting, leaving cars to Car, people's looks to DressUp and night
 * windows to LightUp. Movement comes from the DemoDriver and DemoWalker behaviours attached here,
 * so their fields must be filled in with values that match each object's heading.
 */
using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// A city street built by code for looking at the renderer: pavements, forty buildings, lamp
/// posts, six period cars (three parked, three driving), twenty people standing or walking, and
/// a camera tagged "MainCamera" on a rooftop at the south end. "demo_street" is by day,
/// "demo_street_night" by night (lit windows, glowing lamps).
/// </summary>
public static class DemoStreet
{
    public const string DayScene = "demo_street";
    public const string NightScene = "demo_street_night";
    public const string ShowroomScene = "demo_showroom";

    /// <summary>Length of the street in metres (from z = <see cref="StartZ"/>).</summary>
    public const float Length = 220f;
    /// <summary>
    /// The far end is StartZ + Length = 200. The building rows, the lamps and the points where cars
    /// wrap round follow these two values, but the props, the cars' first positions, the people and
    /// the camera use fixed coordinates and would stay put if either changed.
    /// </summary>
    public const float StartZ = -20f;

    /// <summary>Adds the day and the night scene to <paramref name="source"/>.</summary>
    public static CodeSceneSource Register(CodeSceneSource source)
    {
        source.Add(DayScene, static (scene, runtime) => Build(runtime, night: false));
        source.Add(NightScene, static (scene, runtime) => Build(runtime, night: true));
        source.Add(ShowroomScene, static (scene, runtime) => BuildShowroom(runtime));
        return source;
    }

    /// <summary>Creates the street's objects in the active scene of <paramref name="runtime"/>.</summary>
    public static void Build(GameRuntime runtime, bool night)
    {
        var store = runtime.Resources;
        // One generator serves the buildings first and the people after them, so adding or
        // removing a draw shifts the values that every later choice receives.
        var rnd = runtime.Random;

        var street = runtime.CreateObject("street");
        street.Transform.LocalPosition = new Vector3(0, 0, StartZ);
        StreetArt.Ground(runtime, street, (int)Length, StreetArt.RoadHalfWidth, rails: true, "demo_street");

        // Forty buildings, twenty a side, shoulder to shoulder.
        var buildings = runtime.CreateObject("buildings");
        foreach (var side in new[] { -1f, 1f })
        {
            // Each side restarts at z = -18 and advances by its own random widths, so the two rows
            // need not line up or end at the same z.
            float z = StartZ + 2f;
            for (int i = 0; i < 20; i++)
            {
                int n = rnd.Range(0, BuildingArt.Count);
                var plan = BuildingArt.PlanOf(n);
                float w = plan.Width;
                // Buildings are turned a quarter, so their width runs along z and the centre lies
                // half a width past the running edge. With a width of 10 the first centre is at
                // -13, and the next building's edge starts at -18 + 10 + 0.05 = -7.95.
                var pos = new Vector3(side * StreetArt.PavementOuter, 0, z + w / 2f);
                var rot = EulerMath.FromEuler(0, side > 0 ? 90f : -90f, 0);
                var b = runtime.Instantiate($"props/building_{n}", pos, rot, buildings);
                if (night) LightUp(b, store);
                z += w + 0.05f;
            }
        }

        // Lamp posts along both kerbs.
        var furniture = runtime.CreateObject("street_furniture");
        // The right-hand lamps are shifted by half the 16 m spacing so that the posts alternate:
        // the left side stands at -14, 2, 18 and the right side at -6, 10, 26.
        for (float z = StartZ + 6f; z < StartZ + Length; z += 16f)
            foreach (var side in new[] { -1f, 1f })
            {
                var lamp = runtime.Instantiate("props/lamp_post", new Vector3(side * (StreetArt.RoadHalfWidth + 0.5f), StreetArt.KerbHeight, z + (side > 0 ? 8f : 0f)), Quaternion.Identity, furniture);
                if (night) StreetArt.LightLamp(lamp, store.Load<Material>("materials/lamp_globe_lit", "demo_street"), 1.6f);
            }

        // A few props outside a shop: barrels, a stack of crates with bottles on it.
        var props = runtime.CreateObject("props", furniture);
        // The odd barrel steps 0.65 towards the road, which gives a zigzag: x is 7.7, 7.05, 7.7
        // while z is 26, 26.55, 27.1.
        for (int i = 0; i < 3; i++)
            runtime.Instantiate("props/barrel", new Vector3(7.7f - (i % 2) * 0.65f, StreetArt.KerbHeight, 26f + i * 0.55f), EulerMath.FromEuler(0, i * 40f, 0), props);
        runtime.Instantiate("props/crate", new Vector3(-7.8f, StreetArt.KerbHeight, 40f), EulerMath.FromEuler(0, 8f, 0), props);
        runtime.Instantiate("props/crate", new Vector3(-7.75f, StreetArt.KerbHeight, 40.9f), EulerMath.FromEuler(0, -5f, 0), props);
        // The upper crate straddles the two below, midway between z = 40 and 40.9. Each level adds
        // 0.8, so the bottles stand at 1.6 above the kerb; a crate of another height needs both
        // offsets changed.
        runtime.Instantiate("props/crate", new Vector3(-7.78f, StreetArt.KerbHeight + 0.8f, 40.45f), EulerMath.FromEuler(0, 20f, 0), props);
        for (int i = 0; i < 3; i++)
            runtime.Instantiate("props/bottle", new Vector3(-7.9f + i * 0.15f, StreetArt.KerbHeight + 1.6f, 40.4f), Quaternion.Identity, props);

        // Six cars: three parked at the kerbs, three driving in the lanes.
        var cars = runtime.CreateObject("cars");
        Car(runtime, cars, "cars/sedan_black", new Vector3(3.9f, 0, 14f), 0f, 0f);
        Car(runtime, cars, "cars/roadster_maroon", new Vector3(-3.9f, 0, 33f), 180f, 0f);
        Car(runtime, cars, "cars/truck_green", new Vector3(3.9f, 0, 52f), 0f, 0f);
        // Yaw and the sign of the speed must agree, because DemoDriver moves along world z without
        // looking at the heading: 0 goes with a positive speed and 180 with a negative one.
        Car(runtime, cars, "cars/sedan_blue", new Vector3(1.6f, 0, 6f), 0f, 6.5f);
        Car(runtime, cars, "cars/sedan_yellow", new Vector3(-1.6f, 0, 70f), 180f, -5.5f);
        Car(runtime, cars, "cars/roadster_taupe", new Vector3(1.6f, 0, 40f), 0f, 8f);

        // Twenty people on the pavements.
        var people = runtime.CreateObject("people");
        string[] kinds =
        {
            "civil_man", "civil_woman", "civil_man", "bandit", "civil_woman", "civil_man", "bandit_jacket", "civil_man", "civil_woman", "congressman",
            "civil_man", "bandit", "civil_woman", "civil_man", "bandit_boss", "civil_woman", "civil_man", "bandit", "civil_man", "civil_woman",
        };
        for (int i = 0; i < kinds.Length; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            // Odd numbers walk, and so do 0 and 10, which makes twelve walkers and eight standing.
            // Odd numbers are also the -x side, so everyone standing is on the +x pavement.
            bool walking = i % 2 == 1 || i % 5 == 0;
            float z = 4f + i * 4.6f + rnd.Range(-1f, 1f);
            // The spread of 0.3 keeps the two groups apart: walkers stay within 1.7 of the road's
            // edge and those standing begin at 1.9, so nobody walks through a bystander.
            float x = side * (StreetArt.RoadHalfWidth + (walking ? 1.4f : 2.2f) + rnd.Range(-0.3f, 0.3f));
            // A walker's yaw also picks the first direction, since DemoWalker reads it from the
            // forward vector when it starts.
            float yaw = walking ? (rnd.Value < 0.5f ? 0f : 180f) : (side > 0 ? -90f : 90f) + rnd.Range(-50f, 50f);
            var person = runtime.Instantiate("characters/" + kinds[i], new Vector3(x, StreetArt.KerbHeight, z), EulerMath.FromEuler(0, yaw, 0), people);
            DressUp(person, kinds[i], rnd);
            var walker = person.AddComponent<DemoWalker>();
            walker.speed = walking ? rnd.Range(1.0f, 1.6f) : 0f;
            walker.fromZ = z - 12f;
            walker.toZ = z + 12f;
        }

        // The viewpoint: a rooftop at the south end, looking up the street.
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(3.2f, 8.5f, -12f);
        camera.Transform.LookAt(new Vector3(-0.6f, 5.2f, 40f));
        var lens = camera.AddComponent<Camera>();
        lens.fieldOfView = 55f;
        // The far end of the street is 212 m from the camera along z, so a plane nearer than that
        // would cut buildings off.
        lens.farClipPlane = 400f;
        camera.AddComponent<AudioListener>();

        var lighting = runtime.CreateObject("lighting").AddComponent<SceneLighting>();
        (night ? LightMood.Night : LightMood.Day).ApplyTo(lighting);
    }

    /// <summary>Every kind of person and car lined up on a pavement in front of two buildings, seen close up.</summary>
    public static void BuildShowroom(GameRuntime runtime)
    {
        var street = runtime.CreateObject("street");
        StreetArt.Ground(runtime, street, 40, StreetArt.RoadHalfWidth, rails: false, "demo_showroom");
        street.Transform.Position = new Vector3(0, 0, -10);
        runtime.Instantiate("props/building_3", new Vector3(StreetArt.PavementOuter, 0, 4), EulerMath.FromEuler(0, 90, 0));
        runtime.Instantiate("props/building_8", new Vector3(StreetArt.PavementOuter, 0, 16), EulerMath.FromEuler(0, 90, 0));
        for (int i = 0; i < PeopleArt.Kinds.Length; i++)
        {
            // Person i stands at z = 1 + 1.1 * i, so the ninth would be at 9.8; a longer list of
            // kinds runs on alongside the props that start at z = 10.
            var p = runtime.Instantiate("characters/" + PeopleArt.Kinds[i], new Vector3(6.2f, StreetArt.KerbHeight, 1f + i * 1.1f), EulerMath.FromEuler(0, -90, 0));
            // Hats are switched on here because DressUp is not called for the showroom, which
            // keeps its line-up free of random choices.
            if (PeopleArt.Kinds[i] == "civil_man") p.FindChild("hips/spine/neck/head/hat_fedora")?.SetActive(true);
            if (PeopleArt.Kinds[i] == "civil_woman") p.FindChild("hips/spine/neck/head/hat_cloche")?.SetActive(true);
        }
        runtime.Instantiate("props/barrel", new Vector3(7.6f, StreetArt.KerbHeight, 10f), Quaternion.Identity);
        runtime.Instantiate("props/crate", new Vector3(7.6f, StreetArt.KerbHeight, 11.2f), Quaternion.Identity);
        runtime.Instantiate("props/bottle", new Vector3(7.6f, StreetArt.KerbHeight + 0.8f, 11.2f), Quaternion.Identity);
        runtime.Instantiate("props/lamp_post", new Vector3(5.5f, StreetArt.KerbHeight, 12.5f), Quaternion.Identity);
        var idling = runtime.Instantiate("cars/sedan_maroon", new Vector3(2.6f, 0, 14f), EulerMath.FromEuler(0, 200, 0));
        // The parked sedan idles: a looping, positional engine note to hear the audio output by.
        var engine = idling.AddComponent<AudioSource>();
        engine.Clip = new AudioClip("demo/engine_idle", 1f, 22050, static () =>
        {
            var samples = new float[22050];
            for (int i = 0; i < samples.Length; i++)
            {
                float t = i / 22050f;
                // The tones at 55 and 110 Hz and the 8 Hz throb all complete whole cycles in the
                // one-second clip, so the loop joins without a click; a fractional frequency would
                // break that. The throb scales the main tone between 0.2 and 1, and the sum cannot
                // exceed 0.25 + 0.08 = 0.33.
                samples[i] = 0.25f * MathF.Sin(MathF.Tau * 55f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 8f * t)) + 0.08f * MathF.Sin(MathF.Tau * 110f * t);
            }
            return samples;
        });
        engine.Loop = true;
        engine.SpatialBlend = 1f;
        engine.minDistance = 2f;
        engine.maxDistance = 30f;
        engine.playOnEnable = true;
        runtime.Instantiate("cars/roadster_yellow", new Vector3(-0.5f, 0, 19f), EulerMath.FromEuler(0, 120, 0));
        runtime.Instantiate("cars/truck_blue", new Vector3(3.2f, 0, 25f), EulerMath.FromEuler(0, 30, 0));
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(2.2f, 1.7f, -1.8f);
        camera.Transform.LookAt(new Vector3(6.2f, 1.2f, 4.6f));
        camera.AddComponent<Camera>().fieldOfView = 50f;
        camera.AddComponent<AudioListener>();
        var lighting = runtime.CreateObject("lighting").AddComponent<SceneLighting>();
        lighting.SunDirection = new Vector3(0.55f, -0.8f, 0.35f);
        lighting.ambientColor = new Color(0.42f, 0.42f, 0.45f);
        lighting.fogColor = new Color(0.72f, 0.7f, 0.66f);
        lighting.skyColor = new Color(0.58f, 0.64f, 0.7f);
    }

    /// <summary>
    /// A speed of exactly zero means parked: the car gets no DemoDriver.
    /// </summary>
    private static void Car(GameRuntime runtime, SceneObject parent, string template, Vector3 at, float yaw, float speed)
    {
        var car = runtime.Instantiate(template, at, EulerMath.FromEuler(0, yaw, 0), parent);
        if (speed == 0f) return;
        var d = car.AddComponent<DemoDriver>();
        d.speed = speed;
        // The ends swap with the direction because DemoDriver jumps to fromZ once it has passed
        // toZ. The first run starts from the car's own place: the yellow sedan covers 90 m from z
        // = 70 to -20 in about 16 seconds, then reappears at 200.
        d.fromZ = speed > 0f ? StartZ : StartZ + Length;
        d.toZ = speed > 0f ? StartZ + Length : StartZ;
    }

    /// <summary>
    /// Only kinds beginning with "civil" are altered; a person without the head path keeps the
    /// template's look entirely, clothes included.
    /// </summary>
    private static void DressUp(SceneObject person, string kind, GameRandom rnd)
    {
        var head = person.FindChild("hips/spine/neck/head");
        if (head is null) return;
        if (kind == "civil_man")
        {
            // Most men wear a hat; the face is one of the two men's cells.
            if (rnd.Range(0, 100) < 69) head.FindChild(PeopleArt.CivilHats[rnd.Range(0, PeopleArt.CivilHats.Length)])?.SetActive(true);
            var face = head.FindChild("face")?.GetComponent<MeshRenderer>();
            if (face?.Material is { } m) m.MainTextureOffset = rnd.Range(0, 100) < 50 ? new Vector2(0, 0.25f) : new Vector2(0.5f, 0.25f);
        }
        else if (kind == "civil_woman") head.FindChild("hat_cloche")?.SetActive(true);
        if (kind.StartsWith("civil", StringComparison.Ordinal) && rnd.Range(0, 100) >= 50)
        {
            // The second clothes variant, on every part that wears the clothes material.
            var list = person.GetComponentsInChildren<MeshRenderer>();
            Material? second = null;
            foreach (var r in list)
            {
                if (r.SharedMaterial?.Name.Contains("clothes", StringComparison.Ordinal) != true) continue;
                // One clone serves all the matching parts of this person. Shifting the offset on
                // the shared material itself would change everyone else who wears it.
                second ??= r.SharedMaterial.Clone();
                second.MainTextureOffset = new Vector2(0, 0.5f);
                r.SharedMaterial = second;
            }
        }
    }

    private static void LightUp(SceneObject building, ResourceStore store)
    {
        // A building without this child or its renderer is left as it is.
        var lit = building.FindChild("windows_lit")?.GetComponent<MeshRenderer>();
        if (lit is not null) lit.SharedMaterial = store.Load<Material>("materials/window_lit", "demo_street_night");
    }
}
