namespace Corvane.Desktop.Tests;

/// <summary><c>--level N --watch</c> through the program's entry: it watches the level's document in the source tree
/// it was built from, and is refused where there is no level a person plays to watch.</summary>
public class WatchOptionTests
{
    [Theory]
    [InlineData("--watch")]
    [InlineData("--watch", "--scene", "demo_street")]
    [InlineData("--watch", "--level", "2", "--autoplay")]
    public void Watching_needs_a_level_a_person_plays(params string[] args)
    {
        var result = ProgramRun.InProcess(args);
        Assert.Equal(2, result.Code);
        Assert.Equal("Corvane: option --watch needs --level N and a person playing (not --autoplay or --replay); see --help", Assert.Single(result.ErrorLines));
    }

    [Fact]
    public void A_watched_level_runs_from_the_source_tree_s_document()
    {
        using var folder = new TempFolder();
        var result = ProgramRun.InProcess("--headless", "--level", "2", "--watch", "--frames", "30", "--data-dir", folder.Path);

        Assert.Equal(0, result.Code);
        var watching = Path.Combine("src", "Corvane.Game", "content", "scenes", "level_2.json");
        Assert.Contains(result.ErrorLines, line => line.StartsWith("Corvane: watching ", StringComparison.Ordinal) && line.EndsWith(watching, StringComparison.Ordinal));
        Assert.Contains("30 frames of 'level_2'", result.Out);
    }
}
