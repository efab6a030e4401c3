/*
 * Checks that content validation rejects set-piece templates that lack parts, bodies or tags they
 * need. Validate writes one template into a temporary content folder, runs GameContent.Validate on
 * it and returns the exit code and the output lines. The tests then look for the object's path and
 * the missing item in those lines.
 */
namespace Corvane.Game.Tests.Props;

public class SetPieceContentTests
{
    private static (int Code, string[] Lines) Validate(string template, string json)
    {
        // A fresh folder per call keeps the tests apart, and the finally block removes it even
        // when validation throws.
        var root = Directory.CreateTempSubdirectory("corvane-props-");
        try
        {
            var file = Path.Combine(root.FullName, "templates", template + ".json");
            // The template name contains a folder, as in "setpieces/bad_barrel", which must exist
            // before the file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
            var output = new StringWriter();
            int code = GameContent.Validate(new[] { file }, output, root.FullName);
            return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_barrel_without_its_parts_and_its_tag_is_reported_with_its_object_and_every_fault()
    {
        var (code, lines) = Validate("setpieces/bad_barrel", """
            { "name": "bad_barrel", "children": [ { "name": "effect" } ],
              "components": [ { "type": "BoxCollider" }, { "type": "Barrel_explosiv" } ] }
            """);
        Assert.Equal(1, code);
        // All four faults must come out of a single run, so validation may not stop at the first.
        Assert.Contains(lines, l => l.Contains("bad_barrel.json") && l.Contains("/bad_barrel") && l.Contains("'visualObject'"));
        Assert.Contains(lines, l => l.Contains("/bad_barrel/effect") && l.Contains("ParticleEffect"));
        Assert.Contains(lines, l => l.Contains("Barrel_explosiv") && l.Contains("RigidBody"));
        Assert.Contains(lines, l => l.Contains("\"explosiv\""));
    }

    [Fact]
    public void A_trap_whose_shootable_part_is_untagged_or_whose_falling_part_has_no_body_is_reported()
    {
        var (code, lines) = Validate("setpieces/bad_trap", """
            { "name": "bad_trap", "components": [ { "type": "TrapsActivation" } ], "children": [
              { "name": "trigger", "children": [ { "name": "rope", "components": [ { "type": "BoxCollider" } ] } ] },
              { "name": "visualObject", "children": [ { "name": "crate", "components": [ { "type": "BoxCollider" } ] } ] } ] }
            """);
        Assert.Equal(1, code);
        // Matched as part of the line, so a report that names the rope below the trigger would
        // pass too.
        Assert.Contains(lines, l => l.Contains("/bad_trap/trigger") && l.Contains("\"traps\""));
        Assert.Contains(lines, l => l.Contains("/bad_trap/visualObject/crate") && l.Contains("RigidBody"));
    }
}
