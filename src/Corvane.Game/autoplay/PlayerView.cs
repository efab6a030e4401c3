using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Level;

namespace Corvane.Game.Autoplay;

/// <summary>
/// What the scripted player sees, and nothing more: the buttons on the screen (the fire button, the claim button of
/// the win window), the people standing on the screen through the camera's projection, and whether someone lies
/// dead. It is looked up again when the scene changes and now and then (people come out of doorways), never per frame.
/// </summary>
public sealed class PlayerView
{
    /// <summary>The operation of the win window's claim button.</summary>
    public const string ClaimOperation = "climeOn";

    private const int RescanFrames = 30;
    private const float HeadHeight = 1.6f, BodyHeight = 1.15f;

    private readonly List<BanditBase> _bandits = new();
    private readonly List<IPointerDownReceiver> _receivers = new();
    private readonly List<Button> _buttons = new();
    private Scene? _scene;
    private int _framesToScan;

    /// <summary>The main camera, or null while there is none.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Where the fire button is on the screen, or null while it is not shown.</summary>
    public Vector2? FireButton { get; private set; }

    /// <summary>Where the claim button of the win window is, or null while it is not shown.</summary>
    public Vector2? ClaimButton { get; private set; }

    /// <summary>True in a level played with the tommy gun (the HUD's hint says "tap to fire"; the view has no scope).</summary>
    public bool GunLevel { get; private set; }

    /// <summary>Looks again at the screen; call once per frame before asking.</summary>
    public void Look(GameRuntime runtime)
    {
        if (!ReferenceEquals(_scene, runtime.Scenes.ActiveScene) || --_framesToScan <= 0) Scan(runtime);
        FireButton = null;
        ClaimButton = null;
        for (int i = 0; i < _receivers.Count; i++)
            if (_receivers[i] is Component { IsDestroyed: false } c && c.Owner.ActiveInHierarchy && c.Owner.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
            {
                FireButton = g.ScreenRect.Center;
                break;
            }
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i] is { IsDestroyed: false, IsInteractable: true } b && b.Owner.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
            {
                ClaimButton = g.ScreenRect.Center;
                break;
            }
    }

    /// <summary>The living bandit nearest to <paramref name="aim"/> on the screen (head or body as asked), or false. One
    /// that has gone off the screen is still looked for where he was, as a player remembers him.</summary>
    public bool NearestTarget(GameRuntime runtime, Vector2 aim, bool head, out Vector2 target)
    {
        target = default;
        if (Camera is null || Camera.IsDestroyed) return false;
        float best = float.MaxValue;
        for (int i = 0; i < _bandits.Count; i++)
        {
            var b = _bandits[i];
            if (b.IsDestroyed || b.IsDead || !b.Owner.ActiveInHierarchy) continue;
            var p = Camera.WorldToScreenPoint(b.Transform.Position + new Vector3(0f, head ? HeadHeight : BodyHeight, 0f));
            if (p.Z <= 0f) continue;
            var s = new Vector2(p.X, p.Y);
            float d = Vector2.DistanceSquared(s, aim);
            if (d < best)
            {
                best = d;
                target = s;
            }
        }
        return best < float.MaxValue;
    }

    private void Scan(GameRuntime runtime)
    {
        _scene = runtime.Scenes.ActiveScene;
        _framesToScan = RescanFrames;
        _bandits.Clear();
        _receivers.Clear();
        _buttons.Clear();
        runtime.FindComponents(_bandits);
        runtime.FindComponents(_receivers, includeInactive: true);
        runtime.FindComponents(_buttons, includeInactive: true);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (_buttons[i].operation != ClaimOperation) _buttons.RemoveAt(i);
        for (int i = _receivers.Count - 1; i >= 0; i--)
            if (_receivers[i] is not Component) _receivers.RemoveAt(i);
        Camera = Camera.FindMain(runtime);
        GunLevel = GameControll.gameControll is { isTommyGanLevel: true };
    }
}
