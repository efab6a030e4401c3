using System.Numerics;

namespace Corvane.Engine;

/// <summary>A circuit for a driven car: its children, in order, are the waypoints (their world positions are read
/// as the car goes, so a moved point counts at once).</summary>
public sealed class WaypointCircuit : Component, IContentCheck
{
    /// <summary>After the last waypoint the circuit starts over from the first (true by default); else the car stops there.</summary>
    public bool loopWay = true;

    /// <summary>Number of waypoints.</summary>
    public int Count => Owner.Children.Count;

    /// <summary>The world position of waypoint <paramref name="index"/>.</summary>
    public Vector3 Point(int index) => Owner.Children[index].Transform.Position;

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (OwnerOrNull is { Children.Count: 0 }) report.Error(this, null, "a circuit needs at least one waypoint (a child object)");
    }
}
