namespace Corvane.Desktop.Tests;

/// <summary>The examples the help prints work as written: the ones that need no window are run here, as the
/// built program in its own process on a fresh home folder; the smoke run plays the others under a virtual screen.</summary>
public class HelpExampleTests
{
    /// <summary>
    /// An example that holds one of these is run; the others are only parsed.
    /// </summary>
    private static readonly string[] Commands = { "--headless", "--validate", "--print-save" };

    public static TheoryData<string> Examples()
    {
        var data = new TheoryData<string>();
        foreach (var e in OptionParser.Examples) data.Add(e);
        return data;
    }

    [Fact]
    public void The_help_writes_every_example_as_the_readme_runs_the_program()
    {
        var help = ProgramRun.InProcess("--help");
        Assert.Equal(0, help.Code);
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // The command the examples start with is the one the README gives, not a name nobody has on the path.
        Assert.Contains(OptionParser.RunCommand.TrimEnd('-', ' '), readme);
        Assert.DoesNotContain("  Corvane ", help.Out);
        foreach (var example in OptionParser.Examples) Assert.Contains($"  {OptionParser.RunCommand} {example}{Environment.NewLine}", help.Out);
        Assert.Contains(OptionParser.BuiltProgram, help.Out);
        Assert.True(File.Exists(Path.Combine(RepositoryRoot(), "src", "Corvane.Desktop", "Corvane.Desktop.csproj")));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run below the repository");
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void Each_example_works_as_written(string example)
    {
        // A plain split knows no shell quoting, so an example whose argument contains a space
        // would be cut apart here.
        var args = example.Split(' ');
        Assert.NotNull(OptionParser.Parse(args, out var error));
        Assert.Null(error);
        if (!Array.Exists(args, a => Array.IndexOf(Commands, a) >= 0)) return;

        using var home = new TempFolder();
        var result = ProgramRun.AsProcess(home.Path, TimeSpan.FromSeconds(60), args);
        Assert.True(result.Code == 0, result.ToString());
        Assert.NotEqual("", result.Out);
    }

    [Fact]
    public void A_headless_run_prints_its_one_line_and_nothing_else()
    {
        using var home = new TempFolder();
        var result = ProgramRun.AsProcess(home.Path, TimeSpan.FromSeconds(60), "--headless", "--frames", "30");
        Assert.Equal(0, result.Code);
        Assert.Equal("", result.Error);
        Assert.StartsWith("headless: 30 frames of ", Assert.Single(result.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void An_option_error_is_one_line_that_points_at_the_help()
    {
        using var home = new TempFolder();
        var result = ProgramRun.AsProcess(home.Path, TimeSpan.FromSeconds(60), "--frames", "0");
        Assert.Equal(2, result.Code);
        Assert.Equal("", result.Out);
        Assert.Equal("Corvane: option --frames needs a whole number of at least 1, not '0'; see --help", Assert.Single(result.ErrorLines));
    }
}
