using System.Numerics;
using Corvane.Engine;

namespace Corvane.Engine.Tests.Animation;

/// <summary>The one keyed-track rule, as bone and interface tracks both sample it.</summary>
public class KeyTrackTests
{
    // Keys given out of order: the tracks sort them by time.
    private static readonly (float Time, float Value)[] Keys = { (2f, 8f), (0f, 0f), (3f, 10f), (1f, 2f) };

    [Theory]
    [InlineData(-1f, 0f)] // held before the first key
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 8f)] // on a key
    [InlineData(2.5f, 9f)]
    [InlineData(3f, 10f)]
    [InlineData(7f, 10f)] // held after the last
    public void Positions_and_interface_values_sample_the_same_keys_alike(float time, float expected)
    {
        var track = new BoneTrack("bone", Keys.Select(k => new PositionKey(k.Time, new Vector3(k.Value, 0f, 0f))).ToArray(), null);
        var ui = new InterfaceTrack("", InterfaceChannel.FillAmount, Keys.Select(k => new InterfaceKey(k.Time, new Vector2(k.Value, 0f))).ToArray());

        Assert.Equal(expected, track.SamplePosition(time).X, 4);
        Assert.Equal(expected, ui.Sample(time).X, 4);
    }

    [Fact]
    public void Rotations_turn_the_short_way_between_their_keys()
    {
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var track = new BoneTrack("bone", null, new[] { new RotationKey(1f, quarter), new RotationKey(0f, Quaternion.Identity) });

        var half = track.SampleRotation(0.5f);
        var eighth = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        Assert.True(MathF.Abs(Quaternion.Dot(half, eighth)) > 0.9999f, $"{half}");
        Assert.Equal(quarter, track.SampleRotation(5f));
    }
}
