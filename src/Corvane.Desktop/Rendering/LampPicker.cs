using System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// The frame's lamps, and for each draw the ones whose reach touches its bounds: a lamp out of reach adds nothing to
/// any pixel of the draw, so leaving it out changes nothing in the picture, while every lamp kept costs every pixel
/// of the draw. All the scene's lamps are candidates, however far from the camera, so a patch of street far off (seen
/// through the scope) is lit by its own lamps. When more than <see cref="MaxPicked"/> reach one draw, the
/// nearest to it are kept. Engine world space in, GL world space out (ready for the shader); allocates nothing once
/// its arrays have grown to the scene's lamp count.
/// </summary>
public sealed class LampPicker
{
    /// <summary>The most lamps one draw is given (the shader's array).</summary>
    public const int MaxPicked = LitShader.MaxLamps;

    private Vector3[] _position = new Vector3[32];
    private float[] _range = new float[32];
    private Vector3[] _colour = new Vector3[32];
    private readonly float[] _distance = new float[MaxPicked];
    private readonly int[] _chosen = new int[MaxPicked];

    /// <summary>Lamps of the frame.</summary>
    public int Count { get; private set; }

    /// <summary>Positions (GL world space) of the lamps picked last, <see cref="Pick"/>'s count of them, each with one
    /// over its reach (the shader multiplies by it).</summary>
    public Vector4[] Positions { get; } = new Vector4[MaxPicked];

    /// <summary>Colours (times intensity) of the lamps picked last.</summary>
    public Vector3[] Colours { get; } = new Vector3[MaxPicked];

    /// <summary>Forgets the lamps, for the next frame.</summary>
    public void Clear() => Count = 0;

    /// <summary>A lamp at <paramref name="position"/> (engine world space) reaching <paramref name="range"/> metres.</summary>
    public void Add(Vector3 position, float range, Vector3 colour)
    {
        if (Count == _position.Length)
        {
            Array.Resize(ref _position, Count * 2);
            Array.Resize(ref _range, Count * 2);
            Array.Resize(ref _colour, Count * 2);
        }
        (_position[Count], _range[Count], _colour[Count]) = (position, range, colour);
        Count++;
    }

    /// <summary>Picks the lamps that reach the box <paramref name="min"/>–<paramref name="max"/> (engine world space) into
    /// <see cref="Positions"/> and <see cref="Colours"/>; returns how many.</summary>
    public int Pick(Vector3 min, Vector3 max)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = _position[i];
            float d = Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));
            if (d >= _range[i] * _range[i]) continue;
            // Keep the nearest: insert in order, dropping the farthest when full.
            int at = n;
            while (at > 0 && _distance[at - 1] > d) at--;
            if (at >= MaxPicked) continue;
            for (int j = Math.Min(n, MaxPicked - 1); j > at; j--)
            {
                _distance[j] = _distance[j - 1];
                _chosen[j] = _chosen[j - 1];
            }
            (_distance[at], _chosen[at]) = (d, i);
            if (n < MaxPicked) n++;
        }
        for (int k = 0; k < n; k++)
        {
            int i = _chosen[k];
            Positions[k] = new Vector4(GlConvention.ToGl(_position[i]), 1f / _range[i]);
            Colours[k] = _colour[i];
        }
        return n;
    }
}
