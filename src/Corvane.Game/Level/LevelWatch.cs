using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>
/// Live level editing (<c>--level N --watch</c>): the running level is loaded again whenever its scene document
/// changes on disk, with the camera turned as it was, so a designer sees an edit from where they were looking. A
/// document with errors leaves the running level as it is and keeps the validator's lines in <see cref="Errors"/>
/// (the program shows them on the screen) until a good one comes.
/// </summary>
public sealed class LevelWatch
{
    /// <summary>How often the document's time stamp is looked at, in seconds of real time.</summary>
    public const float CheckEvery = 0.25f;

    private readonly GameRuntime _runtime;
    private readonly string _scene;
    private DateTime _stamp;
    private long _length;
    private float _sinceCheck;
    private Scene? _reloaded;           // the scene a reload opened, until its camera is turned back
    private bool _startsRan;
    private List<(string Path, Quaternion Rotation)>? _cameraRig;
    private IReadOnlyList<string> _errors = Array.Empty<string>();

    /// <param name="runtime">The game whose level is watched.</param>
    /// <param name="scene">The level's scene name ("level_3").</param>
    /// <param name="file">The level's document on disk.</param>
    public LevelWatch(GameRuntime runtime, string scene, string file)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        File = file ?? throw new ArgumentNullException(nameof(file));
        (_stamp, _length) = Look();
    }

    /// <summary>The document watched.</summary>
    public string File { get; }

    /// <summary>The validator's lines for the document as it stands, empty when it loads.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>How many times the level has been loaded again.</summary>
    public int Reloads { get; private set; }

    /// <summary>The document of <paramref name="scene"/> in <paramref name="library"/>, or null when it has none.</summary>
    public static string? DocumentOf(ContentLibrary library, string scene) =>
        library.FileFor(ContentLibrary.ScenesFolder, scene, ContentLibrary.DocumentExtension) is { } file && System.IO.File.Exists(file) ? file : null;

    /// <summary>The content folder of the source tree the program was built from (so an edit there is seen without
    /// a build), found upwards from <paramref name="start"/>; null when the program runs away from its sources.</summary>
    public static string? SourceContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "Corvane.Game", "content");
            if (Directory.Exists(Path.Combine(content, ContentLibrary.ScenesFolder))) return content;
        }
        return null;
    }

    /// <summary>Called once a frame, after the frame, with its real length: loads the level again when its document
    /// changed, and turns the camera back once the reloaded level has started. Returns what happened, for the
    /// program to say: "reloaded", the first error line, or null.</summary>
    public string? AfterFrame(float realStep)
    {
        if (_reloaded is not null)
        {
            // The reloaded scene's components start in the first frame after it opened; turned before that, the
            // camera would be turned back by its controller's start.
            if (!_startsRan) _startsRan = true;
            else TurnCameraBack();
        }
        _sinceCheck += realStep;
        if (_sinceCheck < CheckEvery) return null;
        _sinceCheck = 0f;
        var look = Look();
        if (look == (_stamp, _length)) return null;
        (_stamp, _length) = look;
        return Reload();
    }

    private (DateTime, long) Look()
    {
        var info = new FileInfo(File);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (default, -1);
    }

    private string Reload()
    {
        var rig = CameraRig();
        try
        {
            // A broken document fails in its reading, before the running level is let go.
            _runtime.Scenes.LoadScene(_scene);
        }
        catch (ContentException e)
        {
            _errors = e.Errors.Select(error => error.ToString()).ToArray();
            return _errors.Count > 0 ? _errors[0] : e.Message;
        }
        catch (IOException e)
        {
            _errors = new[] { $"{File}: {e.Message}" };
            return _errors[0];
        }
        _errors = Array.Empty<string>();
        Reloads++;
        _cameraRig = rig;
        _reloaded = _runtime.Scenes.ActiveScene;
        _startsRan = false;
        return "reloaded " + _scene;
    }

    /// <summary>The rotations of the main camera and the objects it hangs from (the aim of a sniper's operator, the
    /// gun's sweep), by path.</summary>
    private List<(string, Quaternion)>? CameraRig()
    {
        var camera = _runtime.FindWithTag(Camera.MainCameraTag);
        if (camera is null) return null;
        var rig = new List<(string, Quaternion)>();
        for (var o = camera; o is not null; o = o.Parent) rig.Add((o.Path, o.Transform.LocalRotation));
        return rig;
    }

    private void TurnCameraBack()
    {
        var rig = _cameraRig;
        bool same = ReferenceEquals(_reloaded, _runtime.Scenes.ActiveScene);
        _reloaded = null;
        _cameraRig = null;
        if (rig is null || !same) return;
        var camera = _runtime.FindWithTag(Camera.MainCameraTag);
        for (var o = camera; o is not null; o = o.Parent)
            foreach (var (path, rotation) in rig)
                if (path == o.Path) o.Transform.LocalRotation = rotation;
    }
}
