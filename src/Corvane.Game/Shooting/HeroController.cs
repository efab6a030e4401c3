using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Characters;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Shooting;

/// <summary>
/// The hero: his health, the magazine, the damage of his shots, the grace time that protects him after he shows
/// himself, his animator, the one impact effect of his bullets and his death. Both camera controllers drive him;
/// enemy bullets reach him through <see cref="setDamage"/>.
/// </summary>
/// <remarks>Sits on the object tagged "Player". Its animator takes the triggers "ToShot", "ToCover", "ToReload" and
/// "dead" and the bools "shot" and "reload"; the firing animation calls <see cref="fpsShot"/> once per bullet and the
/// reload animations call <see cref="reloadEndAnim"/> at their end.</remarks>
public class HeroController : Behaviour
{
    /// <summary>Cartridges in the rifle's magazine.</summary>
    public const int SniperMagazine = 4;

    /// <summary>Cartridges in the tommy gun's magazine.</summary>
    public const int GunMagazine = 50;

    /// <summary>The tommy gun's damage is the rifle's divided by this (truncated).</summary>
    public const float GunDamageDivisor = 2.6f;

    /// <summary>Share of full health one enemy hit takes.</summary>
    public const float HitShare = 0.125f;

    /// <summary>Health at or below which a hit kills.</summary>
    public const int DeathThreshold = 10;

    /// <summary>The impact effect of the hero's bullets (one copy per level, moved to each impact).</summary>
    public const string ImpactEffect = "VFX/Bullet_Explosion_Fire";

    /// <summary>The health bar's object below the HUD's play window.</summary>
    public const string HealthBarName = "Health";
    private static readonly string[] FleshSounds =
    {
        "sound/Impact_hero/bullet_impact_body_flesh_1", "sound/Impact_hero/bullet_impact_body_flesh_2", "sound/Impact_hero/bullet_impact_body_flesh_3",
    };

    private Animator? _an;
    private MainUI? _mainUI;
    private CameraControll? _cam;
    private CameraControllFPS? _camFPS;
    private CameraShake? _shake;
    private GameControll _gc = null!;
    private HeroHealBar? _bar;
    private SceneObject? _impact;
    private readonly List<ParticleEffect> _bulletExplosiv = new();

    private bool _heroDead;
    private int _countAmo = SniperMagazine;
    private int _damage = 70;
    private float _timerToDamageHero = 5f;
    private float _timerToDamageHeroInner;
    private bool _timerToDamageStart;
    private int _maxHP;
    private int _currHP;

    /// <summary>The hero is dead (nothing revives him; the level is loaded again).</summary>
    public bool HeroDead
    {
        get => _heroDead;
        protected set => _heroDead = value;
    }

    /// <summary>Health left, 0 to full.</summary>
    public int CurrHP => _currHP;

    /// <summary>Cartridges left in the magazine.</summary>
    public int CountAmo => _countAmo;

    /// <summary>Grace time left in seconds: enemy bullets hurt only when it is 0 or less.</summary>
    public float GraceTimeLeft => _timerToDamageHeroInner;

    protected override void OnStart()
    {
        // A level without one of the hero's pieces (the animator, the HUD's health bar, the impact effect) plays on
        // without it.
        _an = Owner.GetComponent<Animator>();
        _mainUI = MainUI.mainUI;
        if (GameRegistry.Of(Runtime).Controller is not { } gc)
        {
            // No level runs here (a test street): the hero keeps his defaults and takes no hits.
            GameRegistry.StaysOff(this, nameof(GameControll));
            return;
        }
        _gc = gc;
        var main = Camera.FindMain(Runtime)?.Owner;
        _cam = main?.GetComponent<CameraControll>();
        _camFPS = main?.GetComponent<CameraControllFPS>();
        _shake = main?.GetComponent<CameraShake>();

        _timerToDamageHero = _gc.TimeToDamageHero;
        _damage = _gc.damageHero;
        _maxHP = _currHP = _gc.maxHPHero;
        _bar = _mainUI?.shotWindows?.FindChild(HealthBarName)?.GetComponent<HeroHealBar>();
        _bar?.setUIBar(_currHP, _maxHP);
        if (_gc.isTommyGanLevel)
        {
            _countAmo = GunMagazine;
            _damage = (int)(_damage / GunDamageDivisor);
        }
        _mainUI?.setAmoUI(_countAmo);
        // In a drive level the controller's object (riding the car) waits a unit low until the first trigger pull.
        if (_gc.CarHero is not null) _gc.Transform.LocalPosition -= Vector3.UnitY;

        if (Runtime.Resources.TryLoad<SceneObject>(ImpactEffect) is { } effect)
        {
            _impact = Runtime.Instantiate(effect, Runtime.Find(GameControll.LevelObjectsName));
            _impact.GetComponentsInChildren(_bulletExplosiv, includeInactive: true);
        }
    }

