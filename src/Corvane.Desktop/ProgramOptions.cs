using System.Globalization;
using Corvane.Game.Autoplay;

namespace Corvane.Desktop;

/// <summary>The program's command line, parsed. Defaults give the normal game in a 540 × 960 window.</summary>
public sealed record ProgramOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    /// <summary>A scene to open by name (developer use: "demo_showroom", "demo_street_night").</summary>
    public string? Scene { get; init; }
    public int Seed { get; init; } = 1;
    public bool Headless { get; init; }
    public bool Night { get; init; }
    public string? CheckScreenshot { get; init; }
    public bool CheckOrientation { get; init; }
    public bool CheckBatching { get; init; }
    public bool CheckSoftwareGl { get; init; }
    public bool BenchRender { get; init; }
    /// <summary>Show the frame-stats overlay from the start (F3 shows and hides it).</summary>
    public bool Stats { get; init; }
    /// <summary>A folder for the picture tour's screenshots of every level at its fixed moments.</summary>
    public string? PictureTour { get; init; }
    /// <summary>Load the level of <c>--level N</c> again whenever its scene document changes on disk.</summary>
    public bool Watch { get; init; }
    /// <summary>Files for the content validator (empty with <see cref="Validate"/>: every shipped document).</summary>
    public IReadOnlyList<string> ValidateFiles { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Kept apart from ValidateFiles because an empty list is a valid request: this flag tells
    /// "check everything" from "not asked".
    /// </summary>
    public bool Validate { get; init; }
    public bool PrintSave { get; init; }
    public bool SocialFail { get; init; }
    /// <summary>A folder to write every generated sound into as WAV files (then exit).</summary>
    public string? ExportSounds { get; init; }
    /// <summary>
    /// Setting this does not end parsing, so a bad option later on the line is still reported as an
    /// error.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>The scripted player plays, in this manner (null: a person plays).</summary>
    public PlayManner? Autoplay { get; init; }
    /// <summary>Write the run's seed, level and every frame's input to this file.</summary>
    public string? Record { get; init; }
    /// <summary>Play this recording back instead of taking input.</summary>
    public string? Replay { get; init; }

    /// <summary>A person plays (no scripted player, replay or recording, whose fixed steps must come out the same headless):
    /// the window opens as it was last left, and the winning shot of a sniper level is shown by the bullet camera.</summary>
    public bool PersonPlays => Autoplay is null && Replay is null && Record is null;

    /// <summary>A person's game: the loader and the win window's claim open the city map. A scripted, replayed or
    /// recorded run, and a level or scene opened by name, go straight from level to level.</summary>
    public bool GoesThroughMap => PersonPlays && Level is null && Scene is null;
}

/// <summary>Parses the options table; every option is listed once, with its argument and its help line.</summary>
public static class OptionParser
{
    /// <summary>
    /// A null Argument marks a plain flag that refuses a value; otherwise the text is the
    /// placeholder shown in the help and in the "needs a value" message. Apply must return a
    /// changed copy, and may throw FormatException to reject the value.
    /// </summary>
    private sealed record Option(string Name, string? Argument, string Help, Func<ProgramOptions, string?, ProgramOptions> Apply);

