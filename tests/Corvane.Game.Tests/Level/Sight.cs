using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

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

    /// <summary>The first thing that stops a bullet from <paramref name="from"/> before it reaches <paramref name="person"/>
    /// at <paramref name="to"/>, or null: a rider in his car is hit through glass (which breaks) or the open top, and
    /// the car's shootable parts let the bullet on; a door pillar or a roof that stops it hides him.</summary>
    public static string? StopperBefore(GameRuntime rt, Vector3 from, Vector3 to, SceneObject person)
    {
        var d = to - from;
        var hits = Physics.Of(rt).RayCastAll(from, Vector3.Normalize(d), d.Length() + 0.5f, Physics.AllLayersExcept(30));
        Array.Sort(hits, RaycastHit.ByDistance);
        foreach (var hit in hits)
        {
            var o = hit.Object!;
            if (o == person || o.IsDescendantOf(person)) return null;
            if (StaticFunction.isBreakAfterShot(o.Transform) && !o.Name.Contains("window", StringComparison.Ordinal)) return $"{o.Path} at {hit.Point}";
        }
        return null;
    }

    /// <summary>Points of a person standing at <paramref name="feet"/> that a shot from <paramref name="eye"/> may aim at:
    /// the head, the chest and both shoulders.</summary>
    public static Vector3[] TargetPoints(Vector3 eye, Vector3 feet, Vector3 head)
    {
        return Around(eye, head, feet + new Vector3(0, 1.3f, 0));
    }

    private static Vector3[] Around(Vector3 eye, Vector3 head, Vector3 chest)
    {
        var d = chest - eye;
        var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X)) * 0.22f;
        return new[] { head, chest, chest + side, chest - side };
    }

    /// <summary>The points of <paramref name="person"/> as he stands, sits or crouches: his head and chest bones where
    /// he has them, and the shoulders beside the chest.</summary>
    public static Vector3[] PersonPoints(Vector3 eye, SceneObject person)
    {
        var feet = person.Transform.Position;
        var head = person.FindDescendant("head")?.Transform.Position ?? feet + new Vector3(0, 1.65f, 0);
        var chest = person.FindDescendant("spine")?.Transform.Position ?? feet + new Vector3(0, 1.3f, 0);
        return Around(eye, head, chest);
    }

    /// <summary><paramref name="direction"/> seen in the frame of <paramref name="frame"/> (the world's when null).</summary>
    public static Vector3 InFrameOf(Transform? frame, Vector3 direction) =>
        frame is null ? direction : Vector3.Transform(direction, Quaternion.Inverse(frame.Rotation));
}
