using System.Numerics;
using Corvane.Desktop.Rendering;

namespace Corvane.Desktop.Tests;

public class LampPickerTests
{
    /// <summary>A night street's lamps: one every 9 m along it, on alternate sides, each reaching 18 m.</summary>
    private static LampPicker Street(int lamps)
    {
        var picker = new LampPicker();
        for (int i = 0; i < lamps; i++) picker.Add(new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 4f, i * 9f), 18f, new Vector3(i, 0, 0));
        return picker;
    }

    /// <summary>The lamps picked last, by the number each was added as (kept in its colour's red).</summary>
    private static int[] Picked(LampPicker picker, int count) => picker.Colours.Take(count).Select(c => (int)c.X).Order().ToArray();

    [Fact]
    public void A_patch_of_street_far_down_is_lit_by_the_lamps_that_reach_it_however_many_are_nearer_the_camera()
    {
        var picker = Street(lamps: 45); // 400 m: far more lamps than one draw can take
        // A 16 m patch of road 300 m down (the camera would be at the street's start, by lamp 0).
        int n = picker.Pick(new Vector3(-5, 0, 304), new Vector3(5, 0.1f, 320));
        var reaching = Enumerable.Range(0, 45).Where(i =>
        {
            var p = new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 4f, i * 9f);
            return Vector3.Distance(p, Vector3.Clamp(p, new Vector3(-5, 0, 304), new Vector3(5, 0.1f, 320))) < 18f;
        }).ToArray();
        Assert.InRange(reaching.Length, 2, 8);
        Assert.Equal(reaching, Picked(picker, n));
        // Handed over in GL's world space, with one over the reach beside the position.
        int first = Array.IndexOf(picker.Colours.Take(n).Select(c => (int)c.X).ToArray(), reaching[0]);
        Assert.Equal(new Vector4(reaching[0] % 2 == 0 ? -5.5f : 5.5f, 4f, -reaching[0] * 9f, 1f / 18f), picker.Positions[first]);
    }

    [Fact]
    public void A_draw_reached_by_more_lamps_than_it_can_take_gets_the_nearest_and_one_reached_by_none_gets_none()
    {
        // Thirty lamps in a row going away from a small object, every one reaching it: the nearest are kept.
        var picker = new LampPicker();
        for (int i = 0; i < 30; i++) picker.Add(new Vector3(1f + (29 - i) * 0.5f, 4f, 0), 50f, new Vector3(29 - i, 0, 0));
        int n = picker.Pick(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 1.8f, 0.5f));
        Assert.Equal(LampPicker.MaxPicked, n);
        Assert.Equal(Enumerable.Range(0, LampPicker.MaxPicked).ToArray(), Picked(picker, n));
        picker = Street(lamps: 45);
        // Past the reach of every lamp (a rooftop far off to the side).
        Assert.Equal(0, picker.Pick(new Vector3(40, 20, 100), new Vector3(50, 24, 110)));
        picker.Clear();
        Assert.Equal(0, picker.Pick(new Vector3(-5, 0, 0), new Vector3(5, 0, 16)));
    }
}