    private static readonly Option[] Table =
    {
        new("--size", "WxH", "window size in pixels (default 540x960)", (o, a) =>
        {
            var (w, h) = ParseSize(a!);
            return o with { Width = w, Height = h };
        }),
        new("--fullscreen", null, "start in full screen", (o, _) => o with { Fullscreen = true }),
        new("--frames", "N", "quit after N frames", (o, a) => o with { Frames = ParseInt(a!, "--frames", 1) }),
        new("--screenshot", "FILE", "write the last frame as a PNG", (o, a) => o with { Screenshot = a }),
        new("--data-dir", "DIR", "the persistent data folder (default: ~/.local/share/corvane)", (o, a) => o with { DataDir = a }),
        new("--level", "N", "start level N directly, without the loader", (o, a) => o with { Level = ParseInt(a!, "--level", 1) }),
        new("--scene", "NAME", "open the named scene (demo_street, demo_street_night, demo_showroom, or a level: level_N)", (o, a) => o with { Scene = a }),
        new("--seed", "S", "seed of the game's random source (default 1)", (o, a) => o with { Seed = ParseInt(a!, "--seed", int.MinValue) }),
        new("--headless", null, "run the game loop with no window and no sound", (o, _) => o with { Headless = true }),
        new("--night", null, "the demo street by night", (o, _) => o with { Night = true }),
        new("--check-screenshot", "FILE", "check that a PNG shows a picture (not blank), exit 1 if not", (o, a) => o with { CheckScreenshot = a }),
        new("--check-orientation", null, "render a marked fixture and exit 1 if it lands on the wrong side", (o, _) => o with { CheckOrientation = true }),
        new("--check-batching", null, "draw the demo street one by one and batched, exit 1 if the pictures differ", (o, _) => o with { CheckBatching = true }),
        new("--check-software-gl", null, "check that multisampling is off on software GL and that a level looks the same without it (--level N)", (o, _) => o with { CheckSoftwareGl = true }),
        new("--bench-render", null, "measure frame times of the levels (all, or --level N) during a scripted win against a bare raylib loop", (o, _) => o with { BenchRender = true }),
        new("--stats", null, "show the frame-stats overlay from the start (F3 shows and hides it)", (o, _) => o with { Stats = true }),
        new("--picture-tour", "DIR", "play every level (or --level N) with the scripted player and write its start, scope, fight, win and loss pictures below DIR", (o, a) => o with { PictureTour = a }),
        new("--watch", null, "with --level N: load the level again whenever its scene document changes (the source tree's, when the program runs from one), showing a broken document's errors", (o, _) => o with { Watch = true }),
        new("--validate", "[FILE...]", "check content documents (all shipped ones by default) and exit", (o, _) => o with { Validate = true }),
        new("--print-save", null, "print the save file of the data folder and exit", (o, _) => o with { PrintSave = true }),
        new("--export-sounds", "DIR", "write every generated sound and tune as a WAV file below DIR and exit", (o, a) => o with { ExportSounds = a }),
        new("--social-fail", null, "pretend the social SDK failed to start", (o, _) => o with { SocialFail = true }),
        new("--autoplay", "[" + string.Join('|', MannerNames) + "]", "the scripted player plays the level (default win; person: with a person's reaction and hand) and prints how it ended", (o, _) => o with { Autoplay = PlayManner.Win }),
        new("--record", "FILE", "write the seed, the level, the save it starts from and every frame's input to FILE (not in the data folder)", (o, a) => o with { Record = a }),
        new("--replay", "FILE", "play a recording back on its own save (headless or in the window; the data folder is left alone) and print its checksum", (o, a) => o with { Replay = a }),
        new("--help", null, "show this help", (o, _) => o with { Help = true }),
    };

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and a message for the user.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ProgramOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            var opt = Array.Find(Table, o => o.Name == arg);
            if (opt is null)
            {
                error = $"unknown option '{args[i]}'";
                return null;
            }
            try
            {
                if (opt.Name == "--validate")
                {
                    // Everything up to the next option is a file to validate.
                    var files = new List<string>();
                    if (inline is not null) files.Add(inline);
                    if (inline is { Length: 0 })
                    {
                        error = "option --validate needs files, not an empty name";
                        return null;
                    }
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) files.Add(args[++i]);
                    options = options with { Validate = true, ValidateFiles = files };
                    continue;
                }
                if (opt.Name == "--autoplay")
                {
                    // The manner is optional: the program takes no other words, so a following word that is not an
                    // option is meant as the manner.
                    var word = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
                    if (word is not null && Manner(word) is null)
                    {
                        error = $"'{word}' is not a manner of --autoplay; it takes {MannerList()}";
                        return null;
                    }
                    options = options with { Autoplay = word is null ? PlayManner.Win : Manner(word) };
                    continue;
                }
                string? value = inline;
                if (opt.Argument is not null && value is null)
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"option {opt.Name} needs a value ({opt.Argument})";
                        return null;
                    }
                    value = args[++i];
                }
                if (opt.Argument is not null && value!.Length == 0)
                {
                    error = $"option {opt.Name} needs a value ({opt.Argument}), not an empty one";
                    return null;
                }
                else if (opt.Argument is null && inline is not null)
                {
                    error = $"option {opt.Name} takes no value";
                    return null;
                }
                options = opt.Apply(options, value);
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (options.Watch && (options.Level is null || options.Autoplay is not null || options.Replay is not null))
        {
            error = "option --watch needs --level N and a person playing (not --autoplay or --replay)";
            return null;
        }
        return options;
    }

    /// <summary>The command lines the help shows as examples (after the program's name). Each works as written on
    /// a fresh machine: a test runs the headless ones, the smoke run the ones that need a window.</summary>
    public static IReadOnlyList<string> Examples { get; } = new[]
    {
        "--headless --frames 600",
        "--scene demo_showroom --frames 120 --screenshot showroom.png",
        "--fullscreen --night",
        "--validate",
        "--print-save --data-dir /tmp/corvane-try",
        "--headless --autoplay --level 1 --seed 7 --data-dir /tmp/corvane-try",
        "--autoplay --level 2 --data-dir /tmp/corvane-try",
    };

    /// <summary>How the README runs the program, from the repository's root: the examples are written with it, since
    /// nothing puts a "Corvane" command on anyone's path.</summary>
    public const string RunCommand = "dotnet run -c Release --project src/Corvane.Desktop --";

    /// <summary>Where the built program is, for running it without the build step.</summary>
    public const string BuiltProgram = "dotnet src/Corvane.Desktop/bin/Release/net10.0/Corvane.dll";

    /// <summary>The usage text: one line per option, then the examples.</summary>
    public static string Usage()
    {
        var lines = new List<string> { $"usage: {RunCommand} [options]   (from the repository's root; once built: {BuiltProgram} [options])", "" };
        foreach (var o in Table)
        {
            var left = o.Argument is null ? o.Name : $"{o.Name} {o.Argument}";
            lines.Add($"  {left,-28} {o.Help}");
        }
        lines.Add("");
        lines.Add("examples:");
        foreach (var example in Examples) lines.Add($"  {RunCommand} {example}");
        lines.Add("");
        lines.Add($"Without a display (no DISPLAY or WAYLAND_DISPLAY) use --headless, or run under: xvfb-run -a {RunCommand} ...");
        return string.Join(Environment.NewLine, lines);
    }

    // The manners by their names in lower case, in the order the scripted player declares them.
    private static string[] MannerNames => Array.ConvertAll(Enum.GetNames<PlayManner>(), n => n.ToLowerInvariant());

    private static PlayManner? Manner(string word)
    {
        var names = Enum.GetNames<PlayManner>();
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], word, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<PlayManner>(names[i]);
        return null;
    }

    private static string MannerList()
    {
        var names = MannerNames;
        return names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " or " + names[^1];
    }

    private static int ParseInt(string s, string option, int min)
    {
        // Text that is no number and a number too large for an int both fail in TryParse. With min
        // at int.MinValue the range test cannot fail, so the message names no lower bound;
        // "--level 0" fails against min 1.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new FormatException(min == int.MinValue ? $"option {option} needs a whole number, not '{s}'" : $"option {option} needs a whole number of at least {min}, not '{s}'");
        return v;
    }

    private static (int, int) ParseSize(string s)
    {
        // Needs exactly two parts of plain digits: NumberStyles.None refuses signs and spaces.
        // "540X960" gives (540, 960), while "540", "1x2x3" and "-540x960" throw.
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new FormatException($"option --size needs WIDTHxHEIGHT in pixels (64 to 16384 each), not '{s}'");
    }
}
