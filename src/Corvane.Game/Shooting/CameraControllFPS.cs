using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>
/// The first-person gun camera: holding the fire button fires continuously, one bullet per event of the hero's
/// firing animation; lifting the finger stops. Dragging aims as with the rifle. There is no cover, zoom or recoil;
/// an empty magazine reloads by itself, and the fire resumes after it if the finger is still down.
/// </summary>
public class CameraControllFPS : AimingCamera, IContentCheck
{
    /// <summary>Whether the gun is firing.</summary>
    public enum StateOperType { idle = 0, shot = 1 }

    private const float ShotLength = 350f;
    private const string ShotSound = "sound/Weapons/Hero_tommy/Tommy_Hero_shoot";
    private const string MagazineInSound = "sound/Weapons/Hero_tommy/Mag_in";
    private const string MagazineOutSound = "sound/Weapons/Hero_tommy/Mag_out";
    private const float MagazineOutDelay = 0.7f;

    /// <summary>Whether the gun is firing.</summary>
    [NonSerialized] public StateOperType operState = StateOperType.idle;

    private SceneObject? _bulletsCount;

    protected override void OnStart()
    {
        base.OnStart();
        if (!_ready) return;
        _bulletsCount = _mainUI.shotWindows?.FindChild("Bullets_cont");
    }

    private protected override void HandleInput()
    {
        moveGun();
        checkShot();
    }

    /// <summary>The fire button: the hero starts firing.</summary>
    public void toShot()
    {
        if (!_ready || operState != StateOperType.idle || _levelEnd || _isReload) return;
        operState = StateOperType.shot;
        _hero.fpsShotStart();
        _mainUI.helperHide();
        checkFirstTap();
    }

    /// <summary>Every finger lifted (and no button of the interface holding the touch): the fire stops.</summary>
    public void checkShot()
    {
        if (operState != StateOperType.shot || isUI() || !(isNotTouched() || _stopDrag)) return;
        operState = StateOperType.idle;
        _hero.stopShottingFPS();
        if (!_levelEnd) _mainUI.helperShow();
    }

    /// <summary>One bullet, called by the hero's firing animation.</summary>
    /// <remarks>A firing event that still arrives while the gun reloads or is empty fires nothing: it would spend a
    /// cartridge the magazine does not have and start the reload over.</remarks>
    public void shot()
    {
        if (!_ready || _levelEnd || _isReload || _hero.IsEmptyAmo()) return;
        _hero.minusAmo();
        _shotWalk.Fire(ShotLength, HitRules.Gun);
        if (_hero.IsEmptyAmo())
        {
            _isReload = true;
            _hero.reloadStartFPS();
            operState = StateOperType.idle;
            if (!_levelEnd) _mainUI.enableReloadBar();
            PlayFlat(MagazineInSound);
            PlayFlat(MagazineOutSound, delay: MagazineOutDelay);
        }
        PlayFlat(ShotSound);
    }

    /// <summary>The hero's reload animation has ended: the fire resumes at once if the finger is still down.</summary>
    public void endReload()
    {
        if (!_ready) return;
        _isReload = false;
        if (_levelEnd) return;
        if (isNotTouched()) _mainUI.helperShow();
        else toShot();
    }

    private protected override void OnInputStopped()
    {
        operState = StateOperType.idle;
        _hero.stopShottingFPS();
    }

    /// <summary>The first trigger pull alarms the level and swaps the wanted posters for the in-shot HUD; in a drive
    /// level the shooting blocker goes and the hero rises into his seat.</summary>
    public void checkFirstTap()
    {
        if (_isFirstPricel) return;
        _isFirstPricel = true;
        _gc.AttamptEnemy();
        _mainUI.reloadLvlBtn?.SetActive(true);
        _mainUI.shotWindows?.SetActive(true);
        _bulletsCount?.SetActive(true);
        _mainUI.wantedWindows?.SetActive(false);
        if (_operator.FindChild("stopShot") is { } stopShot) Runtime.Destroy(stopShot);
        if (_gc.CarHero is not null) _hero.carUpAndRemoveBox();
    }

    public void CheckContent(ContentReport report)
    {
        if (Owner.Parent is null) report.Error(this, null, "the gun camera must hang under its operator rig (the object aiming turns)");
        if (Owner.GetComponent<Camera>() is null) report.Error(this, null, "needs a Camera on the same object");
    }
}
