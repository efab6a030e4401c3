using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>Live level editing: a level whose document changes on disk is loaded again with the camera turned as it
/// was; a broken document leaves the running level as it is and says what is wrong until it is mended.</summary>
public sealed class LevelWatchTests : IDisposable
{
    private const string Scene = "level_1";
    private readonly string _content = Path.Combine(Path.GetTempPath(), "corvane-watch-" + Guid.NewGuid().ToString("N"));
    private readonly string _file;

    public LevelWatchTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, ContentLibrary.ScenesFolder));
        _file = Path.Combine(_content, ContentLibrary.ScenesFolder, Scene + ContentLibrary.DocumentExtension);
        Write(crates: 1);
    }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A small level: an operator with the main camera on it, and a row of crates.</summary>
    private void Write(int crates, string extra = "")
    {
        var rows = string.Join(",\n", Enumerable.Range(0, crates).Select(i => $"    {{ \"name\": \"crate_{i}\", \"position\": [{i}, 0, 5] }}"));
        File.WriteAllText(_file, $$"""
        {
          "scene": "{{Scene}}",
          "objects": [
            { "name": "operator", "children": [ { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] } ] },
        {{rows}}{{extra}}
          ]
        }
        """);
        // A write within the same clock tick as the last must still be seen as a change.
        File.SetLastWriteTimeUtc(_file, File.GetLastWriteTimeUtc(_file).AddSeconds(++_writes));
    }

    private int _writes;

    private (GameRuntime Runtime, LevelWatch Watch) Start()
    {
        var runtime = GameStartup.CreateRuntime(seed: 1, contentRoot: _content);
        runtime.Scenes.LoadScene(Scene);
        var library = ((ContentSceneSource)runtime.Scenes.Source).Library;
        return (runtime, new LevelWatch(runtime, Scene, LevelWatch.DocumentOf(library, Scene)!));
    }

    /// <summary>Frames of 1/60 s, as the program runs them, each followed by the watch.</summary>
    private static List<string> Frames(GameRuntime runtime, LevelWatch watch, int count)
    {
        var said = new List<string>();
        for (int i = 0; i < count; i++)
        {
            runtime.Tick(1f / 60f);
            if (watch.AfterFrame(1f / 60f) is { } news) said.Add(news);
        }
        return said;
    }

    private static int Crates(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Roots.Count(o => o.Name.StartsWith("crate_", StringComparison.Ordinal));

    [Fact]
    public void A_changed_document_reloads_the_level_with_the_camera_turned_as_it_was()
    {
        var (runtime, watch) = Start();
        using var _ = runtime;
        Frames(runtime, watch, 5);
        var aim = EulerMath.FromEuler(4f, -37f, 0f);
        runtime.Find("operator")!.Transform.LocalRotation = aim;
        Assert.Empty(Frames(runtime, watch, 30)); // nothing changed: nothing reloads

        Write(crates: 3);
        var said = Frames(runtime, watch, 30);

        Assert.Equal(new[] { "reloaded " + Scene }, said);
        Assert.Equal(1, watch.Reloads);
        Assert.Equal(3, Crates(runtime));
        var turned = runtime.Find("operator")!.Transform.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(aim, turned)) > 0.9999f, $"the camera should look where it looked, not {turned}");
    }

    [Fact]
    public void A_broken_document_keeps_the_running_level_and_shows_its_errors_until_it_is_mended()
    {
        var (runtime, watch) = Start();
        using var _ = runtime;
        Frames(runtime, watch, 5);
        var running = runtime.Scenes.ActiveScene;

        Write(crates: 2, extra: ",\n    { \"name\": \"lamp\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] }");
        var said = Frames(runtime, watch, 30);

        Assert.Single(said);
        Assert.Contains("NoSuchComponent", said[0]);
        Assert.StartsWith("scenes/level_1.json:", watch.Errors[0]); // the validator's own line: file, line, object
        Assert.Same(running, runtime.Scenes.ActiveScene);
        Assert.Equal(1, Crates(runtime));
        Assert.Equal(0, watch.Reloads);

        Write(crates: 2);
        Assert.Equal(new[] { "reloaded " + Scene }, Frames(runtime, watch, 30));
        Assert.Empty(watch.Errors);
        Assert.Equal(2, Crates(runtime));
    }
}
