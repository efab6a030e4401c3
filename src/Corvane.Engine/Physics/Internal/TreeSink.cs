using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>Collects broad-phase candidates into a reused list (no allocation once the list has grown).</summary>
internal readonly struct TreeSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
