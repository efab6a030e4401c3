using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Shooting;

/// <summary>
/// What the sniper camera and the first-person gun camera share: the operator rig they turn, the finger
/// dragging within the aiming limits, the touch tests and the hero's bullets. Each controller adds its own
/// firing; this part only turns the view.
/// </summary>
/// <remarks>The turn of a drag is measured in what the player sees (<see cref="AimGain"/>): a slow move drags the
/// picture by a pixel or two per pointer pixel at every zoom and window size, a quick one sweeps the street, and the
/// frame rate plays no part, so the same hand gives the same aim on a busy machine as on a quiet one.</remarks>
public abstract class AimingCamera : Behaviour
{
    /// <summary>The player's aim sensitivity, a factor on the turn of every drag (1 by default; the settings file's value).</summary>
    [NonSerialized] public float sensitivity = 1f;

    /// <summary>Dragging up looks down (the player's switch in the settings).</summary>
    [NonSerialized] public bool invertVertical;

    /// <summary>The finger's position at the last frame handled, in screen pixels.</summary>
    [NonSerialized] public Vector2 firstPoint;

    /// <summary>The camera's local rotation before the recoil.</summary>
    [NonSerialized] public Quaternion oldRotation = Quaternion.Identity;

    private protected Camera _camMain = null!;
    private protected GameControll _gc = null!;
    private protected GameSetting _setting = null!;
    private protected MainUI _mainUI = null!;
    private protected HeroController _hero = null!;
    private protected SceneObject _operator = null!;
    private protected Animator? _operAnim;
    private protected ShotWalk _shotWalk = null!;
    private InterfaceSystem _interface = null!;
    private int _dragFinger = -1;

    private protected bool _levelEnd;
    private protected bool _stopDrag;
    private protected bool _isReload;
    private protected bool _isFirstPricel;
    private protected float _limitTOP, _limitDOWN, _limitLEFT, _limitRIGHT;
    private protected float _fovIn, _fovOut;
    private protected float _aimSpeed = 30f;

    /// <summary>The level is over (won, or the hero died): the rifle or gun can no longer be raised or fired.</summary>
    public bool LevelEnd
    {
        get => _levelEnd;
        set => _levelEnd = value;
    }

    /// <summary>The hit on a person one of this camera's bullets is dealing right now, else null (see <see cref="ShotWalk.Dealing"/>).</summary>
    internal PersonHit? PersonHitBeingDealt => _ready ? _shotWalk.Dealing : null;

    /// <summary>Set-up found the level it aims in: its settings, controller, HUD and hero, and the camera.</summary>
    /// <remarks>A camera in a scene that is no level (a test street, a showroom) stays switched off and ignores
    /// every call, and says in the log which it lacks; a level document that lacks one of them is reported by the
    /// controller's scene check.</remarks>
    private protected bool _ready;

    protected override void OnStart()
    {
        var registry = GameRegistry.Of(Runtime);
        var camera = Owner.GetComponent<Camera>();
        if (registry.Setting is not { } setting || registry.Controller is not { } gc || registry.Hud is not { } hud
            || gc.hero is not { } hero || camera is null)
        {
            var missing = registry.Setting is null ? nameof(GameSetting) : registry.Controller is null ? nameof(GameControll)
                : registry.Hud is null ? nameof(MainUI) : camera is null ? nameof(Camera) + " on its object" : $"hero (an object tagged '{GameControll.HeroTag}')";
            GameRegistry.StaysOff(this, missing);
            return;
        }
        _setting = setting;
        _gc = gc;
        _mainUI = hud;
        _camMain = camera;
        // A camera hung under no rig turns itself (the content check asks for the rig).
        _operator = Owner.Parent ?? Owner;
        _operAnim = _operator.GetComponent<Animator>();
        _limitTOP = _setting.limitTOP;
        _limitDOWN = _setting.limitDOWN;
        _limitLEFT = _setting.limitLEFT;
        _limitRIGHT = _setting.limitRIGHT;
        _fovOut = _camMain.fieldOfView;
        _hero = hero;
        _interface = InterfaceSystem.Of(Runtime);
        _shotWalk = new ShotWalk(Transform, _hero, PhysicsWorld.Of(Runtime));
        var player = PlayerSettings.Of(Runtime);
        sensitivity = player.AimSensitivity;
        invertVertical = player.InvertVertical;
        _ready = true;
    }

    protected override void OnUpdate()
    {
        if (_gc.pause || _stopDrag) return;
        HandleInput();
    }

    /// <summary>The controller's per-frame input handling (dragging, firing), run unless paused or stopped.</summary>
    private protected abstract void HandleInput();

