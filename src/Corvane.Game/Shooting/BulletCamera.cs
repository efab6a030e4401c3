using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Characters;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Shooting;

/// <summary>Where the bullet camera is in its showing of the winning shot.</summary>
public enum BulletCameraPhase
{
    /// <summary>Nothing shown yet.</summary>
    Idle,
    /// <summary>The world stands still while the bullet flies from the muzzle to the hit.</summary>
    Flight,
    /// <summary>The bullet is in: the body falls in its ragdoll, slowed, the time coming back up.</summary>
    Fall,
    /// <summary>Shown (or skipped): time runs as before, the view stays on the fallen man behind the win window.</summary>
    Done,
}

/// <summary>
/// The winning shot of a sniper level, when it hits a person, shown again from behind the bullet: the world stands
/// still around a visible bullet that flies from the muzzle to the hit with the view following it; when it goes in, the
/// hit's own effects play, time comes back slowly and the body falls in its ragdoll; then the win window opens. A tap
/// (or Space or Enter) skips straight to the win window. It plays only in a person's game whose settings want it
/// (<see cref="GameRegistry.BulletCameraOn"/>, <see cref="PlayerSettings.BulletCamera"/>).
/// </summary>
/// <remarks>Sits on the sniper camera's object beside its <see cref="CameraControll"/>, whose bullets say which hit they
/// are dealing; the controller asks <see cref="TryPlay"/> at the win. Scene contract: <see cref="view"/> is a camera left
/// switched off, of a greater depth than the main camera (so it takes the view while on), and <see cref="bullet"/> an
/// object left inactive; the HUD may have an inactive "BULLET_CAM" overlay (the bars and the hint to skip).</remarks>
public sealed class BulletCamera : Behaviour, IContentCheck
{
    /// <summary>The HUD's overlay shown while the shot is shown.</summary>
    public const string OverlayName = "BULLET_CAM";

    /// <summary>The camera the shot is shown from (off until then).</summary>
    public Camera? view;

    /// <summary>The visible bullet (inactive until then), nose along its +Z.</summary>
    public SceneObject? bullet;

    /// <summary>Real seconds the bullet takes from the muzzle to the hit.</summary>
    public float flightSeconds = 1.3f;

    /// <summary>Real seconds of the fall before the win window's wait begins.</summary>
    public float fallSeconds = 1.5f;

    /// <summary>The time scale as the bullet goes in; it rises evenly to <see cref="fallEndTimeScale"/> over the fall.</summary>
    public float fallTimeScale = 0.15f;

    /// <summary>The time scale at the end of the fall (full speed follows).</summary>
    public float fallEndTimeScale = 0.6f;

    /// <summary>Metres before the hit where the view stops following and lets the bullet go in.</summary>
    public float stopShort = 2.4f;

    // The view rides just behind the bullet and above its line, looking down the line at the target, so the bullet
    // shows its nose in the lower part of a portrait view with the man beyond it; it starts clear of the rifle.
    private const float Behind = 0.36f, Above = 0.09f, Aside = 0.02f, MuzzleClear = 0.8f;
    // Over the fall the view draws back, aside and up, turning to keep the body (its hips) in sight.
    private const float FallBack = 1.2f, FallAside = 0.8f, FallUp = 0.7f, LookFollowRate = 4f;
    // The parts of the HUD that would stand over the showing; they come back when it ends.
    private static readonly string[] HiddenHudParts = { "FIRE_button", "Cross", "MONEY_count" };
    // Effects the hit set off (the impact, the headshot mark) that lie this near it wait for the bullet to go in.
    private const float HeldEffectReach = 3f;
    private const string ImpactSound = "sound/Impact_hero/bullet_impact_body_flesh_2";

    private CameraControll? _sniper;
    private GameRegistry _registry = null!;
    private SceneObject? _overlay;
    private readonly List<ParticleEffect> _held = new(8);
    private readonly List<SceneObject> _hidden = new(4);

    private BulletCameraPhase _phase;
    private PersonHit _hit;
    private Vector3 _start, _dir, _right, _look, _eye;
    private float _pathLength, _clear, _clock;
    private int _startFrame;
    private Action? _onEnd;
    // The man hit: what the fall's view follows, and his face, which keeps its look until the bullet is in.
    private Transform? _body;
    private SwichFace? _face;
    private Vector2 _faceBefore;

    /// <summary>Where the showing is.</summary>
    public BulletCameraPhase Phase => _phase;

    /// <summary>The shot is being shown (its flight or the fall).</summary>
    public bool Playing => _phase is BulletCameraPhase.Flight or BulletCameraPhase.Fall;