    protected override void OnUpdate()
    {
        if (_timerToDamageStart || _gc.isTommyGanLevel) _timerToDamageHeroInner -= Runtime.Clock.DeltaTime;
    }

    // ---- enemy hits and death -------------------------------------------------------------------

    /// <summary>An enemy bullet reaches the hero; <paramref name="tr"/> is the shooter. It hurts only while the hero is
    /// exposed (the rifle up and aiming, or any time with the tommy gun), the level goes on and his grace time is out.</summary>
    public void setDamage(Transform tr)
    {
        if (_gc is null || _gc.levelEnd()) return;
        bool exposed = (_cam is not null && _cam.operState == StateOperType.aiming) || _camFPS is not null;
        if (!exposed || _timerToDamageHeroInner > 0f) return;
        SoundControll.For(this)?.playSound(FleshSounds[Runtime.Random.Range(0, FleshSounds.Length)], 1f, 0f, null, false, 0f);
        _currHP = Math.Clamp(_currHP - (int)(_maxHP * HitShare), 0, _maxHP);
        _bar?.setUIBar(_currHP, _maxHP);
        _timerToDamageHeroInner = _timerToDamageHero;
        _shake?.Shake();
        _mainUI?.setDamageHeroUI(tr);
        if (_currHP <= DeathThreshold) _gc.heroDead();
    }

    /// <summary>The hero dies: with the rifle he falls as a ragdoll and the rifle goes down; with the tommy gun his
    /// arms drop. Either way the camera takes no more shots.</summary>
    public void dead()
    {
        _heroDead = true;
        if (!_gc.isTommyGanLevel)
        {
            if (_an is not null) _an.Enabled = false;
            Owner.GetComponent<RagdollController>()?.EnablePhysics();
            if (_cam is null) return;
            _cam.LevelEnd = true;
            _cam.gunGoToPlace();
            return;
        }
        _an?.SetTrigger("dead");
        if (_camFPS is not null) _camFPS.LevelEnd = true;
    }

    // ---- the rifle ------------------------------------------------------------------------------

    /// <summary>The rifle goes up: the grace timer starts from full.</summary>
    public void startToSniper()
    {
        _an?.SetTrigger("ToShot");
        _timerToDamageStart = true;
        _timerToDamageHeroInner = _timerToDamageHero;
    }

    /// <summary>Back to cover: the grace timer stops and is refilled.</summary>
    public void goToCover()
    {
        _an?.SetTrigger("ToCover");
        _timerToDamageStart = false;
        _timerToDamageHeroInner = _timerToDamageHero;
    }

    public void reloadStart() => _an?.SetTrigger("ToReload");

    // ---- the tommy gun --------------------------------------------------------------------------

    public void fpsShotStart() => _an?.SetBool("shot", true);

    public void reloadStartFPS()
    {
        _an?.SetBool("shot", false);
        _an?.SetBool("reload", true);
    }

    public void stopShottingFPS()
    {
        _an?.SetBool("shot", false);
        _an?.SetBool("reload", false);
    }

    /// <summary>Animation event: one bullet of the firing loop.</summary>
    public void fpsShot() => _camFPS?.shot();

    // ---- magazine, damage and impacts -------------------------------------------------------------

    public void minusAmo()
    {
        _countAmo--;
        _mainUI?.setAmoUI(_countAmo);
    }

    public bool IsEmptyAmo() => _countAmo <= 0;

    public int getDamage() => _damage;

    /// <summary>Moves the one impact effect of the hero's bullets to <paramref name="_pos"/> and plays it from the start.</summary>
    public void bulletExpl(Vector3 _pos)
    {
        if (_impact is null) return;
        _impact.Transform.Position = _pos;
        // Each part of the effect restarts on its own: the list was taken once, so an impact allocates nothing.
        for (int i = 0; i < _bulletExplosiv.Count; i++) _bulletExplosiv[i].Play(withChildren: false);
    }

    /// <summary>Animation event at the end of a reload: the magazine is full again.</summary>
    public void reloadEndAnim()
    {
        if (_gc.isTommyGanLevel)
        {
            _countAmo = GunMagazine;
            stopShottingFPS();
            _camFPS?.endReload();
        }
        else
        {
            _countAmo = SniperMagazine;
            _an?.ResetTrigger("ToReload");
            _cam?.endReload();
        }
        _mainUI?.setAmoUI(_countAmo);
        _mainUI?.disableBar();
    }

    /// <summary>A drive level's first trigger pull: the controller's object rises back by its unit, at 2.5 units a second.</summary>
    public void carUpAndRemoveBox() => StartRoutine(UpHero());

    private IEnumerator<Wait> UpHero()
    {
        var t = _gc.Transform;
        float target = t.LocalPosition.Y + 1f;
        while (t.LocalPosition.Y < target)
        {
            t.LocalPosition += new Vector3(0f, Runtime.Clock.DeltaTime * 2.5f, 0f);
            yield return Wait.Frame;
        }
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, target, p.Z);
    }
}
