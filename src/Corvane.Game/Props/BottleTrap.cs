using Corvane.Engine;
using Corvane.Game.Audio;

namespace Corvane.Game.Props;

/// <summary>A bottle (with a rigid body and a box collider, and the children "visualObject" and "effect") that
/// bursts with a bang and a splash when shot, once, and hurts nobody.</summary>
public class BottleTrap : Behaviour, IContentCheck
{
    /// <summary>Seconds from the burst until the spent bottle is removed.</summary>
    public const float RemoveSeconds = 3f;

    private RigidBody? _rb;
    private BoxCollider? _box;
    private bool _start;

    /// <summary>True once the bottle has burst.</summary>
    public bool HasBurst => _start;

    protected override void OnCreate()
    {
        _rb = Owner.GetComponent<RigidBody>();
        _box = Owner.GetComponent<BoxCollider>();
    }

    /// <summary>Bursts the bottle (once; later calls do nothing).</summary>
    public void startEffect()
    {
        if (_start) return;
        _start = true;
        SetPieceParts.GoOff(this, _rb, _box);
        boom();
    }

    /// <summary>The bang; the spent bottle goes a little later.</summary>
    public void boom()
    {
        SoundControll.For(this)?.playSound(SetPieceParts.ExplosionSound, 1f, 0f, null, false, 0f);
        Runtime.Destroy(Owner, RemoveSeconds);
    }

    public void CheckContent(ContentReport report) => SetPieceParts.CheckChildren(this, report);
}
