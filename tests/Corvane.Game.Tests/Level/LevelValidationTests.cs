/*
 * Runs GameContent.Validate, which returns an exit code and writes its findings to the given
 * writer, over two sets of content. The first call names no root and must return 0; the second is
 * pointed at a temporary copy in which one object of level_1 is renamed, and must return 1.
 */
using System.Text.RegularExpressions;
using Corvane.Engine;

namespace Corvane.Game.Tests.Level;

/// <summary>The validator the command line runs, over the shipped content and over a copy with one level broken.</summary>
public class LevelValidationTests
{
    [Fact]
    public void The_shipped_content_passes_validation()
    {
        var output = new StringWriter();
        // The validator's output serves as the failure message, so a failing run shows what it
        // complained about.
        Assert.True(GameContent.Validate(Array.Empty<string>(), output) == 0, output.ToString());
    }

    [Fact]
    public void A_sniper_level_without_its_fovHelper_is_refused_naming_it()
    {
        var root = CopyOfShippedContent();
        try
        {
            var file = Path.Combine(root, "scenes", "level_1.json");
            var text = File.ReadAllText(file);
            var without = Regex.Replace(text, "\"name\": \"fovHelper\"", "\"name\": \"fov_marker\"");
            // A pattern that matched nothing, say after a change of spacing in the document, would
            // leave the level whole and the refusal untested.
            Assert.NotEqual(text, without);
            File.WriteAllText(file, without);
            var output = new StringWriter();
            Assert.Equal(1, GameContent.Validate(Array.Empty<string>(), output, root));
            Assert.Contains("level_1.json", output.ToString());
            Assert.Contains("'fovHelper'", output.ToString());
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static string CopyOfShippedContent()
    {
        var root = Directory.CreateTempSubdirectory("corvane-levels-").FullName;
        var from = ContentLibrary.DefaultRoot;
        foreach (var path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to);
        }
        return root;
    }
}
