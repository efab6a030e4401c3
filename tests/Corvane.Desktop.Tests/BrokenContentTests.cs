namespace Corvane.Desktop.Tests;

/// <summary>A broken scene met by the program (at its start or at a later level) is a few clear lines, never a crash.</summary>
public class BrokenContentTests
{
    [Fact]
    public void A_broken_level_names_its_file_object_and_field_and_the_program_ends_without_a_trace()
    {
        using var copy = new TempFolder();
        CopyProgram(copy.Path);
        File.WriteAllText(Path.Combine(copy.Path, "content", "scenes", "level_1.json"), """
            { "objects": [ { "name": "GameControll", "components": [ { "type": "GameControll", "isTommyGanLevl": true } ] } ] }
            """);

        var result = ProgramRun.RunProgram(Path.Combine(copy.Path, "Corvane.dll"), copy.Path, TimeSpan.FromSeconds(60),
            "--headless", "--level", "1", "--frames", "5", "--data-dir", copy.File("data"));

        Assert.True(result.Code == 1, result.ToString());
        Assert.DoesNotContain("   at ", result.Error);
        var line = Assert.Single(result.ErrorLines, l => l.Contains("isTommyGanLevl"));
        Assert.StartsWith("Corvane: scenes/level_1.json:", line);
        Assert.Contains("/GameControll", line);
    }

    /// <summary>The built program and its content, copied so a test may change the content.</summary>
    private static void CopyProgram(string to)
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from))
            if (!Path.GetFileName(file).StartsWith("Corvane.Desktop.Tests", StringComparison.Ordinal)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in new[] { "content", "runtimes" })
            foreach (var file in Directory.GetFiles(Path.Combine(from, dir), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
    }
}
