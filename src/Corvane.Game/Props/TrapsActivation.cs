using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>
/// A rigged set piece (a hanging load): its parts under "visualObject" hang frozen until the shootable part
/// under "trigger" (a collider tagged "traps" two levels below this object) is shot or caught by a blast.
/// Then the parts fall, and the optional "killBox" (a <see cref="KillBoxCollider"/>) and "saveArea" (a
/// <see cref="SaveArea"/>) are armed.
/// </summary>
public class TrapsActivation : Behaviour, IContentCheck
{
    /// <summary>Children of a trap.</summary>
    public const string TriggerName = "trigger", VisualName = "visualObject", KillBoxName = "killBox", SafeAreaName = "saveArea";

    private readonly List<Collider> _parts = new();
    private bool _released;

    /// <summary>True once the trap has been released.</summary>
    public bool IsReleased => _released;

    /// <summary>Releases the trap: the shootable part goes, the parts fall, the kill zone and the safe area are armed.
    /// A trap is released once: two hits in one shot or one blast do not release it twice.</summary>
    public void activateTrap()
    {
        if (_released) return;
        _released = true;
        if (Owner.FindChild(TriggerName) is { } trigger) Runtime.Destroy(trigger);
        if (Owner.FindChild(VisualName) is { } visual)
        {
            visual.GetComponentsInChildren(_parts);
            for (int i = 0; i < _parts.Count; i++)
            {
                var body = _parts[i].Owner.GetComponent<RigidBody>();
                if (body is not null) body.IsKinematic = false;
            }
            _parts.Clear();
        }
        Owner.FindChild(KillBoxName)?.GetComponent<KillBoxCollider>()?.activation();
        if (Owner.FindChild(SafeAreaName)?.GetComponent<SaveArea>() is { } safeArea) safeArea.start = true;
    }

    public void CheckContent(ContentReport report)
    {
        if (Owner.FindChild(TriggerName) is not { } trigger)
            report.Error(this, null, $"needs a child '{TriggerName}' holding the shootable part");
        else if (!HasShootablePart(trigger))
            report.Error(trigger.Path, $"'{TriggerName}' needs a child with a collider tagged \"traps\": shots and blasts release the trap through it");
        if (Owner.FindChild(VisualName) is not { } visual)
        {
            report.Error(this, null, $"needs a child '{VisualName}' holding the parts that fall");
            return;
        }
        foreach (var collider in visual.GetComponentsInChildren<Collider>(includeInactive: true))
            if (collider.Owner.GetComponent<RigidBody>() is null)
                report.Error(collider.Owner.Path, "a falling part needs a RigidBody on the object of its collider (the release makes it fall)");
    }

    private static bool HasShootablePart(SceneObject trigger)
    {
        foreach (var part in trigger.Children)
            if (part.Tag == Barrel_explosiv.TrapTag && part.GetComponent<Collider>() is not null) return true;
        return false;
    }
}
