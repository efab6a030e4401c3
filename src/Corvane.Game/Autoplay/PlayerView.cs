using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Autoplay;

/// <summary>
/// What the scripted player sees, and nothing more: the buttons on the screen (the fire button, the claim button of
/// the win window), the bandits and the congressman of the wanted posters on the screen through the camera's
/// projection (and, riding the hero's car, the motors and front wheels of the enemy cars; one behind the view is looked
/// for to the side he is on), and whether someone lies
/// dead or a car is shot to pieces. It is looked up again when the scene changes and now and then (people come out of doorways), never per frame.
/// </summary>
public sealed class PlayerView
{
    /// <summary>The operation of the win window's claim button.</summary>
    public const string ClaimOperation = "climeOn";

    private const int RescanFrames = 30;
    private const string HumanTag = "Human";
    /// <summary>Where head and body are on a person without the usual bones, above the feet.</summary>
    private const float HeadHeight = 1.6f, BodyHeight = 1.15f;
    /// <summary>How far (metres) the line to a point must stay clear of cover around it for the point to count as seen.</summary>
    private const float SightClearance = 0.08f;

    // The people to shoot: every bandit and the congressman (a mark); ordinary civilians cannot be hurt.
    private readonly List<Behaviour> _targets = new();
    private readonly List<BanditBase> _bandits = new();
    private readonly List<CivilBase> _civilians = new();
    private readonly List<CarMeshSwisher> _cars = new();
    private static readonly string[] ShootableCarParts = { CarMeshSwisher.MotorName, CarMeshSwisher.LeftWheelName, CarMeshSwisher.RightWheelName };
    // The bones the eye follows: people bend and crouch as they shoot, so a height above the feet misses.
    private readonly List<Transform?> _heads = new(), _bodies = new();
    // Every body part of every target (what a bullet can hit), target i's from _partStart[i] to _partStart[i + 1].
    private readonly List<Transform> _parts = new();
    private readonly List<int> _partStart = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<RaycastHit> _sightHits = new();
    private readonly List<IPointerDownReceiver> _receivers = new();
    private readonly List<Button> _buttons = new();
    private Scene? _scene;
    private int _framesToScan;
    private SceneObject? _startWindow;
    // The window size the interface was last laid out for here: after a resize the screen shows the new layout, while
    // the rectangles still hold the old one until the frame's end.
    private int _laidOutWidth = -1, _laidOutHeight = -1;

    /// <summary>The main camera, or null while there is none.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Where the fire button is on the screen, or null while it is not shown.</summary>
    public Vector2? FireButton { get; private set; }

    /// <summary>Where the claim button of the win window is, or null while it is not shown.</summary>
    public Vector2? ClaimButton { get; private set; }

    /// <summary>The hero's health as the HUD's bar shows it (0 while there is no hero).</summary>
    public int Health { get; private set; }

    /// <summary>True while the start window (the wanted posters) is on the screen: the level has not started.</summary>
    public bool StartShown => EngineObject.IsAlive(_startWindow) && _startWindow.ActiveInHierarchy;

    /// <summary>True in a level played with the tommy gun (the HUD's hint says "tap to fire"; the view has no scope).</summary>
    public bool GunLevel { get; private set; }

    /// <summary>Looks again at the screen; call once per frame before asking.</summary>
    public void Look(GameRuntime runtime)
    {
        if (!ReferenceEquals(_scene, runtime.Scenes.ActiveScene) || --_framesToScan <= 0) Scan(runtime);
        FireButton = null;
        ClaimButton = null;
        var gc = GameControll.gameControll;
        Health = EngineObject.IsAlive(gc) && EngineObject.IsAlive(gc.hero) ? gc.hero.CurrHP : 0;
        for (int i = 0; i < _receivers.Count; i++)
            if (_receivers[i] is Component c && EngineObject.IsAlive(c) && c.Owner.ActiveInHierarchy && c.Owner.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
            {
                LayOutFor(runtime.Screen, g.Canvas);
                FireButton = g.ScreenRect.Center;
                break;
            }
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i] is var b && EngineObject.IsAlive(b) && b.IsInteractable && b.Owner.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
            {
                ClaimButton = g.ScreenRect.Center;
                break;
            }
    }

    /// <summary>Lays <paramref name="canvas"/> out again when the window changed size since it was last looked at, so the
    /// button is looked for where the screen shows it.</summary>
    private void LayOutFor(ScreenInfo screen, Canvas? canvas)
    {
        if (canvas is null || (screen.Width == _laidOutWidth && screen.Height == _laidOutHeight)) return;
        _laidOutWidth = screen.Width;
        _laidOutHeight = screen.Height;
        canvas.Refresh();
    }

