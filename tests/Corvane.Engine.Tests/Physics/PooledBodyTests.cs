/*
 * Checks that objects with bodies and colliders can be pooled: reuse allocates nothing, a used
 * copy behaves like a new one, and a pool can be filled ahead of time. Shell and Post build the
 * templates, and a pool must be enabled for a template before its copies are kept. Copies return
 * through Destroy, and each test steps the scene before it counts what was kept. The last test
 * works below that level, using reflection to check the Reset method of the two bookkeeping types.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Corvane.Engine.Hosting;
using Corvane.Engine.PhysicsInternal;

namespace Corvane.Engine.Tests.PhysicsTests;

public sealed class PooledBodyTests
{
    // A shell: a falling body with a box collider, as a spent casing or a bullet trail with a hit box would be.
    private static SceneObject Shell(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        var body = template.AddComponent<RigidBody>();
        body.Mass = 2f;
        template.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.6f);
        return template;
    }

    // A post: a static collider with no body, which joins the world on a Jitter2 body of its own.
    private static SceneObject Post()
    {
        var template = SceneObject.CreateTemplate("post");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
        return template;
    }

    [Fact]
    public void Reusing_pooled_copies_with_bodies_and_colliders_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var runtime = scene.Runtime;
        var shell = Shell("shell");
        var post = Post();
        runtime.Pools.Enable(shell, capacity: 8);
        runtime.Pools.Enable(post, capacity: 8);
        var shells = new SceneObject[4];
        var posts = new SceneObject[2];

        // One full life of all copies: create, push, simulate for 0.4 s, destroy, and step once
        // more. The arrays are made outside so that they do not show up as allocations in the
        // measurement.
        void Life()
        {
            for (int i = 0; i < shells.Length; i++)
            {
                shells[i] = runtime.Instantiate(shell, new Vector3(i, 2, 0), Quaternion.Identity);
                shells[i].GetComponent<RigidBody>()!.AddImpulse(new Vector3(0, 1, 4));
            }
            for (int i = 0; i < posts.Length; i++) posts[i] = runtime.Instantiate(post, new Vector3(i * 3, 1, 5), Quaternion.Identity);
            scene.Step(20);
            for (int i = 0; i < shells.Length; i++) runtime.Destroy(shells[i]);
            for (int i = 0; i < posts.Length; i++) runtime.Destroy(posts[i]);
            scene.Step();
        }

        // The first lives build the copies and let internal buffers grow, so they run before
        // measuring. Four shells are alive at a time, so four are kept although the capacity is 8.
        for (int i = 0; i < 10; i++) Life();
        Assert.Equal(4, runtime.Pools.KeptCount(shell));
        Assert.Equal(0, AllocationProbe.Steady(() => { for (int i = 0; i < 10; i++) Life(); }));
        Assert.Equal(2, runtime.Pools.KeptCount(post));
    }

    [Fact]
    public void A_reused_copy_worn_by_its_last_life_starts_from_the_template_and_moves_like_a_fresh_one()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var runtime = scene.Runtime;
        var pooled = Shell("pooled");
        var plain = Shell("plain");
        runtime.Pools.Enable(pooled, capacity: 2);

        // A life that changes everything a reuse must put back: motion, sleep, mass, gravity, kinematic switch, size.
        var worn = runtime.Instantiate(pooled, new Vector3(0, 3, 0), Quaternion.Identity);
        var wornBody = worn.GetComponent<RigidBody>()!;
        wornBody.AddImpulse(new Vector3(5, 0, 0));
        // The shell must come to rest before the changes below, since a kinematic body would no
        // longer fall and settle.
        scene.Host.RunUntil(() => wornBody.IsSleeping, 900, "the worn shell comes to rest");
        wornBody.Mass = 9f;
        wornBody.UseGravity = false;
        wornBody.IsKinematic = true;
        worn.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 3f, 3f);
        scene.Step(5);
        runtime.Destroy(worn);
        scene.Step();
        Assert.Equal(1, runtime.Pools.KeptCount(pooled));

        var reused = runtime.Instantiate(pooled, new Vector3(-4, 3, 0), Quaternion.Identity);
        var fresh = runtime.Instantiate(plain, new Vector3(4, 3, 0), Quaternion.Identity);
        // Without this check the test could pass on a newly built copy and prove nothing about
        // reuse.
        Assert.Same(worn, reused);
        var body = reused.GetComponent<RigidBody>()!;
        Assert.Equal(2f, body.Mass);
        Assert.True(body.UseGravity);
        Assert.False(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.6f), reused.GetComponent<BoxCollider>()!.Size);

        // Its hit box is the template's again: a ray 0.2 to the side of its centre passes it by, as it does the fresh one.
        Assert.True(scene.World.RayCast(new Vector3(-4, 3, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(reused, hit.Object);
        // The shell is 0.6 long, so its near face is at z = -0.3. The worn size of 3 would have
        // been hit at -1.5, and would also have caught the ray below.
        Assert.Equal(-0.3f, hit.Point.Z, 3);
        Assert.False(scene.World.RayCast(new Vector3(-3.8f, 3, -5), Vector3.UnitZ, out _, 10f));

        for (int i = 0; i < 40; i++)
        {
            scene.Step();
            // Both start at the same height, 8 apart in x, and must match exactly at each step, so
            // any leftover speed, mass or sleep state that affects the fall shows up here.
            Assert.Equal(fresh.Transform.Position - new Vector3(8, 0, 0), reused.Transform.Position);
        }
        Assert.True(reused.Transform.Position.Y < 2f, "it falls");
    }

    [Fact]
    public void A_pool_filled_at_set_up_serves_its_first_copies_without_building_them()
    {
        using var scene = new PhysicsScene();
        var runtime = scene.Runtime;
        var shell = Shell("shell");
        runtime.Pools.Enable(shell, capacity: 3);
        // No pool was enabled for this template, and Prewarm refuses it instead of creating one.
        Assert.Throws<InvalidOperationException>(() => runtime.Pools.Prewarm(Post(), 2));

        // Asking for 5 stops at the capacity of 3, and asking for 2 afterwards adds nothing
        // because 3 are already kept.
        runtime.Pools.Prewarm(shell, 5);
        runtime.Pools.Prewarm(shell, 2); // already filled
        scene.Step();
        Assert.Equal(3, runtime.Pools.KeptCount(shell));
        // Kept copies must stay hidden from name lookups, or game code could pick up an object
        // that is not in play.
        Assert.Null(runtime.Find("shell"));
        Assert.Equal(3, scene.World.SpareJitterBodyCount);

        // The first copies of the fight are the ones made at set-up, on the bodies those left behind.
        var copies = new SceneObject[3];
        for (int i = 0; i < copies.Length; i++) copies[i] = runtime.Instantiate(shell, new Vector3(i, 1, 0), Quaternion.Identity);
        Assert.Equal(0, runtime.Pools.KeptCount(shell));
        scene.Step();
        Assert.Equal(0, scene.World.SpareJitterBodyCount);
        Assert.All(copies, c => Assert.True(c.GetComponent<RigidBody>()!.IsInWorld));
        scene.Step(10);
        Assert.All(copies, c => Assert.True(c.Transform.Position.Y < 1f, "it falls"));
    }

    public static TheoryData<Type> Bookkeeping => new() { typeof(BodySimulation), typeof(ColliderSimulation) };

    // What a reset keeps on purpose: the lists and the spares a reused copy builds nothing with.
    private static readonly string[] Kept =
        ["Colliders", "Joints", "Shapes", "SpareShapes", "SpareRelative", "SpareForDynamic", "SpareLink"];

    [Theory]
    [MemberData(nameof(Bookkeeping))]
    public void A_reset_forgets_every_field_of_the_last_life_but_what_is_kept_for_reuse(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        var worn = Activator.CreateInstance(type)!;
        foreach (var f in fields)
        {
            if (Kept.Contains(f.Name)) continue;
            // Each field gets a value unlike its default, so that a forgotten one stands out.
            // Objects are made without running a constructor, since only their presence matters
            // and the constructor may need arguments.
            object? value = f.FieldType == typeof(bool) ? true
                : f.FieldType == typeof(int) ? 7
                : f.FieldType == typeof(long) ? 7L
                : f.FieldType == typeof(uint) ? 7u
                : f.FieldType.IsClass && !f.FieldType.IsAbstract ? RuntimeHelpers.GetUninitializedObject(f.FieldType)
                : null;
            if (value is not null) f.SetValue(worn, value);
            else if (f.FieldType.IsValueType)
            {
                // The struct stays boxed as an object so that setting its float changes the same
                // box that is then stored in the field; a Vector3, for example, ends up with one
                // component at 3.
                var boxed = Activator.CreateInstance(f.FieldType)!;
                var first = f.FieldType.GetFields(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(x => x.FieldType == typeof(float));
                first?.SetValue(boxed, 3f);
                f.SetValue(worn, boxed);
            }
        }
        type.GetMethod("Reset")!.Invoke(worn, null);
        // Comparing with a new instance, not with zeros, also covers fields whose starting value
        // is something else. Value types compare by content, while objects without their own
        // Equals match only if they are the same object or both null.
        var clean = Activator.CreateInstance(type)!;
        foreach (var f in fields)
            if (!Kept.Contains(f.Name)) Assert.True(Equals(f.GetValue(clean), f.GetValue(worn)), $"{type.Name}.{f.Name} is not reset");
    }
}
