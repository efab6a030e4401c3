using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>Calls an operation by name on an object (and, if asked, on everything below it) a set number of frames
/// after the scene starts: it stages the showcase scenes (an alarm, a shot barrel, a cut rope) for a screenshot
/// taken a known number of frames later (frames, not seconds: the desktop's first frames take long). Demo scenery.</summary>
public sealed class DemoCue : Behaviour
{
    /// <summary>Where the operation goes.</summary>
    public SceneObject? target;

    /// <summary>The operation's name (parameterless, or taking false).</summary>
    public string operation = "";

    /// <summary>Frames after the scene's first.</summary>
    public int atFrame = 60;

    /// <summary>Seconds of game time after the scene starts, in place of <see cref="atFrame"/> when not negative: for
    /// a scene whose cue meets something moving by game time (a car driving past).</summary>
    public float atTime = -1f;

    /// <summary>Also send it to every object below the target.</summary>
    public bool withChildren;

    private int _frames;
    private float _start;
    private bool _sent;

    protected override void OnStart() => _start = Runtime.Clock.Time;

    protected override void OnUpdate()
    {
        int frame = _frames++;
        if (_sent || (atTime < 0f ? frame != atFrame : Runtime.Clock.Time - _start < atTime)) return;
        _sent = true;
        if (target is not null) Send(target);
    }

    private void Send(SceneObject o)
    {
        o.SendOperation(operation, false);
        if (!withChildren) return;
        // A copy: the operation may move children elsewhere (a placard dropped to the street).
        var children = new List<SceneObject>(o.Children);
        foreach (var child in children) Send(child);
    }
}