    /// <summary>The bullet's position in its flight (the hit point once it is in).</summary>
    public Vector3 BulletPosition => bullet?.Transform.Position ?? _hit.Point;

    /// <summary>The point the bullet flies to.</summary>
    public Vector3 HitPoint => _hit.Point;

    protected override void OnStart()
    {
        _sniper = Owner.GetComponent<CameraControll>();
        _registry = GameRegistry.Of(Runtime);
        _overlay = _registry.Hud?.Owner.FindChild(OverlayName);
        if (view is not null) view.Enabled = false;
        bullet?.SetActive(false);
        // Both are placed in the world every frame; hung from the rifle's camera they would move with its recoil and
        // its way back to cover while the showing holds (the settings window opened in the middle).
        view?.Owner.SetParent(null);
        bullet?.SetParent(null);
    }

    protected override void OnLateUpdate()
    {
        // Shown, the view keeps the man in sight behind the win window while he comes to rest.
        if (_phase == BulletCameraPhase.Done && view is { IsActiveAndEnabled: true }) Aim(_eye, FollowBody(Runtime.Clock.UnscaledDeltaTime));
        if (!Playing || _registry.Controller is { pause: true }) return;
        if (Runtime.Clock.FrameCount > _startFrame && SkipAsked())
        {
            Finish();
            return;
        }
        float real = Runtime.Clock.UnscaledDeltaTime;
        _clock += real;
        if (_phase == BulletCameraPhase.Flight)
        {
            // His death changed the face just after the win was called; it waits for the bullet.
            if (_face is not null) _face.Face = _faceBefore;
            float u = Math.Clamp(_clock / MathF.Max(flightSeconds, 0.01f), 0f, 1f);
            PlaceInFlight(u);
            if (u >= 1f) Arrive();
            return;
        }
        float f = Math.Clamp(_clock / MathF.Max(fallSeconds, 0.01f), 0f, 1f);
        Runtime.Clock.TimeScale = fallTimeScale + (fallEndTimeScale - fallTimeScale) * f;
        PlaceInFall(f, real);
        if (f >= 1f) Finish();
    }

    protected override void OnDestroy()
    {
        // Leaving the level in the middle (the settings' city map) must not leave the next one standing still.
        if (Playing) Runtime.Clock.TimeScale = 1f;
    }

    /// <summary>At the win of a sniper level: when the win is the death of a person one of the sniper's bullets is
    /// hitting at this moment, and this game and its player want it, starts showing the shot and returns true;
    /// <paramref name="onEnd"/> is called once when it has been shown or skipped (open the win window then).</summary>
    public bool TryPlay(Action onEnd)
    {
        if (_phase != BulletCameraPhase.Idle || view is null || bullet is null) return false;
        if (!_registry.BulletCameraOn || !PlayerSettings.Of(Runtime).BulletCamera) return false;
        if (_sniper?.PersonHitBeingDealt is not { } hit) return false;
        var line = hit.Point - hit.From;
        float length = line.Length();
        if (length < 0.01f) return false;

        _hit = hit;
        _onEnd = onEnd;
        _dir = line / length;
        var side = Vector3.Cross(Vector3.UnitY, _dir);
        _right = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        _clear = MathF.Min(MuzzleClear, length * 0.5f);
        _start = hit.From + _dir * _clear;
        _pathLength = length - _clear;
        _clock = 0f;
        _startFrame = Runtime.Clock.FrameCount;
        _look = hit.Point;
        var person = (Behaviour?)hit.Part.GetComponentInParent<BanditBase>() ?? hit.Part.GetComponentInParent<CivilBase>();
        _body = (person?.Owner.FindDescendant("hips") ?? hit.Part).Transform;
        _face = person?.Owner.GetComponentInChildren<SwichFace>();
        _faceBefore = _face?.Face ?? Vector2.Zero;
        HoldEffects();
        Runtime.Clock.TimeScale = 0f;

        if (Camera.FindMain(Runtime) is { } main) view.farClipPlane = main.farClipPlane;
        view.Enabled = true;
        bullet.SetActive(true);
        bullet.Transform.Rotation = EulerMath.LookRotation(_dir, Vector3.UnitY);
        _overlay?.SetActive(true);
        HideHud();
        _phase = BulletCameraPhase.Flight;
        PlaceInFlight(0f);
        return true;
    }

    // ---- the showing --------------------------------------------------------------------------

