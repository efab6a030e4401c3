using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Shooting;

/// <summary>
/// The sniper camera: the view waits in cover until the fire button raises the rifle; the operator rises while the
/// camera zooms in behind the scope; dragging aims within the limits and lifting the finger fires one shot.
/// After the shot the operator aims again if the finger is down, else goes back to cover; an empty magazine
/// sends him to cover and reloads there.
/// </summary>
/// <remarks>Scene contract: the camera hangs under the operator rig, whose animator has the triggers "ToShot" and
/// "ToCover"; the level has an object "fovHelper" (the farther it is, the narrower the zoom); the HUD's scope
/// overlay has a child "EXIT_btn".</remarks>
public class CameraControll : AimingCamera, IContentCheck, ISceneContentCheck
{
    /// <summary>The object whose distance from the camera sets the scope's zoom.</summary>
    public const string FovHelperName = "fovHelper";

    /// <summary>The scope overlay's exit button, hidden while a shot is resolved.</summary>
    public const string ExitButtonName = "EXIT_btn";

    private const float ShotLength = 150f;
    private const float RecoilDegrees = 2f;
    private const float RecoilLerpSpeed = 14f;
    private const int RecoilFrames = 10;

    private static readonly string[] DrawSounds =
    {
        "sound/Weapons/Hero_sniper/Riffle_Draw_1", "sound/Weapons/Hero_sniper/Riffle_Draw_2", "sound/Weapons/Hero_sniper/Riffle_Draw_3",
    };
    private static readonly string[] ShotSounds =
    {
        "sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_1", "sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_2",
    };
    private const string ReloadSound = "sound/Weapons/Hero_sniper/Riffle_Reload_after_shoot";

    /// <summary>What the operator is doing.</summary>
    [NonSerialized] public StateOperType operState = StateOperType.idle;

    private SceneObject? _exitBtn;
    private Animator? _scopeAnim;

    protected override void OnStart()
    {
        base.OnStart();
        if (!_ready) return;
        // The scene check reports a missing "fovHelper" or scope; at play time the rifle then simply does not zoom.
        var fovHelper = Runtime.Find(FovHelperName);
        _fovIn = fovHelper is null ? _fovOut : ZoomedFieldOfView(_fovOut, fovHelper.Transform.Position, Transform.Position, _setting.fovCorrector);
        _exitBtn = _mainUI.scope?.FindChild(ExitButtonName);
        _scopeAnim = _mainUI.scope?.GetComponent<Animator>();
    }

    /// <summary>The scope's field of view: the unzoomed one, narrowed by the distance to the helper object.</summary>
    /// <remarks>Kept between 1 degree and the unzoomed view: a corrector of 0 or below, or a helper at the camera's
    /// position, would otherwise give a view of zero, below zero or infinite.</remarks>
    public static float ZoomedFieldOfView(float fovOut, Vector3 helper, Vector3 camera, float fovCorrector)
    {
        float d = Vector3.Distance(camera, helper);
        float fov = fovOut / d * 5f * fovCorrector;
        if (float.IsNaN(fov)) return fovOut;
        return Math.Clamp(fov, Math.Min(1f, fovOut), fovOut);
    }

    private protected override void HandleInput()
    {
        checkCancel();
        checkSniperBtnUp();
        moveGun();
        checkShot();
    }

    // ---- raising and lowering ---------------------------------------------------------------

    /// <summary>The fire button: the operator rises to aim and the scope zooms in.</summary>
    public void gunGoToShot()
    {
        if (!_ready || operState != StateOperType.idle || _levelEnd || _isReload) return;
        operState = StateOperType.runningToAim;
        _operAnim?.SetTrigger("ToShot");
        pricelFovIn();
        _hero.startToSniper();
        checkFirstTap();
        PlayFlat(Pick(DrawSounds));
    }

    /// <summary>Back to cover, from any state.</summary>
    public void gunGoToPlace()
    {
        if (!_ready) return;
        operState = StateOperType.runningToCover;
        _hero.goToCover();
        _operAnim?.SetTrigger("ToCover");
        pricelFovOut();
    }

