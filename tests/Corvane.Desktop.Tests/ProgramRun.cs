using System.Diagnostics;

namespace Corvane.Desktop.Tests;

/// <summary>Runs the program as a player does: through its entry (option parser included), in the test's process,
/// or as its own process for what must see a fresh process (the environment, the examples as written).</summary>
internal static class ProgramRun
{
    public sealed record Result(int Code, string Out, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        public override string ToString() => $"exit {Code}\nstdout:\n{Out}\nstderr:\n{Error}";
    }

    public static Result InProcess(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = DesktopProgram.Run(args, new ProgramOutput(stdout, stderr));
        return new Result(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The built program, started with <paramref name="args"/>, no display, and <paramref name="home"/> as its
    /// home and data folder root; killed after <paramref name="timeout"/>.</summary>
    public static Result AsProcess(string home, TimeSpan timeout, params string[] args) =>
        RunProgram(Path.Combine(AppContext.BaseDirectory, "Corvane.dll"), home, timeout, args);

    /// <summary>The built program in a window on a virtual screen of 1280 × 1024 (xvfb-run, as the smoke run uses).</summary>
    public static Result InWindow(string home, TimeSpan timeout, params string[] args)
    {
        // Two virtual screens started at the same moment on a shared machine can both pick the same free display and
        // one of them fails: that is the machine, not the program, so it is tried again.
        for (int attempt = 1; ; attempt++)
        {
            var result = Start(Path.Combine(AppContext.BaseDirectory, "Corvane.dll"), home, timeout, args, virtualScreen: true);
            if (attempt == 3 || !result.Error.Contains("Xvfb failed to start", StringComparison.Ordinal)) return result;
        }
    }

    /// <summary>As above, with the program at <paramref name="program"/>.</summary>
    public static Result RunProgram(string program, string home, TimeSpan timeout, params string[] args) =>
        Start(program, home, timeout, args, virtualScreen: false);

    private static Result Start(string program, string home, TimeSpan timeout, string[] args, bool virtualScreen)
    {
        var start = new ProcessStartInfo(virtualScreen ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualScreen)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'Corvane {string.Join(' ', args)}' did not end within {timeout.TotalSeconds} s");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A temporary folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("corvane-desktop-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Every entry below the folder with its kind, size and bytes (files) or target (links): equal
    /// snapshots mean nothing was renamed, truncated or replaced.</summary>
    public string Snapshot()
    {
        var lines = new List<string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(entry);
            string what = info.LinkTarget is { } target ? "link " + target
                : Directory.Exists(entry) ? "folder"
                : Corvane.Engine.FileKinds.Of(entry) == Corvane.Engine.FileKind.Regular ? $"file {info.Length} {Contents(entry)}"
                : "special";
            lines.Add($"{System.IO.Path.GetRelativePath(Path, entry)}: {what}");
        }
        return string.Join("\n", lines);
    }

    private static string Contents(string file)
    {
        try { return Convert.ToHexString(System.IO.File.ReadAllBytes(file)); }
        catch (UnauthorizedAccessException) { return "(unreadable) " + System.IO.File.GetLastWriteTimeUtc(file).Ticks; }
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
