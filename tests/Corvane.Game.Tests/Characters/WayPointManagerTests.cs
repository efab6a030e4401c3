/*
 * Checks how a route point's name is read as an order: "w" with seconds to wait, "s" with a whole
 * number of shots. The first two tests call the WayPointManager readers directly; the last writes
 * a scene file with good and bad names and checks the messages validation gives for it.
 */
using Corvane.Game.Characters;

namespace Corvane.Game.Tests.Characters;

public class WayPointManagerTests
{
    [Theory]
    [InlineData("w2.5", true, 2.5f)]
    [InlineData("w2,5", true, 2.5f)]
    [InlineData("W3", true, 3f)]
    [InlineData("w0", true, 0f)]
    [InlineData("w", false, 0f)]
    [InlineData("wait", false, 0f)]
    [InlineData("w-1", false, 0f)]
    [InlineData("w1e9", false, 0f)]
    public void A_wait_point_reads_its_seconds_whatever_the_decimal_separator(string name, bool readable, float seconds)
    {
        // The number is compared only for readable names; what a refused name leaves in the out
        // value is not laid down.
        Assert.Equal(readable, WayPointManager.TryReadWait(name, out var s));
        if (readable) Assert.Equal(seconds, s);
    }

    [Theory]
    [InlineData("s3", true, 3)]
    [InlineData("S0", true, 0)]
    [InlineData("s1", true, 1)]
    [InlineData("s", false, 0)]
    [InlineData("s2.5", false, 0)]
    [InlineData("s-2", false, 0)]
    [InlineData("shoot", false, 0)]
    public void A_shooting_point_reads_a_whole_number_of_shots(string name, bool readable, int shots)
    {
        Assert.Equal(readable, WayPointManager.TryReadShots(name, out var n));
        if (readable) Assert.Equal(shots, n);
    }

    [Fact]
    public void Validation_names_the_file_and_object_path_of_every_bad_route_point_and_of_an_empty_route()
    {
        var file = Path.Combine(Path.GetTempPath(), "corvane_routes_" + Guid.NewGuid().ToString("N") + ".json");
        // The scene takes the file's name because a mismatch is itself a validation error and
        // would upset the count of four below.
        var scene = Path.GetFileNameWithoutExtension(file);
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stand as written.
        File.WriteAllText(file, $$"""
            { "scene": "{{scene}}", "objects": [
              { "name": "Routes", "children": [
                { "name": "relax", "components": [ { "type": "WayPointManager", "loop": true } ], "children": [
                  { "name": "A" }, { "name": "w2,5" }, { "name": "wx" }, { "name": "r" } ] },
                { "name": "attack", "components": [ { "type": "WayPointManager" } ], "children": [
                  { "name": "a" }, { "name": "s" }, { "name": "s3" }, { "name": "W" } ] },
                { "name": "empty", "components": [ { "type": "WayPointManager" } ] }
              ] } ] }
            """);
        try
        {
            var output = new StringWriter();

            Assert.Equal(1, GameContent.Validate(new[] { file }, output));

            var text = output.ToString();
            Assert.Contains($"{file}: /Routes/relax/wx: route point 'wx' starts with 'w' (wait) but 'x' is not a number of seconds", text);
            Assert.Contains($"{file}: /Routes/attack/s: route point 's' starts with 's' (shoot) but '' is not a whole number of shots", text);
            Assert.Contains($"{file}: /Routes/attack/W: route point 'W' starts with 'w' (wait)", text);
            Assert.Contains("/Routes/empty: WayPointManager: a route needs at least one point", text);
            // The four are wx, s, W and the empty route. The exact count also proves that A,
            // "w2,5", r, a and s3 raise no error.
            Assert.Contains("4 error(s)", text);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