    /// <summary>The living bandit nearest to <paramref name="aim"/> on the screen (head or body as asked), or false. One
    /// that has gone off the screen is still looked for where he was, as a player remembers him. <paramref name="avoid"/>
    /// is passed over while another is there (one the player keeps missing). With <paramref name="inSight"/> only people
    /// not hidden behind something a bullet does not pass count (from cover the view is lower than the aim).</summary>
    public bool NearestTarget(GameRuntime runtime, Vector2 aim, bool head, bool inSight, out Vector2 target, out Behaviour? who, Behaviour? avoid = null)
    {
        target = default;
        who = null;
        if (!EngineObject.IsAlive(Camera)) return false;
        float best = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            var b = _targets[i];
            if (b.IsDestroyed || LiesDead(b) || !b.Owner.ActiveInHierarchy) continue;
            if (!SeenPoint(runtime, i, head, inSight, out var at)) continue;
            var s = OnScreen(runtime, at, aim);
            float d = Vector2.DistanceSquared(s, aim);
            if (ReferenceEquals(b, avoid)) d += 1e12f;
            if (d < best)
            {
                best = d;
                target = s;
                who = b;
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Where <paramref name="point"/> shows on the screen; one behind the view is taken a screen's width to the
    /// side he is on, so the player turns round towards him (an enemy car falling in behind the hero's).</summary>
    private Vector2 OnScreen(GameRuntime runtime, Vector3 point, Vector2 aim)
    {
        var p = Camera!.WorldToScreenPoint(point);
        if (p.Z > 0f) return new Vector2(p.X, p.Y);
        var local = Camera.Transform.InverseTransformDirection(point - Camera.Transform.Position);
        return aim + new Vector2((local.X < 0f ? -1f : 1f) * runtime.Screen.Width, 0f);
    }

    /// <summary>The point of target <paramref name="i"/> to aim at: the head or the body as asked, else the first other
    /// part of him not hidden behind something a bullet does not pass (a lamp post, a wall: an arm or a leg that shows
    /// beside it will do); false when no part is in sight.</summary>
    private bool SeenPoint(GameRuntime runtime, int i, bool head, bool inSight, out Vector3 point)
    {
        var person = _targets[i].Owner;
        var wanted = head ? _heads[i] : _bodies[i];
        point = wanted is not null && !wanted.Owner.IsDestroyed ? AimPoint(wanted) : person.Transform.Position + new Vector3(0f, head ? HeadHeight : BodyHeight, 0f);
        if (!inSight || InSight(runtime, point, person)) return true;
        for (int k = _partStart[i]; k < _partStart[i + 1]; k++)
        {
            var part = _parts[k];
            if (part.Owner.IsDestroyed || ReferenceEquals(part, wanted)) continue;
            point = AimPoint(part);
            if (InSight(runtime, point, person)) return true;
        }
        return false;
    }

    /// <summary>The middle of what a bullet can hit of a body part: its shape's centre, which lies away from the bone's
    /// joint (an arm's bone sits at the shoulder, at the very end of the arm's capsule).</summary>
    private static Vector3 AimPoint(Transform part) => part.Owner.GetComponent<Collider>() switch
    {
        BoxCollider box => part.TransformPoint(box.Center),
        CapsuleCollider capsule => part.TransformPoint(capsule.Center),
        SphereCollider sphere => part.TransformPoint(sphere.Center),
        _ => part.Position,
    };

    /// <summary>True when nothing that stops a bullet stands between the eye and <paramref name="point"/> on
    /// <paramref name="person"/>, nor within <see cref="SightClearance"/> of that line on any side: people, hats, glass,
    /// barrels, traps and cars are seen and shot through.</summary>
    /// <remarks>A point that only just shows beside a post would draw the whole burst into the post at the smallest
    /// error of aim, so a player takes a part that shows clearly.</remarks>
    private bool InSight(GameRuntime runtime, Vector3 point, SceneObject person)
    {
        var view = Camera!.Transform;
        if (!ClearLine(runtime, point, person)) return false;
        var right = view.Right * SightClearance;
        var up = view.Up * SightClearance;
        return ClearLine(runtime, point + right, person) && ClearLine(runtime, point - right, person)
            && ClearLine(runtime, point + up, person) && ClearLine(runtime, point - up, person);
    }

    private bool ClearLine(GameRuntime runtime, Vector3 point, SceneObject person)
    {
        var eye = Camera!.Transform.Position;
        var toPoint = point - eye;
        float distance = toPoint.Length();
        if (distance < 0.01f) return true;
        // The player looks between frames, and a replay of the run does not: his look must leave the physics as it was.
        PhysicsWorld.Of(runtime).RayCastAll(eye, toPoint / distance, distance - 0.05f, Physics.DefaultRaycastLayers, _sightHits,
            poses: KinematicPoses.LastStep);
        for (int h = 0; h < _sightHits.Count; h++)
        {
            var hit = _sightHits[h].Object;
            if (hit is null || hit == person || hit.IsDescendantOf(person)) continue;
            if (SeeThrough(hit)) continue;
            return false;
        }
        return true;
    }

    // What the hero's bullets pass through, and glass, which shows what is behind it.
    private static bool SeeThrough(SceneObject hit) =>
        !BulletPass.Stops(hit.Transform)
        || hit.Name.Contains("window", StringComparison.OrdinalIgnoreCase) || hit.Name.Contains("glass", StringComparison.OrdinalIgnoreCase);

    private static bool LiesDead(Behaviour target) =>
        target is BanditBase { IsDead: true } or CivilBase { IsDead: true } or CarMeshSwisher { IsCrashed: true }
        || (target is CarMeshSwisher car && car.Owner.GetComponent<CarCrew>() is { } crew && Gone(crew.Driver) && Gone(crew.Passenger));

    // A car whose crew is dead is no target any more, wrecked or not.
    private static bool Gone(BanditBase? rider) => rider is null || rider.IsDead;

    private void Scan(GameRuntime runtime)
    {
        _scene = runtime.Scenes.ActiveScene;
        _framesToScan = RescanFrames;
        _bandits.Clear();
        _receivers.Clear();
        _buttons.Clear();
        _civilians.Clear();
        _targets.Clear();
        runtime.FindComponents(_bandits);
        runtime.FindComponents(_civilians);
        for (int i = 0; i < _bandits.Count; i++) _targets.Add(_bandits[i]);
        for (int i = 0; i < _civilians.Count; i++)
            if (_civilians[i].isCongressman) _targets.Add(_civilians[i]);
        // From the hero's car the enemy cars are targets too: a motor or a front wheel shot out takes the whole crew.
        _cars.Clear();
        if (GameControll.gameControll is { CarHero: not null }) runtime.FindComponents(_cars);
        for (int i = 0; i < _cars.Count; i++)
            if (CarMeshSwisher.IsRaceCar(_cars[i].Owner)) _targets.Add(_cars[i]);
        _heads.Clear();
        _bodies.Clear();
        _parts.Clear();
        _partStart.Clear();
        for (int i = 0; i < _targets.Count; i++)
        {
            var person = _targets[i].Owner;
            if (_targets[i] is CarMeshSwisher)
            {
                CarParts(person);
                continue;
            }
            _heads.Add(person.FindDescendant("head")?.Transform);
            _bodies.Add(person.FindDescendant("spine")?.Transform);
            _partStart.Add(_parts.Count);
            _colliders.Clear();
            person.GetComponentsInChildren(_colliders);
            // Only the body's own parts: a carried gun or a hat has colliders of its own that a bullet does not hurt.
            for (int c = 0; c < _colliders.Count; c++)
                if (_colliders[c].Owner.Tag == HumanTag) _parts.Add(_colliders[c].Transform);
        }
        _partStart.Add(_parts.Count);
        runtime.FindComponents(_receivers, includeInactive: true);
        runtime.FindComponents(_buttons, includeInactive: true);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (_buttons[i].operation != ClaimOperation) _buttons.RemoveAt(i);
        for (int i = _receivers.Count - 1; i >= 0; i--)
            if (_receivers[i] is not Component) _receivers.RemoveAt(i);
        Camera = Camera.FindMain(runtime);
        GunLevel = GameControll.gameControll is { isTommyGanLevel: true };
        _startWindow = Corvane.Game.Hud.MainUI.mainUI?.wantedWindows;
    }

    /// <summary>An enemy car's points: its motor first (head and body alike), then the motor and both front wheels as
    /// the parts that may show when the motor is hidden.</summary>
    private void CarParts(SceneObject car)
    {
        var motor = car.FindDescendant(CarMeshSwisher.MotorName)?.Transform;
        _heads.Add(motor);
        _bodies.Add(motor);
        _partStart.Add(_parts.Count);
        foreach (var name in ShootableCarParts)
            if (car.FindDescendant(name) is { } part) _parts.Add(part.Transform);
    }
}
