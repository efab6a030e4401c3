using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class RagdollTests
{
    /// <summary>A character template: pelvis, spine and head in a chain, two legs on the pelvis; every part
    /// a kinematic body with its own collider, each linked to its parent part by a joint.</summary>
    private static SceneObject Template()
    {
        var pelvis = Part("pelvis", null, new Vector3(0, 1f, 0), new Vector3(0.4f, 0.2f, 0.25f));
        var spine = Part("spine", pelvis, new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.5f, 0.25f));
        // Joint comes after both parts are made, since it looks up the parent's RigidBody. The
        // anchor is in the part's own space: the spine's centre is 0.35 above the pelvis, so -0.25
        // puts the joint 0.1 above the pelvis centre, on its top face.
        Joint(spine, pelvis, new Vector3(0, -0.25f, 0), 30f);
        var head = Part("head", spine, new Vector3(0, 0.4f, 0), new Vector3(0.2f, 0.25f, 0.2f));
        Joint(head, spine, new Vector3(0, -0.15f, 0), 40f);
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = Part(side < 0 ? "leg_L" : "leg_R", pelvis, new Vector3(0.12f * side, -0.5f, 0), new Vector3(0.15f, 0.8f, 0.15f));
            // The leg's centre is 0.5 below the pelvis, so an anchor of +0.4 lands 0.1 below the
            // pelvis centre: the leg's top meets the pelvis's underside.
            Joint(leg, pelvis, new Vector3(0, 0.4f, 0), 60f);
        }
        return pelvis;

        static SceneObject Part(string name, SceneObject? parent, Vector3 local, Vector3 size)
        {
            var o = SceneObject.CreateTemplate(name);
            if (parent is not null) o.SetParent(parent, keepWorldPose: false);
            o.Transform.LocalPosition = local;
            o.AddComponent<BoxCollider>().Size = size;
            var body = o.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.Mass = 5f;
            o.Tag = "Human";
            return o;
        }

        static void Joint(SceneObject part, SceneObject parent, Vector3 anchor, float cone)
        {
            var j = part.AddComponent<CharacterJoint>();
            j.connectedBody = parent.GetComponent<RigidBody>();
            j.anchor = anchor;
            j.coneLimit = cone;
        }
    }

    [Fact]
    public void Kinematic_parts_follow_their_transforms_and_the_body_falls_as_one_piece()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bandit = scene.Runtime.Instantiate(Template(), new Vector3(0, 1, 0), Quaternion.Identity);
        var bodies = bandit.GetComponentsInChildren<RigidBody>();
        var joints = bandit.GetComponentsInChildren<CharacterJoint>();
        Assert.Equal(5, bodies.Count);
        Assert.All(joints, j => Assert.True(j.IsConnected));

        // While kinematic the joints do nothing: the animated parts go where they are put.
        scene.Step(5);
        bandit.Transform.SetPositionAndRotation(new Vector3(0, 1.2f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        scene.Step(5);
        Assert.Equal(new Vector3(0, 1.2f, 1f), bandit.Transform.Position);
        Assert.True(scene.World.RayCast(new Vector3(0, 1.2f, -5), Vector3.UnitZ, out var hit));
        Assert.Same(bandit, hit.Object);
        Assert.Equal(1f - 0.2f, hit.Point.Z, 2); // turned a quarter, the pelvis shows its long side

        // Must run before the release: Anchor.Of takes the joint's current point as its reference,
        // so after the fall it would count an opened joint as closed.
        var anchors = joints.Select(j => Anchor.Of(j)).ToArray();
        foreach (var b in bodies) b.IsKinematic = false; // what a ragdoll switch does at death
        bodies[0].AddImpulse(new Vector3(0, 0, 15));
        scene.Step(150);

        Assert.True(bandit.Transform.Position.Y < 0.5f, $"the pelvis came down (y = {bandit.Transform.Position.Y})");
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y > 0f, $"{b.Name} stays above the ground"));
        foreach (var a in anchors)
            Assert.True(a.Gap() < 0.05f, $"joint of {a.Joint.Name} opened by {a.Gap():0.000} m");
    }

    [Fact]
    public void The_physics_rehearsal_at_load_leaves_a_later_fall_exactly_as_it_would_be()
    {
        // The library's code is played once per process before the first world; a world made after another play of
        // it must come out bit for bit the same: the rehearsal shares nothing with the game's worlds but compiled code.
        var before = Fall();
        PhysicsInternal.SolverRehearsal.Run();
        Assert.Equal(before, Fall());

        static Vector3[] Fall()
        {
            using var scene = new PhysicsScene();
            scene.Ground();
            var bandit = scene.Runtime.Instantiate(Template(), new Vector3(0, 1, 0), Quaternion.Identity);
            var bodies = bandit.GetComponentsInChildren<RigidBody>();
            scene.Step(2);
            foreach (var b in bodies) b.IsKinematic = false;
            bodies[0].AddImpulse(new Vector3(3, 0, 15));
            scene.Step(120);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
    }

    public static TheoryData<string, int, int> Blasts => new()
    {
        // what the blast does: steps in a row it pushes in, pushes per part in each (one per collider it reaches)
        { "one blast, each part pushed once", 1, 1 },
        { "each part pushed once per collider of six", 1, 6 },
        { "pushed again every step for ten steps inside", 10, 1 },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void A_blast_beside_a_ragdoll_throws_it_up_and_away_in_one_piece(string description, int blasts, int pushes)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bandit = scene.Runtime.Instantiate(Template(), new Vector3(1.2f, 1, 0), Quaternion.Identity);
        var bodies = bandit.GetComponentsInChildren<RigidBody>();
        // A person's parts weigh what they would: a heavy trunk, a light head; a push sized for the trunk gave the
        // head forty times the speed it should have.
        float[] masses = { 30f, 42f, 4.5f, 21f, 21f };
        for (int i = 0; i < bodies.Count; i++) bodies[i].Mass = masses[i];
        var joints = bandit.GetComponentsInChildren<CharacterJoint>();
        scene.Step(2);
        var anchors = joints.Select(j => Anchor.Of(j)).ToArray();
        var start = bandit.Transform.Position;
        var centre = new Vector3(0.6f, 1.2f, 0); // at the hip, half a metre from the trunk

        foreach (var b in bodies) b.IsKinematic = false; // the ragdoll switch, as a blast kills
        float fastest = 0f, highest = start.Y;
        for (int step = 0; step < 90; step++)
        {
            if (step < blasts)
                foreach (var b in bodies)
                    for (int k = 0; k < pushes; k++) b.AddExplosionImpulse(150f, centre, 3f, 3f);
            scene.Step();
            foreach (var b in bodies) fastest = MathF.Max(fastest, b.Velocity.Length());
            highest = MathF.Max(highest, bandit.Transform.Position.Y);
            foreach (var a in anchors)
                Assert.True(a.Gap() < 0.15f, $"{description}: joint of {a.Joint.Name} opened by {a.Gap():0.000} m at step {step}");
        }

        Assert.True(fastest <= RigidBody.MaxThrowSpeed + 2f, $"{description}: a part reached {fastest:0.0} m/s");
        Assert.True(highest - start.Y > 0.3f, $"{description}: thrown up only {highest - start.Y:0.00} m");
        Assert.True(bandit.Transform.Position.X - start.X > 0.5f, $"{description}: thrown away only {bandit.Transform.Position.X - start.X:0.00} m");
    }

    [Fact]
    public void A_joint_waits_for_its_bodies_and_lets_go_when_one_leaves()
    {
        using var scene = new PhysicsScene();
        var upper = scene.BoxBody("upper", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        var lowerObject = scene.Runtime.CreateObject("lower");
        lowerObject.Transform.Position = new Vector3(0, 4, 0);
        lowerObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 0.5f);
        var joint = lowerObject.AddComponent<CharacterJoint>();
        joint.connectedBody = upper;
        joint.anchor = new Vector3(0, 0.5f, 0);
        scene.Step();
        Assert.False(joint.IsConnected); // no body of its own yet

        var lower = lowerObject.AddComponent<RigidBody>();
        scene.Step();
        Assert.True(joint.IsConnected);
        // In free fall 50 steps would carry the body far below 4, so keeping its height shows that
        // the joint bears it.
        scene.Step(50);
        Assert.Equal(4f, lower.Transform.Position.Y, 1); // hangs from the fixed upper body

        // Destroys the RigidBody component, not the object that carries it; losing that one side
        // is enough to end the connection.
        scene.Runtime.Destroy(upper);
        scene.Step(30);
        Assert.False(joint.IsConnected);
        Assert.True(lower.Transform.Position.Y < 3f, "let go, it falls");
    }

    private sealed record Anchor(CharacterJoint Joint, Vector3 InConnected)
    {
        /// <summary>
        /// Turns the joint's anchor into a world point and then into the connected body's space, so
        /// connectedBody must be set. For the spine, (0, -0.25, 0) becomes (0, 0.1, 0) on the
        /// pelvis.
        /// </summary>
        public static Anchor Of(CharacterJoint j) =>
            new(j, j.connectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.anchor)));

        /// <summary>
        /// Both points are read from the current transforms: zero at the moment of capture, and
        /// growing only as the two bodies separate at the joint.
        /// </summary>
        public float Gap() =>
            Vector3.Distance(Joint.Transform.TransformPoint(Joint.anchor), Joint.connectedBody!.Transform.TransformPoint(InConnected));
    }
}
