/*
 * Builds people from the character templates on a seeded headless host and checks what their
 * components did to materials, hats and rigid bodies. Host installs the game into a new runtime,
 * and Person instantiates a template inside a creation batch so that a test can add and set up
 * components first. ClothesOf and FaceOf then read the outcome from the renderers at fixed child
 * paths. Because looks are drawn at random from the seed, the tests compare sets or shares over
 * many people instead of expecting one look from one person. Whoever calls Host must dispose of
 * what it returns.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Art;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;

namespace Corvane.Game.Tests.Characters;

/// <summary>Faces, clothes, hats and the ragdoll switch on the generated people.</summary>
public class CharacterLooksTests
{
    private static HeadlessHost Host(int seed = 1)
    {
        // The frame step turns step counts into time: the ragdoll test's 150 steps are 150 x 0.02
        // = 3 seconds.
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, FrameStep = 0.02f });
        GameStartup.Install(host.Runtime);
        return host;
    }

    /// <summary>A person of <paramref name="kind"/> named <paramref name="name"/>, with components added before its
    /// creation hooks run (as a scene document would list them).</summary>
    private static SceneObject Person(HeadlessHost host, string kind, string name, Vector3 at, Action<SceneObject> add)
    {
        var rt = host.Runtime;
        // The batch closes when the return leaves this block, after the name is set and add has
        // run. Hooks that read the name, as the civilian faces depend on, therefore see the final
        // one.
        using (rt.BeginCreationBatch())
        {
            var p = rt.Instantiate("characters/" + kind, at, Quaternion.Identity);
            p.Name = name;
            add(p);
            return p;
        }
    }

    /// <summary>
    /// The hips renderer stands for the whole person here; the first test checks that the other
    /// clothed parts share its material. A missing child or renderer ends the test with a null
    /// reference.
    /// </summary>
    private static Material ClothesOf(SceneObject p) => p.FindChild("hips")!.GetComponent<MeshRenderer>()!.DrawMaterial!;
    private static Vector2 FaceOf(SceneObject p) => p.FindChild("hips/spine/neck/head/face")!.GetComponent<MeshRenderer>()!.DrawMaterial!.MainTextureOffset;

    [Fact]
    public void Clothes_are_drawn_from_the_seeded_source_and_every_part_of_a_person_shares_one_material()
    {
        // Each call makes its own host and hands it out still running, because the template
        // material is loaded from the first host at the end. The caller disposes of all three.
        List<Vector2> Crowd(int seed, out HeadlessHost host)
        {
            host = Host(seed);
            var looks = new List<Vector2>();
            for (int i = 0; i < 12; i++)
            {
                var p = Person(host, "bandit", "bandit_" + i, new Vector3(i, 0, 0), o => o.AddComponent<Randomizer>());
                var clothes = ClothesOf(p);
                // Face, hat, gun and shadow are left out of the comparison. Assert.Same compares
                // references, so a part with an equal copy of the clothes material would fail.
                foreach (var r in p.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (r.Owner.Name is not ("face" or "hat" or "TommyGun" or ShadowArt.ChildName)) Assert.Same(clothes, r.DrawMaterial);
                looks.Add(clothes.MainTextureOffset);
            }
            return looks;
        }

        var a = Crowd(7, out var h1);
        var b = Crowd(7, out var h2);
        var c = Crowd(8, out var h3);
        using (h1) using (h2) using (h3)
        {
            // Lists are compared in order, so seed 7 must give the same twelve offsets person by
            // person, while seed 8 has to differ in at least one place. Both outfits must also
            // turn up among the twelve.
            Assert.Equal(a, b);
            Assert.NotEqual(a, c);
            Assert.Contains(Randomizer.SecondClothes, a);
            Assert.Contains(Vector2.Zero, a);
            // The template's own material is never changed.
            Assert.Equal(Vector2.Zero, h1.Runtime.Resources.Load<Material>("materials/characters/clothes_bandit", "test").MainTextureOffset);
        }
    }

    [Fact]
    public void The_face_switcher_shows_one_of_the_alarmed_faces_each_time_and_the_dead_face_on_its_own_copy()
    {
        using var host = Host(3);
        var a = Person(host, "bandit", "a", Vector3.Zero, p => p.FindChild("hips/spine/neck/head/face")!.AddComponent<SwichFace>());
        // The second bandit is never switched. An unchanged face on him at the end shows that the
        // first one's changes did not reach a shared material.
        var b = Person(host, "bandit", "b", Vector3.One, p => p.FindChild("hips/spine/neck/head/face")!.AddComponent<SwichFace>());
        var face = a.GetComponentInChildren<SwichFace>()!;
        var before = FaceOf(b);

        var seen = new HashSet<Vector2>();
        // Collecting forty attempts in a set demands two things at once: both alarmed faces
        // appear, and no other face is ever left showing after an attempt.
        for (int i = 0; i < 40; i++)
        {
            face.swichAttempt();
            seen.Add(FaceOf(a));
        }
        Assert.Equal(new HashSet<Vector2> { SwichFace.AlarmedA, SwichFace.AlarmedB }, seen);

        face.swichDead();
        Assert.Equal(new Vector2(0.75f, 0f), FaceOf(a));
        Assert.Equal(before, FaceOf(b));
    }

    [Theory]
    [InlineData("civil_man", true)]
    [InlineData("civil_woman", false)]
    [InlineData("civil_man (1)", false)] // the name must be exact
    public void A_civilians_face_is_a_mans_face_only_on_a_civil_man(string name, bool man)
    {
        using var host = Host(5);
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 30; i++)
        {
            // The template is picked by prefix and the name set afterwards, so "civil_man (1)" has
            // the same body as "civil_man" and differs only in name. That isolates the name as the
            // reason for the other face.
            var p = Person(host, name.StartsWith("civil_woman") ? "civil_woman" : "civil_man", name, new Vector3(i, 0, 0), o =>
            {
                o.AddComponent<CivilBase>();
                o.FindChild("hips/spine/neck/head/face")!.AddComponent<RandomizerFaceCivil>();
            });
            seen.Add(FaceOf(p));
        }
        Assert.Equal(man ? new HashSet<Vector2> { RandomizerFaceCivil.ManA, RandomizerFaceCivil.ManB } : new HashSet<Vector2> { RandomizerFaceCivil.Woman }, seen);
    }

    [Theory]
    [InlineData("civil_man", 3, 0.2, 0.45)]   // bareheaded 31 times in 100
    [InlineData("civil_woman", 1, 0.0, 0.0)]  // always a hat when there is one
    [InlineData("civil_man", 0, 1.0, 1.0)]    // no hats to choose from: none, and no hat to throw
    public void The_hat_randomizer_puts_on_one_of_the_hats_and_tells_the_civilian(string kind, int hats, double bareMin, double bareMax)
    {
        using var host = Host(11);
        int bare = 0;
        const int n = 200;
        for (int i = 0; i < n; i++)
        {
            var p = Person(host, kind, kind, new Vector3(i, 0, 0), o =>
            {
                o.AddComponent<CivilBase>();
                var all = new List<SceneObject>();
                // Hats are the head's children whose names start with "hat". Take(hats) limits the
                // choice, and Take(0) gives an empty array, not null.
                foreach (var c in o.FindChild("hips/spine/neck/head")!.Children) if (c.Name.StartsWith("hat", StringComparison.Ordinal)) all.Add(c);
                o.AddComponent<RandomizerHat>().allHat = all.Take(hats).ToArray();
            });
            var civil = p.GetComponent<CivilBase>()!;
            var worn = p.FindChild("hips/spine/neck/head")!.Children.Where(c => c.Name.StartsWith("hat") && c.ActiveSelf).ToList();
            // The civilian's record and the visible hats must agree: no hat to throw means none is
            // active, otherwise exactly one is active and it is that same object.
            if (civil.hatToThrow is null) { bare++; Assert.Empty(worn); }
            else Assert.Equal(new[] { civil.hatToThrow }, worn);
        }
        // With 200 people the first row accepts 40 to 90 bare heads, around the 62 that 31 in 100
        // would give. The other rows allow no deviation.
        Assert.InRange(bare / (double)n, bareMin, bareMax);
    }

    [Fact]
    public void The_ragdoll_switch_stops_the_animator_and_lets_every_part_fall_in_one_piece()
    {
        using var host = Host();
        var ground = host.Runtime.CreateObject("ground");
        // A box one unit high centred at -0.5 has its top at y = 0, which is the level the hips'
        // height is measured from below.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var p = Person(host, "bandit", "bandit", Vector3.Zero, o =>
        {
            o.AddComponent<Animator>().graph = host.Runtime.Resources.Load<AnimatorGraph>("animators/bandit", "test");
            o.AddComponent<RagdollController>();
        });
        host.Step(2);
        var bodies = p.GetComponentsInChildren<RigidBody>();
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        var joints = p.GetComponentsInChildren<CharacterJoint>();
        // ToList matters: Select is lazy, and without it the positions would be read after the
        // fall and the joint check would compare the parts with themselves.
        var rest = joints.Select(j => j.Owner.Transform.LocalPosition).ToList();
        p.GetComponent<RagdollController>()!.EnablePhysics();
        host.Step(150);

        Assert.False(p.GetComponent<Animator>()!.Enabled);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        var hips = p.FindChild("hips")!.Transform.Position;
        Assert.InRange(hips.Y, 0f, 0.4f); // lying on the street
        // The exact count also keeps the loop below from passing because no joints were found.
        Assert.Equal(11, joints.Count);
        for (int i = 0; i < joints.Count; i++)
        {
            // Still joined: every part hangs where it hung from its parent part.
            var part = joints[i].Owner;
            Assert.True(Vector3.Distance(part.Transform.Position, part.Parent!.Transform.TransformPoint(rest[i])) < 0.1f, part.Path);
        }
    }
}
