using System.Globalization;
using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>
/// Holds a route: its children, in order, are the points, and their names carry what a walker does there
/// ("w2.5" waits 2.5 s, "s3" fires three shots, "r…" as the last point walks the route back). Whether the
/// route starts over after its last point is <see cref="loop"/>.
/// </summary>
/// <remarks>The names are read while the level plays, so a bad one would only show mid-level: the holder checks
/// them when its scene is loaded or validated, naming the point's object path.</remarks>
public class WayPointManager : Behaviour, IContentCheck
{
    /// <summary>After the last point the route continues from the first.</summary>
    public bool loop;

    /// <summary>Colour of the route when drawn for a level maker.</summary>
    public Color color = Color.White;

    /// <summary>Draw the route for a level maker.</summary>
    public bool drawDebug = true;

    /// <summary>Refresh <see cref="wayPoints"/> from the children whenever the route is drawn.</summary>
    public bool reload = true;

    /// <summary>The points as last refreshed (for drawing only: walkers read the children).</summary>
    public SceneObject[] wayPoints = Array.Empty<SceneObject>();

    /// <summary>Their positions as last refreshed.</summary>
    public Vector3[] wayPointsVector = Array.Empty<Vector3>();

    /// <summary>Refreshes <see cref="wayPoints"/> and <see cref="wayPointsVector"/> from the children.</summary>
    public void reloadWayPoint()
    {
        var children = Owner.Children;
        wayPoints = new SceneObject[children.Count];
        wayPointsVector = new Vector3[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            wayPoints[i] = children[i];
            wayPointsVector[i] = children[i].Transform.Position;
        }
    }

    /// <summary>True when <paramref name="name"/> starts with <paramref name="instruction"/> in either case.</summary>
    public static bool IsPoint(string name, char instruction) =>
        name.Length > 0 && char.ToLowerInvariant(name[0]) == instruction;

    /// <summary>Seconds to wait at a point named "w" and a decimal number ("." or "," as separator, whatever the
    /// machine's language). False when the rest of the name is not a number of seconds.</summary>
    public static bool TryReadWait(string name, out float seconds)
    {
        seconds = 0f;
        if (name.Length < 2) return false;
        var rest = name.AsSpan(1);
        Span<char> text = stackalloc char[rest.Length];
        for (int i = 0; i < rest.Length; i++) text[i] = rest[i] == ',' ? '.' : rest[i];
        return float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds);
    }

    /// <summary>Shots to fire at a point named "s" and a whole number. False when the rest is not one.</summary>
    public static bool TryReadShots(string name, out int shots)
    {
        shots = 0;
        return name.Length >= 2
            && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out shots);
    }

    public void CheckContent(ContentReport report)
    {
        var children = Owner.Children;
        if (children.Count == 0)
        {
            report.Error(this, null, "a route needs at least one point (the holder has no children)");
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var name = children[i].Name;
            if (IsPoint(name, 'w') && !TryReadWait(name, out _))
                report.Error(children[i].Path, $"route point '{name}' starts with 'w' (wait) but '{name[1..]}' is not a number of seconds");
            else if (IsPoint(name, 's') && !TryReadShots(name, out _))
                report.Error(children[i].Path, $"route point '{name}' starts with 's' (shoot) but '{name[1..]}' is not a whole number of shots");
        }
    }
}