    /// <summary>Turns the operator by the first finger's movement since the last frame.</summary>
    public void moveGun()
    {
        var input = Runtime.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        // When the first finger lifts and another becomes the first touch, that finger starts its own drag:
        // measured from where the lifted one was, the view would jump across the street.
        if (touch.Phase == TouchPhase.Began || touch.FingerId != _dragFinger)
        {
            firstPoint = touch.Position;
            _dragFinger = touch.FingerId;
            return;
        }
        if (touch.Phase != TouchPhase.Moved) return;
        float dx = FilterGyroValues(touch.Position.X - firstPoint.X);
        float dy = FilterGyroValues(touch.Position.Y - firstPoint.Y);
        float gain = DragGain(MathF.Sqrt(dx * dx + dy * dy));
        RotateRightLeft(-(gain * dx));
        RotateUpDown((invertVertical ? -gain : gain) * dy);
        firstPoint = touch.Position;
    }

    /// <summary>Degrees per pointer pixel for a move of <paramref name="pixels"/> in this frame: set by the zoom, the
    /// window, the level's yaw range, the move's real-time speed and the player's sensitivity.</summary>
    public float DragGain(float pixels) =>
        AimGain.DegreesPerPixel(_camMain.fieldOfView, Runtime.Screen.Height, _limitRIGHT - _limitLEFT, pixels,
            Runtime.Clock.UnscaledDeltaTime, sensitivity);

    /// <summary>Turns the operator by <paramref name="axis"/> degrees about the world's vertical axis (positive turns
    /// left), keeping the yaw within the limits.</summary>
    public void RotateRightLeft(float axis)
    {
        var t = _operator.Transform;
        t.Rotate(Vector3.UnitY, -axis, Space.World);
        var e = t.LocalEulerAngles;
        float yaw = Math.Clamp(WrapAngle(e.Y), Math.Min(_limitLEFT, _limitRIGHT), Math.Max(_limitLEFT, _limitRIGHT));
        t.LocalEulerAngles = new Vector3(e.X, yaw, 0f);
    }

    /// <summary>Turns the operator by <paramref name="axis"/> degrees about its own right axis (positive looks up),
    /// keeping the pitch within the limits.</summary>
    /// <remarks>The pitch is held between the smaller and the larger of the two limits, whichever way a level writes them:
    /// with the top limit above the bottom one, clamping in a fixed order would throw the view from one bound to the
    /// other on every frame of a drag.</remarks>
    public void RotateUpDown(float axis)
    {
        var t = _operator.Transform;
        t.Rotate(Vector3.UnitX, -axis, Space.Self);
        var e = t.LocalEulerAngles;
        float pitch = Math.Clamp(WrapAngle(e.X), Math.Min(_limitTOP, _limitDOWN), Math.Max(_limitTOP, _limitDOWN));
        t.LocalEulerAngles = new Vector3(pitch, e.Y, 0f);
    }

    /// <summary>An angle in degrees brought to (-180, 180].</summary>
    public static float WrapAngle(float angle)
    {
        float r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    /// <summary>The finger's movement along one axis with its jitter (half a pixel or less) taken out.</summary>
    public float FilterGyroValues(float axis) => axis < -0.5f || axis > 0.5f ? axis : 0f;

    /// <summary>At least one finger is on the screen.</summary>
    public bool isTouched() => Runtime.Input.TouchCount > 0;

    /// <summary>A finger was taken away without being lifted this frame (the window lost its focus): whatever it held
    /// ends without firing.</summary>
    public bool isCancelled()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Canceled) return true;
        return false;
    }

    /// <summary>No finger is on the screen.</summary>
    public bool isNotTouched() => Runtime.Input.TouchCount == 0;

    /// <summary>An interface object on the interface layer is selected (a pressed button): a release then is not a shot.</summary>
    public bool isUI() => _interface.IsInterfaceSelected;

    private protected void PlayFlat(string key, float volume = 1f, float delay = 0f) =>
        SoundControll.For(this)?.playSound(key, volume, delay, null, false, 0f);

    private protected string Pick(string[] variants) => variants[Runtime.Random.Range(0, variants.Length)];

    /// <summary>The win routine: after the level's wait the controller stops taking input.</summary>
    /// <summary>The level is won: the win window opens and, after the level's wait, input (and the gun's fire) stops.</summary>
    public void levelWin(int moneyLevel, int moneyHeadShot)
    {
        if (!_ready) return;
        _levelEnd = true;
        _mainUI.helperHide();
        _mainUI.winUI(moneyLevel, moneyHeadShot);
        StartRoutine(WaitThenStop());
    }

    private protected IEnumerator<Wait> WaitThenStop()
    {
        yield return Wait.ForSeconds(_setting.WaitToWin);
        OnInputStopped();
        _stopDrag = true;
    }

    /// <summary>What the controller does at the moment its input stops after a win.</summary>
    private protected virtual void OnInputStopped() { }
}
