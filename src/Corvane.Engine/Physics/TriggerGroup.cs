namespace Corvane.Engine;

/// <summary>
/// Marks its object and everything below it as one assembly whose colliders never report trigger contacts among
/// themselves: a car with the riders seated in it, whose trigger parts would otherwise be tested against every
/// shape of the car at every physics step and touch them all the time. Contacts with anything outside the
/// assembly (a volume in the street, another car) are reported as ever.
/// </summary>
/// <remarks>A collider belongs to the nearest enabled group above it (or on its own object). Moving an object to
/// another parent, or enabling or disabling a group, takes effect at the next physics step: a rider who climbs
/// out of his car under another parent touches the car again like anything else.</remarks>
public sealed class TriggerGroup : Behaviour
{
    /// <inheritdoc/>
    protected override void OnEnable() => Runtime.NoteHierarchyChange();

    /// <inheritdoc/>
    protected override void OnDisable() => Runtime.NoteHierarchyChange();

    /// <summary>The group <paramref name="c"/> belongs to, or null; cached until the hierarchy next changes.</summary>
    internal static TriggerGroup? Of(Collider c)
    {
        var runtime = c.Runtime;
        var sim = c.Sim;
        if (sim.GroupVersion == runtime.HierarchyVersion) return sim.Group;
        TriggerGroup? group = null;
        for (var o = c.OwnerOrNull; o is not null && group is null; o = o.Parent)
            group = o.GetComponent<TriggerGroup>() is { IsActiveAndEnabled: true } g ? g : null;
        sim.Group = group;
        sim.GroupVersion = runtime.HierarchyVersion;
        return group;
    }
}
