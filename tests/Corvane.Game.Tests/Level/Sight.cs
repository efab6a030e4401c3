using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Tests.Level;

/// <summary>Lines of fire through a level's scenery, as a bullet sees them.</summary>
internal static class Sight
{
    /// <summary>The first piece of street scenery that stops a bullet from <paramref name="from"/> to <paramref name="to"/>,
    /// or null. Cars, people, windows and set pieces are not scenery: bullets pass through them or break them.</summary>
    public static string? Blocker(GameRuntime rt, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var hits = Physics.Of(rt).RayCastAll(from, Vector3.Normalize(d), d.Length() - 0.4f, Physics.AllLayersExcept(30));
        Array.Sort(hits, RaycastHit.ByDistance);
        foreach (var hit in hits)
        {
            var o = hit.Object!;
            if (!o.Path.StartsWith("/street/", StringComparison.Ordinal) || o.Tag == "car") continue;
            return $"{o.Path} at {hit.Point}";
        }
        return null;
    }

    /// <summary>Points of a person standing at <paramref name="feet"/> that a shot from <paramref name="eye"/> may aim at:
    /// the head, the chest and both shoulders.</summary>
    public static Vector3[] TargetPoints(Vector3 eye, Vector3 feet, Vector3 head)
    {
        var chest = feet + new Vector3(0, 1.3f, 0);
        var d = chest - eye;
        var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X)) * 0.22f;
        return new[] { head, chest, chest + side, chest - side };
    }

    /// <summary><paramref name="direction"/> seen in the frame of <paramref name="frame"/> (the world's when null).</summary>
    public static Vector3 InFrameOf(Transform? frame, Vector3 direction) =>
        frame is null ? direction : Vector3.Transform(direction, Quaternion.Inverse(frame.Rotation));
}
