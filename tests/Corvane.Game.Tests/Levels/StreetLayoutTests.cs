/*
 * Writes a one-object scene file into a temporary folder, runs GameContent.Validate on it and
 * checks the number returned. The theory breaks one field per case and expects 1, with the field's
 * path and the reason in the output; the other test gives a street with well-formed entries and
 * expects 0.
 */
namespace Corvane.Game.Tests.Levels;

/// <summary>A street is data: a broken entry is refused by the validator with its field named.</summary>
public class StreetLayoutTests
{
    /// <summary>
    /// A row holds the raw JSON of one field, the path expected in the report and a part of its
    /// message. Indexes count from zero: in the second row "shop" is accepted, so the fault is
    /// reported at rightSide[1].
    /// </summary>
    [Theory]
    [InlineData("\"leftSide\": [\"castle\"]", "StreetLayout.leftSide[0]", "unknown lot kind 'castle'")]
    [InlineData("\"rightSide\": [\"shop\", \"building 16\"]", "StreetLayout.rightSide[1]", "a building needs its number")]
    [InlineData("\"farEnd\": [\"alley 3\"]", "StreetLayout.farEnd[0]", "the ends take buildings only")]
    [InlineData("\"parkedCars\": [\"sedan_black middle 10\"]", "StreetLayout.parkedCars[0]", "side must be left or right")]
    [InlineData("\"props\": [\"crane 1 two\"]", "StreetLayout.props[0]", "'two' is not a number")]
    [InlineData("\"length\": 5", "StreetLayout.length", "outside 20 to 400")]
    public void A_broken_street_entry_is_reported_with_its_field(string field, string where, string message)
    {
        // A folder of its own per case keeps runs apart; the finally block removes it even when an
        // assertion fails.
        var root = Directory.CreateTempSubdirectory("corvane-street-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "scenes"));
            var file = Path.Combine(root.FullName, "scenes", "street_test.json");
            // The field is spliced in as it stands, so it must be a complete name and value pair
            // or the file is no longer valid JSON.
            File.WriteAllText(file, "{ \"scene\": \"street_test\", \"objects\": [ { \"name\": \"street\", \"components\": [ { \"type\": \"StreetLayout\", " + field + " } ] } ] }");
            var output = new StringWriter();
            Assert.Equal(1, GameContent.Validate(new[] { file }, output, root.FullName));
            var text = output.ToString();
            Assert.Contains(where, text);
            Assert.Contains(message, text);
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void A_sound_street_passes_the_validator()
    {
        var root = Directory.CreateTempSubdirectory("corvane-street-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "scenes"));
            var file = Path.Combine(root.FullName, "scenes", "street_test.json");
            // The far end takes a building here, where an alley is refused; the entries also cover
            // "+" options, lots with a number and a prop with a fractional value.
            File.WriteAllText(file, "{ \"scene\": \"street_test\", \"objects\": [ { \"name\": \"street\", \"components\": [ { \"type\": \"StreetLayout\", "
                + "\"leftSide\": [\"bank +roof\", \"alley 3\", \"building 4 +escape\"], \"rightSide\": [\"quay 30\"], \"farEnd\": [\"warehouse +tower\"], "
                + "\"parkedCars\": [\"truck_green left 20\"], \"props\": [\"platform 0 40 180\", \"crate 6 12 0 0.15\"] } ] } ] }");
            var output = new StringWriter();
            Assert.Equal(0, GameContent.Validate(new[] { file }, output, root.FullName));
        }
        finally { root.Delete(recursive: true); }
    }
}
