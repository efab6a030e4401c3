/*
 * Checks how OptionParser turns a command line into an options object, or into null with a reason
 * in the out error. The tests call the static parser directly with their own arguments and start
 * no program, so they need no display and do not depend on their order. The usage text is checked
 * for the words it must contain.
 */
namespace Corvane.Desktop.Tests;

public class OptionParserTests
{
    [Fact]
    public void No_options_give_the_game_in_a_portrait_window()
    {
        var o = OptionParser.Parse(Array.Empty<string>(), out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        Assert.Equal((540, 960), (o!.Width, o.Height));
        Assert.False(o.Headless);
        // Zero means the option was not given: a typed --frames 0 is refused, so the two cannot be
        // confused.
        Assert.Equal(0, o.Frames);
    }

    /// <summary>
    /// Naming a level or a scene skips the map but leaves a person playing; --autoplay, --record
    /// and --replay turn both off. Size, seed, data folder and fullscreen change neither.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, true, "--size", "1280x720", "--data-dir", "/tmp/d", "--seed", "4", "--fullscreen")]
    [InlineData(false, true, "--level", "3")]
    [InlineData(false, true, "--level", "3", "--watch")]
    [InlineData(false, true, "--scene", "test_hud")]
    [InlineData(false, false, "--autoplay")]
    [InlineData(false, false, "--autoplay", "person", "--level", "2")]
    [InlineData(false, false, "--record", "/tmp/run.rec")]
    [InlineData(false, false, "--replay", "/tmp/run.rec")]
    public void Only_a_persons_game_goes_through_the_city_map_and_only_a_person_sees_the_bullet_camera(bool map, bool person, params string[] args)
    {
        var o = OptionParser.Parse(args, out var error);
        Assert.True(o is not null, error);
        Assert.Equal(map, o.GoesThroughMap);
        Assert.Equal(person, o.PersonPlays);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // --seed=42 covers the joined form, name=value; the other values follow their option as
        // separate arguments.
        var o = OptionParser.Parse(new[]
        {
            "--size", "720x1280", "--fullscreen", "--frames", "180", "--screenshot", "out/shot.png", "--data-dir", "/tmp/d",
            "--level", "3", "--seed=42", "--night", "--scene", "demo_showroom", "--social-fail", "--stats",
        }, out var error);
        Assert.Null(error);
        Assert.Equal((720, 1280), (o!.Width, o.Height));
        Assert.True(o.Fullscreen && o.Night && o.SocialFail && o.Stats);
        Assert.Equal(180, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(3, o.Level);
        Assert.Equal(42, o.Seed);
        Assert.Equal("demo_showroom", o.Scene);
    }

    [Fact]
    public void Validate_takes_the_files_up_to_the_next_option()
    {
        var o = OptionParser.Parse(new[] { "--validate", "a.json", "b.json", "--headless" }, out _);
        Assert.True(o!.Validate);
        Assert.Equal(new[] { "a.json", "b.json" }, o.ValidateFiles);
        Assert.True(o.Headless);
        // Naming no files is still a valid command line and gives an empty list, not an error.
        Assert.Empty(OptionParser.Parse(new[] { "--validate" }, out _)!.ValidateFiles);
    }

    /// <summary>
    /// The --screenshot --headless row shows that an option is not swallowed as the value of the
    /// one before it. 10x10 has the right form and is still refused, with the same WIDTHxHEIGHT
    /// reason as 540.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--screenshot", "--headless")]
    [InlineData("at least 1", "--frames", "0")]
    [InlineData("whole number", "--seed", "x")]
    [InlineData("WIDTHxHEIGHT", "--size", "540")]
    [InlineData("WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("takes no value", "--headless=yes")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(OptionParser.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Usage_lists_every_option_and_what_to_do_without_a_display()
    {
        var usage = OptionParser.Usage();
        // The names are written out here, so a new option is checked only once it is added to this
        // list.
        foreach (var name in new[] { "--size", "--fullscreen", "--frames", "--screenshot", "--data-dir", "--level", "--seed", "--headless", "--check-screenshot", "--check-orientation", "--bench-render", "--stats", "--validate", "--print-save", "--social-fail" })
            Assert.Contains(name, usage);
        Assert.Contains("xvfb-run", usage);
    }
}