    /// <summary>Lifting the finger before the zoom-in has finished lowers the rifle without a shot.</summary>
    public void checkSniperBtnUp()
    {
        if (operState == StateOperType.runningToAim && isNotTouched()) gunGoToPlace();
    }

    /// <summary>A press taken away without a lift (the window lost its focus) lowers the rifle: nothing fires by itself.</summary>
    public void checkCancel()
    {
        if (operState is StateOperType.aiming or StateOperType.runningToAim && isCancelled()) gunGoToPlace();
    }

    /// <summary>Lifting the finger while aiming fires (unless a button of the interface holds the touch).</summary>
    public void checkShot()
    {
        if (operState == StateOperType.aiming && !isUI() && isNotTouched()) shot();
    }

    public void pricelFovIn()
    {
        swichCanvasUIItem(true);
        StopAllRoutines();
        StartRoutine(FovIn());
    }

    public void pricelFovOut()
    {
        swichCanvasUIItem(false);
        StopAllRoutines();
        StartRoutine(FovOut());
    }

    // A zoom begun while time stands still (the world paused, the button pressed on the paused screen) takes its step
    // from the first frame in which time runs again: a step of nothing would never end and the rifle would hang half up.
    private bool TimeRuns() => Runtime.Clock.DeltaTime > 0f;

    // The step is fixed from the first frame's time, so the zoom takes about _aimSpeed / (100 × frame time) frames.
    // The last step counts once within half a step of the end: the rounding of many float steps must not add a frame.
    private IEnumerator<Wait> FovIn()
    {
        while (!TimeRuns()) yield return Wait.Frame;
        float step = (_camMain.fieldOfView - _fovIn) / _aimSpeed * (Runtime.Clock.DeltaTime * 100f);
        while (_camMain.FieldOfView > _fovIn + step * 0.5f)
        {
            _camMain.FieldOfView -= step;
            yield return Wait.Frame;
        }
        operState = StateOperType.aiming;
        _camMain.FieldOfView = _fovIn;
    }

    private IEnumerator<Wait> FovOut()
    {
        while (!TimeRuns()) yield return Wait.Frame;
        float step = (_fovOut - _camMain.fieldOfView) / _aimSpeed * (Runtime.Clock.DeltaTime * 100f);
        while (_camMain.FieldOfView < _fovOut - step * 0.5f)
        {
            _camMain.FieldOfView += step;
            yield return Wait.Frame;
        }
        operState = StateOperType.idle;
        _camMain.FieldOfView = _fovOut;
        if (!_levelEnd && !_isReload) _mainUI.helperShow();
        checkedReload();
    }

    /// <summary>Shows the scope overlay while aiming (and hides the options and the hint), or takes it away.</summary>
    public void swichCanvasUIItem(bool inShot)
    {
        var scope = _mainUI.scope;
        if (inShot)
        {
            scope?.SetActive(true);
            _scopeAnim?.SetBool("ToShot", true);
            _mainUI.options?.SetActive(false);
            _mainUI.helperHide();
            return;
        }
        scope?.SetActive(false);
        if (!_levelEnd) _mainUI.options?.SetActive(true);
    }

    /// <summary>The first raise of the level swaps the wanted posters for the in-shot HUD.</summary>
    public void checkFirstTap()
    {
        if (_isFirstPricel) return;
        _isFirstPricel = true;
        _mainUI.reloadLvlBtn?.SetActive(true);
        _mainUI.shotWindows?.SetActive(true);
        _mainUI.wantedWindows?.SetActive(false);
    }

    // ---- the shot -----------------------------------------------------------------------------

    /// <summary>One shot: the alarm, a cartridge, the bullet through the scene, then the recoil (or a plain wait) and
    /// the choice between aiming again and cover.</summary>
    public void shot()
    {
        if (_levelEnd) return;
        _gc.AttamptEnemy();
        _hero.minusAmo();
        _shotWalk.Fire(ShotLength, HitRules.Sniper);
        operState = StateOperType.impact;
        _exitBtn?.SetActive(false);
        if (_setting.impactRiffle)
        {
            StartRoutine(ReturnRotation());
            PlayFlat(Pick(ShotSounds));
        }
        else StartRoutine(WaitEndAiming());
    }