    private void PlaceInFlight(float u)
    {
        float along = _pathLength * u;
        bullet!.Transform.Position = _start + _dir * along;
        // The view stops short of the hit and lets the bullet fly on into the man.
        Aim(ViewPoint(along - Behind), _hit.Point);
    }

    private void PlaceInFall(float f, float real)
    {
        float ease = f * f * (3f - 2f * f);
        var eye = ViewPoint(_pathLength - Behind) + (-_dir * FallBack + _right * FallAside + Vector3.UnitY * FallUp) * ease;
        Aim(eye, FollowBody(real));
    }

    // The body where it is drawn (between its physics steps), so the slowed fall reads smoothly; the look eases after it.
    private Vector3 FollowBody(float real)
    {
        var body = _body is { } b && EngineObject.IsAlive(b.Owner) ? RenderWorld.Of(Runtime).DrawMatrix(b).Translation : _hit.Point;
        _look = Vector3.Lerp(_look, body, 1f - MathF.Exp(-LookFollowRate * real));
        return _look;
    }

    // The view's place beside the line, so many metres along it from where the bullet starts: never past the stop
    // short of the hit, and never back past the muzzle (a close shot would put it inside the hero's cover).
    private Vector3 ViewPoint(float along) =>
        _start + _dir * MathF.Max(MathF.Min(along, _pathLength - stopShort), -_clear) + _right * Aside + Vector3.UnitY * Above;

    private void Aim(Vector3 eye, Vector3 at)
    {
        var t = view!.Transform;
        _eye = eye;
        t.Position = eye;
        var look = at - eye;
        if (look.LengthSquared() > 1e-8f) t.Rotation = EulerMath.LookRotation(look, Vector3.UnitY);
    }

    // The bullet is in: what the hit set off plays now, and time comes back, slowly.
    private void Arrive()
    {
        bullet!.SetActive(false);
        ReleaseEffects();
        _face?.swichDead();
        SoundControll.For(this)?.playSound(ImpactSound, 1f, 0f, null, false, 0f);
        Runtime.Clock.TimeScale = fallTimeScale;
        _phase = BulletCameraPhase.Fall;
        _clock = 0f;
    }

    private void Finish()
    {
        bool inFlight = _phase == BulletCameraPhase.Flight;
        bullet!.SetActive(false);
        ReleaseEffects();
        _face?.swichDead();
        if (inFlight) Aim(ViewPoint(_pathLength - Behind), _hit.Point);
        Runtime.Clock.TimeScale = 1f;
        _overlay?.SetActive(false);
        for (int i = 0; i < _hidden.Count; i++)
            if (EngineObject.IsAlive(_hidden[i])) _hidden[i].SetActive(true);
        _hidden.Clear();
        _phase = BulletCameraPhase.Done;
        var end = _onEnd;
        _onEnd = null;
        end?.Invoke();
    }

    // The play window goes for good (the win window would take it away); the fire button and the money come back.
    private void HideHud()
    {
        if (_registry.Hud is not { } hud) return;
        hud.shotWindows?.SetActive(false);
        for (int i = 0; i < HiddenHudParts.Length; i++)
        {
            if (hud.Owner.FindChild(HiddenHudParts[i]) is not { ActiveSelf: true } part) continue;
            part.SetActive(false);
            _hidden.Add(part);
        }
    }

    private bool SkipAsked()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
    }

    // The impact and the headshot mark were set off as the shot was dealt; shown then, they would stand frozen at the
    // hit before the bullet reaches it.
    private void HoldEffects()
    {
        _held.Clear();
        var effects = RenderWorld.Of(Runtime).ParticleEffects;
        float reach = HeldEffectReach * HeldEffectReach;
        for (int i = 0; i < effects.Length; i++)
        {
            var e = effects[i];
            if (e.loop || !e.IsRunning || Vector3.DistanceSquared(e.Transform.Position, _hit.Point) > reach) continue;
            e.Stop(withChildren: false, clear: true);
            _held.Add(e);
        }
    }

    private void ReleaseEffects()
    {
        for (int i = 0; i < _held.Count; i++)
            if (EngineObject.IsAlive(_held[i])) _held[i].Play(withChildren: false);
        _held.Clear();
    }

    public void CheckContent(ContentReport report)
    {
        if (view is null) report.Error(this, nameof(view), "needs the camera the shot is shown from");
        else if (view.depth <= (Owner.GetComponent<Camera>()?.depth ?? 0))
            report.Error(this, nameof(view), $"the camera '{view.Owner.Name}' must have a greater depth than the main camera, or it never takes the view");
        if (bullet is null) report.Error(this, nameof(bullet), "needs the visible bullet");
    }
}
