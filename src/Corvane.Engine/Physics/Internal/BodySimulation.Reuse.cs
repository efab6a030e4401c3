using System.Numerics;

namespace Corvane.Engine.PhysicsInternal;

// A copied or reused body starts clean without a new bookkeeping object: a reused pooled copy keeps its lists and
// the pose link of its last life, so joining the world again allocates nothing.
internal sealed partial class BodySimulation
{
    /// <summary>The pose link of the body's last time in the world, taken again if its transform has none by then.</summary>
    public PoseLink? SpareLink;

    /// <summary>Forgets the last life's bookkeeping (every field but the reusable lists and <see cref="SpareLink"/>).</summary>
    public void Reset()
    {
        World = null;
        JitterBody = null;
        Link = null;
        Colliders?.Clear();
        Joints?.Clear();
        Rig = null;
        Resting = false;
        RestSince = 0;
        Unpaired = false;
        Depth = 0;
        DepthVersion = -1;
        MovedStamp = 0;
        KinematicQueued = false;
        TargetPosition = default;
        TargetRotation = Quaternion.Identity;
        PlacedForQuery = false;
        SteppedPosition = default;
        SteppedRotation = default;
        Interpolating = false;
        DrawFromPosition = default;
        DrawFromRotation = default;
        DrawFromStamp = 0;
        DrawToPosition = default;
        DrawToRotation = default;
        DrawChange = 0;
    }
}
