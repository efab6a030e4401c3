using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine;

// The pairs of Jitter's tree: the shapes whose boxes overlap, each walked every step (the contact filter, then the
// narrow phase). Only pairs that can make a contact are kept there at all.
public sealed partial class PhysicsWorld
{
    // A body whose pairs are being taken out pairs with nothing meanwhile.
    private JitterBody? _held;

    /// <summary>The pair filter of Jitter's tree. A pair can make a contact only between shapes of two bodies, one of
    /// them dynamic (the library makes none between kinematic and static bodies), neither a trigger volume (their
    /// contacts are found apart, by asking the tree) nor a part that has rested long. A street holds a thousand
    /// walking capsules on one ground, and a crowd's parts sit where they began to rest, packed round their capsules:
    /// all would otherwise be paired, and walked every step only to be turned down.</summary>
    /// <remarks>The answer for a pair never changes while the pair is in the tree: a body's pairs leave it before its
    /// motion changes or it leaves the pairs, and are found again after (<see cref="LeavePairs"/>); a collider that
    /// becomes or stops being a trigger volume is built again.</remarks>
    private bool TreePairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        if (ja == jb || ja == _held || jb == _held) return false;
        if (ja.MotionType != MotionType.Dynamic && jb.MotionType != MotionType.Dynamic) return false;
        return Pairs(sa, ja) && Pairs(sb, jb);
    }

    private static bool Pairs(RigidBodyShape shape, JitterBody body) =>
        body.Tag is not RigidBody { Sim.Unpaired: true } && shape is not IColliderShape { Collider.Sim.BuiltTrigger: true };

    /// <summary>Takes the body's pairs out of the tree while the filter still gives its old answers; its shapes stay
    /// in the tree, paired with nothing until <see cref="FindPairs"/>.</summary>
    private void LeavePairs(JitterBody jb)
    {
        var tree = _jitterWorld.DynamicTree;
        var shapes = jb.Shapes;
        bool active = shapes.Count > 0 && tree.IsActive(shapes[0]); // a body's shapes sleep and wake together
        for (int i = 0; i < shapes.Count; i++) tree.RemoveProxy(shapes[i]);
        _held = jb;
        for (int i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], active);
    }

    /// <summary>The tree pairs the body's shapes by the filter's answers now.</summary>
    private void FindPairs(JitterBody jb)
    {
        _held = null;
        var tree = _jitterWorld.DynamicTree;
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++) tree.Update(shapes[i]);
    }

    /// <summary>Makes the body dynamic or kinematic, its pairs following.</summary>
    private void SetMotion(JitterBody jb, MotionType motion)
    {
        if (jb.MotionType == motion) return;
        LeavePairs(jb);
        jb.MotionType = motion;
        FindPairs(jb);
    }
}
