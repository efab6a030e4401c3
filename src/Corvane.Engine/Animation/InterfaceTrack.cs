using System.Numerics;

namespace Corvane.Engine;

/// <summary>What an interface track animates on its element.</summary>
public enum InterfaceChannel
{
    /// <summary><see cref="RectTransform.anchoredPosition"/>, in canvas units.</summary>
    AnchoredPosition,
    /// <summary><see cref="RectTransform.size"/>, in canvas units.</summary>
    Size,
    /// <summary>The object's local scale in x and y (the element scales about its pivot).</summary>
    Scale,
    /// <summary><see cref="Image.FillAmount"/> of the element's image (one value).</summary>
    FillAmount,
    /// <summary>The opacity of the element's graphics (their colour's alpha, one value).</summary>
    Alpha,
}

/// <summary>One key of an interface track: the value (x, y; one-value channels use x) at a time in seconds (linear
/// between keys).</summary>
public readonly record struct InterfaceKey(float Time, Vector2 Value) : ITrackKey<InterfaceKey, Vector2>
{
    /// <inheritdoc/>
    public static Vector2 Blend(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);
}

/// <summary>
/// The keys of one interface channel of one element: the object at <see cref="Path"/> below the animator's object
/// ("" for the animator's own object), so interface animations (a bar filling, an overlay zooming in) are clip
/// documents like bone animations. Values are linear between keys and held outside them.
/// </summary>
public sealed class InterfaceTrack
{
    /// <summary>Creates a track; the keys are sorted by time here and must not be empty.</summary>
    public InterfaceTrack(string path, InterfaceChannel channel, InterfaceKey[] keys)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"interface track '{path}' {channel} needs at least one key", nameof(keys));
        Channel = channel;
        Keys = keys;
        KeyTrack.SortByTime<InterfaceKey, Vector2>(Keys);
    }

    /// <summary>Path of the element below the animator's object; "" is the animator's object.</summary>
    public string Path { get; }

    /// <summary>What the track animates on its element.</summary>
    public InterfaceChannel Channel { get; }

    /// <summary>The keys, sorted by time (never empty).</summary>
    public InterfaceKey[] Keys { get; }

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector2 Sample(float time) => KeyTrack.Sample<InterfaceKey, Vector2>(Keys, time);

    /// <summary>Sets the channel of <paramref name="element"/> to the value at <paramref name="time"/> (no allocation).</summary>
    public void Apply(SceneObject element, float time)
    {
        var v = Sample(time);
        var components = element.Components;
        switch (Channel)
        {
            case InterfaceChannel.Scale:
                var s = element.Transform.LocalScale;
                element.Transform.LocalScale = new Vector3(v.X, v.Y, s.Z);
                return;
            case InterfaceChannel.AnchoredPosition or InterfaceChannel.Size:
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is RectTransform rt)
                    {
                        if (Channel == InterfaceChannel.Size) rt.size = v;
                        else rt.AnchoredPosition = v;
                    }
                return;
            case InterfaceChannel.FillAmount:
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Image image) image.FillAmount = v.X;
                return;
            case InterfaceChannel.Alpha:
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Graphic g) g.color = g.color.WithAlpha(Math.Clamp(v.X, 0f, 1f));
                return;
        }
    }

    /// <summary>The channel named in a clip document ("anchoredPosition", "size", "scale", "fillAmount", "alpha").</summary>
    public static bool TryParseChannel(string name, out InterfaceChannel channel)
    {
        channel = name switch
        {
            "anchoredPosition" => InterfaceChannel.AnchoredPosition,
            "size" => InterfaceChannel.Size,
            "scale" => InterfaceChannel.Scale,
            "fillAmount" => InterfaceChannel.FillAmount,
            "alpha" => InterfaceChannel.Alpha,
            _ => (InterfaceChannel)(-1),
        };
        return (int)channel >= 0;
    }

    /// <summary>Number of values a key of <paramref name="channel"/> carries after its time (2, or 1 for fill and alpha).</summary>
    public static int ValuesOf(InterfaceChannel channel) => channel is InterfaceChannel.FillAmount or InterfaceChannel.Alpha ? 1 : 2;

}

/// <summary>The interface elements an animator's clips move, found once when its graph is bound.</summary>
internal sealed class InterfacePose
{
    private readonly Dictionary<InterfaceTrack, SceneObject?> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Finds the element of every interface track of <paramref name="graph"/> below <paramref name="owner"/>.</summary>
    public void Bind(SceneObject? owner, AnimatorGraph graph)
    {
        _targets.Clear();
        if (owner is null) return;
        foreach (var layer in graph.Layers)
            foreach (var state in layer.States)
                if (state.Clip is { } clip)
                    foreach (var track in clip.InterfaceTracks)
                        _targets.TryAdd(track, track.Path.Length == 0 || track.Path == "." ? owner : owner.FindChild(track.Path));
    }

    /// <summary>Sets the elements animated by <paramref name="state"/>'s clip to their values <paramref name="time"/> seconds into the state.</summary>
    public void Apply(AnimatorState state, double time)
    {
        var clip = state.Clip;
        if (clip is null || clip.InterfaceTracks.Length == 0) return;
        float local = clip.LocalTime(time);
        var tracks = clip.InterfaceTracks;
        for (int i = 0; i < tracks.Length; i++)
            if (_targets.TryGetValue(tracks[i], out var target) && EngineObject.IsAlive(target))
                tracks[i].Apply(target, local);
    }
}
