/*
 * Checks that an animator clip's interface tracks move UI elements and that malformed tracks are
 * refused on reading. Both tests splice track JSON into one small graph through Graph. The first
 * reads the graph, plays its clip on a headless host and samples the elements before, midway
 * through and after the clip; the second expects AnimatorGraphReader.Read to throw.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Animation;

public class InterfaceTrackTests
{
    /// <summary>
    /// The empty key addresses the animator's own object, the others its children by name. A key
    /// holds the time first, then one value or two.
    /// </summary>
    private const string Tracks = """
        {
          "": { "scale": [[0, 2, 2], [1, 1, 1]] },
          "bar": { "fillAmount": [[0, 0], [1, 1]], "alpha": [[0, 0.5], [0.5, 1]] },
          "panel": { "anchoredPosition": [[0, 0, -100], [1, 0, 0]], "size": [[0, 10, 20], [1, 30, 40]] }
        }
        """;

    /// <summary>
    /// The doubled dollar keeps single braces literal, so only {{tracks}} is filled in. The default
    /// state has no clip, so nothing moves before Play.
    /// </summary>
    private static string Graph(string tracks) => $$"""
        {
          "clips": { "grow": { "length": 1, "loop": false, "interface": {{tracks}} } },
          "layers": [ { "name": "Base", "default": "idle", "states": { "idle": {}, "play": { "clip": "grow" } } } ]
        }
        """;

    [Fact]
    public void A_clip_moves_the_scale_fill_alpha_position_and_size_of_interface_elements()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var root = rt.CreateObject("ui");
        root.AddComponent<RectTransform>();
        var bar = rt.CreateObject("bar", root).AddComponent<Image>();
        var panel = rt.CreateObject("panel", root).AddComponent<RectTransform>();
        var animator = root.AddComponent<Animator>();
        animator.graph = AnimatorGraphReader.Read(Graph(Tracks), "animators/ui.json");
        host.Step();
        Assert.Equal(1f, bar.FillAmount);

        animator.Play("play", 0, 0f);
        // Halfway through the 1 s clip, scale 2 to 1 gives 1.5 and y -100 to 0 gives -50; alpha
        // has already reached its last key at 0.5.
        host.RunFor(0.5f);
        Assert.Equal(1.5f, root.Transform.LocalScale.X, 1);
        Assert.Equal(0.5f, bar.FillAmount, 1);
        Assert.Equal(1f, bar.color.A, 2);
        Assert.Equal(-50f, panel.anchoredPosition.Y, 0);
        Assert.Equal(new Vector2(20f, 30f), panel.size, new Vector2Comparer(1f));

        // This runs past the end of a clip that does not loop, so the last keys must hold exactly.
        host.RunFor(1f);
        Assert.Equal(1f, root.Transform.LocalScale.X);
        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal(new Vector2(30f, 40f), panel.size);
    }

    /// <summary>
    /// Keys are counted from one in the messages. The alpha key at time 2 fails because Graph gives
    /// the clip a length of 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "bar": { "fill": [[0, 1]] } }""", "is not a channel")]
    [InlineData("""{ "bar": { "fillAmount": [[0, 1, 2]] } }""", "key 1 must be [time, value]")]
    [InlineData("""{ "bar": { "scale": [[0, 1]] } }""", "key 1 must be [time, x, y]")]
    [InlineData("""{ "bar": { "alpha": [[2, 1]] } }""", "lies outside the clip")]
    [InlineData("""{ "/bar": { "alpha": [[0, 1]] } }""", "is named by its path")]
    public void A_bad_interface_track_is_reported_with_its_clip_and_element(string tracks, string message)
    {
        var json = Graph(tracks);
        var e = Assert.Throws<ContentException>(() => AnimatorGraphReader.Read(json, "animators/ui.json"));
        Assert.Contains(e.Errors, x => x.ToString().Contains("clip 'grow'") && x.ToString().Contains(message));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
