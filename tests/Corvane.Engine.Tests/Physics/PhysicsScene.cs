using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.PhysicsTests;

/// <summary>A headless host stepping one physics step (0.02 s) per frame, with helpers to build small scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(int seed = 1) =>
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f, Seed = seed });

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    /// <summary>An object with a box collider of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, SceneObject? parent = null, bool trigger = false)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A rigid body with a box collider on the same object.</summary>
    public RigidBody BoxBody(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false, SceneObject? parent = null)
    {
        var box = Box(name, position, size, parent);
        var body = box.Owner.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>A static ground slab whose top face is at y = 0.</summary>
    public BoxCollider Ground(float halfWidth = 50f) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(halfWidth * 2, 1, halfWidth * 2));

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the trigger callbacks its object receives.</summary>
internal sealed class TriggerProbe : Behaviour, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public int Enters;
    public int Stays;
    public int Exits;
    public List<string> Journal = new();
    public bool Record = true;

    public void OnTriggerEnter(Collider other)
    {
        Enters++;
        if (Record) Journal.Add("enter " + other.Name);
    }

    public void OnTriggerStay(Collider other) => Stays++;

    public void OnTriggerExit(Collider other)
    {
        Exits++;
        if (Record) Journal.Add("exit " + other.Name);
    }
}