    private IEnumerator<Wait> ReturnRotation()
    {
        var cam = Transform;
        oldRotation = cam.LocalRotation;
        var e = EulerMath.ToEuler(oldRotation);
        var kick = EulerMath.FromEuler(e.X - RecoilDegrees, e.Y, e.Z);
        for (int k = 1; k <= RecoilFrames && !_isReload; k++)
        {
            RecoilStep(kick);
            yield return Wait.Frame;
        }
        int back = 0;
        do
        {
            RecoilStep(oldRotation);
            yield return Wait.Frame;
            back++;
        } while (back <= RecoilFrames && !_isReload);
        cam.LocalRotation = oldRotation;

        if (_hero.IsEmptyAmo())
        {
            PlayFlat(ReloadSound, 0.4f);
            StartReloadInCover();
            yield break;
        }
        if (isTouched())
        {
            AimAgain();
            yield break;
        }
        yield return Wait.ForSeconds(GameSetting.WaitToBack);
        if (isTouched())
        {
            yield return Wait.ForSeconds(0.2f);
            AimAgain();
            yield break;
        }
        gunGoToPlace();
        _exitBtn?.SetActive(true);
    }

    private IEnumerator<Wait> WaitEndAiming()
    {
        if (_hero.IsEmptyAmo())
        {
            StartReloadInCover();
            yield break;
        }
        yield return Wait.ForSeconds(0.4f);
        if (isTouched())
        {
            AimAgain();
            yield break;
        }
        yield return Wait.ForSeconds(GameSetting.WaitToBack);
        if (isTouched()) operState = StateOperType.aiming;
        else gunGoToPlace();
        _exitBtn?.SetActive(true);
    }

    private void RecoilStep(Quaternion target)
    {
        var cam = Transform;
        float t = Math.Clamp(Runtime.Clock.DeltaTime * RecoilLerpSpeed, 0f, 1f);
        cam.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(cam.LocalRotation, target, t));
    }

    private void AimAgain()
    {
        operState = StateOperType.aiming;
        _exitBtn?.SetActive(true);
    }

    // The magazine is empty: the reload bar shows and the operator goes to cover; the reload starts once he is there.
    private void StartReloadInCover()
    {
        _isReload = true;
        if (!_levelEnd) _mainUI.enableReloadBar();
        gunGoToPlace();
        _exitBtn?.SetActive(true);
    }

    // ---- reloading and the level's end -----------------------------------------------------------

    /// <summary>Back in cover with an empty magazine: the hero's reload animation starts.</summary>
    public void checkedReload()
    {
        if (_isReload) _hero.reloadStart();
    }

    /// <summary>The hero's reload animation has ended: the rifle can be raised again.</summary>
    public void endReload()
    {
        if (!_ready) return;
        _isReload = false;
        if (!_levelEnd) _mainUI.helperShow();
    }

    public void CheckContent(ContentReport report)
    {
        if (Owner.Parent is not { } rig) report.Error(this, null, "the sniper camera must hang under its operator rig (the object aiming turns)");
        else if (rig.GetComponent<Animator>() is null) report.Error(this, null, $"the operator rig '{rig.Name}' needs an Animator (\"ToShot\", \"ToCover\")");
        if (Owner.GetComponent<Camera>() is null) report.Error(this, null, "needs a Camera on the same object");
    }

    public void CheckScene(SceneContent scene, ContentReport report)
    {
        if (scene.Find(FovHelperName) is null)
            report.Error(this, null, $"the scene has no active object '{FovHelperName}' (its distance sets the scope's zoom)");
        if (scene.FindComponent<MainUI>() is not { } hud) return;
        if (hud.scope is null) report.Error(this, null, $"the HUD '{hud.Owner.Path}' has no scope overlay (MainUI.scope)");
        else if (hud.scope.FindChild(ExitButtonName) is not { } exit)
            report.Error(this, null, $"the scope overlay '{hud.scope.Path}' has no child '{ExitButtonName}'");
        // The HUD template cannot reach the level's camera, so each level binds the button itself.
        else if (exit.GetComponent<Button>() is { operation: null or "" })
            report.Error(this, null, $"the scope's exit button '{exit.Path}' is bound to no operation, so it does nothing (bind it to the camera's gunGoToPlace)");
    }
}
