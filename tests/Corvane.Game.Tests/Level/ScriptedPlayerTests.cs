using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Xunit.Abstractions;

namespace Corvane.Game.Tests.Level;

/// <summary>
/// A scripted player plays every shipped level through the real input: the fire button, the rise to aim and the
/// release (sniper), or the held trigger (tommy gun). Its aim is perfect (it turns the operator rig straight at the
/// nearest living target's head) but its pace is a person's: it holds the scope up a while before each release and
/// takes a moment to swing the tommy gun onto each new man. So it shows that each level can be won through the
/// game's own rules within the time a person has, and lost by a player who stays exposed once alarmed.
/// </summary>
public class ScriptedPlayerTests(ITestOutputHelper output)
{
    public static TheoryData<int> Numbers => ShippedLevelTests.Numbers;

    /// <summary>Seconds of game time a level may take at most (a person takes one to three minutes).</summary>
    private const float TimeLimit = 180f;

    /// <summary>Seconds a person holds the scope on a man before releasing, and takes to swing the gun to the next.</summary>
    private const float AimSeconds = 1.5f, SwingSeconds = 1.0f;

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_scripted_player_wins_the_level(int level)
    {
        using var player = new ScriptedPlayer(level);
        float seconds = player.PlayToWin(TimeLimit);
        output.WriteLine($"level_{level}: won in {seconds:0.0} s of game time with {player.Hero.CurrHP} health left");
        Assert.True(player.Won, $"level_{level}: not won within {TimeLimit} s ({player.Describe()})");
        Assert.False(player.Hero.HeroDead);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_player_who_stays_exposed_once_alarmed_loses(int level)
    {
        using var player = new ScriptedPlayer(level);
        float seconds = player.StayExposedAfterTheAlarm(TimeLimit);
        output.WriteLine($"level_{level}: lost after {seconds:0.0} s exposed");
        Assert.True(player.Hero.HeroDead, $"level_{level}: the hero survived {TimeLimit} s exposed ({player.Describe()})");
        Assert.False(player.Won);
    }

    public static TheoryData<int> SniperLevels => new() { 1, 2, 3, 4, 5, 8, 10, 12, 13 };

    [Theory]
    [MemberData(nameof(SniperLevels))]
    public void A_sniper_who_stays_in_cover_after_his_first_shot_is_never_hit(int level)
    {
        using var player = new ScriptedPlayer(level);
        player.ShootOnceThenHide(TimeLimit);
        Assert.True(player.Alarmed, $"level_{level}: the shot did not alarm the street");
        Assert.Equal(100, player.Hero.CurrHP);
    }

    private sealed class ScriptedPlayer : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly GameControll _game;
        private readonly Transform _rig;
        private readonly Camera _camera;
        private readonly CameraControll? _sniper;
        private readonly Vector2 _fireAt;
        private readonly List<BanditBase> _bandits = new();
        private readonly List<CivilBase> _civilians = new();

        public ScriptedPlayer(int level)
        {
            _host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 30f });
            GameStartup.Install(_host.Runtime);
            _host.Runtime.Scenes.LoadScene("level_" + level);
            _host.Step();
            _game = GameControll.gameControll!;
            Hero = _game.hero!;
            _camera = Camera.FindMain(_host.Runtime)!;
            _rig = _camera.Transform.Parent!;
            _sniper = _camera.Owner.GetComponent<CameraControll>();
            var enemies = _host.Runtime.Find("Level_objects/enemy")!;
            enemies.GetComponentsInChildren(_bandits);
            enemies.GetComponentsInChildren(_civilians);
            _fireAt = FireButton();
        }

        public HeroController Hero { get; }

        public bool Won => _game.FirstSlot.Killed == _game.FirstSlot.Count && _game.SecondSlot.Killed == _game.SecondSlot.Count;

        private float Now => _host.Runtime.Clock.Time;

        public string Describe()
        {
            var alive = new List<string>();
            foreach (var b in _bandits)
                if (!b.IsDead) alive.Add($"{b.Owner.Name} at {b.Transform.Position} ({b.State})");
            return $"first slot {_game.FirstSlot.Killed}/{_game.FirstSlot.Count}, second {_game.SecondSlot.Killed}/{_game.SecondSlot.Count}, hero {Hero.CurrHP} health; alive: {string.Join(", ", alive)}";
        }

        /// <summary>Plays until the level is won, the hero dies or <paramref name="limit"/> seconds pass; returns the seconds taken.</summary>
        public float PlayToWin(float limit)
        {
            float start = Now;
            if (_sniper is null) HoldTheTrigger(() => Won || Hero.HeroDead || Now - start > limit, aim: true);
            else
                while (!Won && !Hero.HeroDead && Now - start < limit)
                    SniperShot();
            return Now - start;
        }

        /// <summary>Alarms the level, then stays in the open without firing until the hero dies or time runs out.</summary>
        public float StayExposedAfterTheAlarm(float limit)
        {
            float start = Now;
            if (_sniper is null)
            {
                // The first pull alarms the street; the gunner then holds his fire in the open.
                Press();
                Lift();
                while (!Hero.HeroDead && Now - start < limit) _host.Step();
                return Now - start;
            }
            LookUp();
            SniperShot(aim: false);
            Press();
            while (!Hero.HeroDead && Now - start < limit)
            {
                LookUp();
                _host.Touch(TouchPhase.Stationary, _fireAt);
                _host.Step();
            }
            return Now - start;
        }

        public bool Alarmed => _game.IsAttempt;

        /// <summary>Fires one shot into the sky (it alarms the street), then lies in cover until <paramref name="limit"/>
        /// seconds have passed.</summary>
        public void ShootOnceThenHide(float limit)
        {
            float start = Now;
            LookUp();
            SniperShot(aim: false);
            while (Now - start < limit) _host.Step();
        }

        /// <summary>One sniper shot: press the fire button, keep the finger down until the scope is up, aim, release,
        /// and wait until the rifle is back in cover (and reloaded, when the magazine ran dry).</summary>
        private void SniperShot(bool aim = true)
        {
            Press();
            for (int i = 0; i < 60 && _sniper!.operState != StateOperType.aiming; i++)
            {
                if (aim) Aim();
                _host.Touch(TouchPhase.Stationary, _fireAt);
                _host.Step();
            }
            for (float until = Now + (aim ? AimSeconds : 0f); Now < until && !Hero.HeroDead;)
            {
                if (aim) Aim();
                _host.Touch(TouchPhase.Stationary, _fireAt);
                _host.Step();
            }
            if (aim) Aim();
            Lift();
            for (int i = 0; i < 150 && _sniper!.operState != StateOperType.idle; i++) _host.Step();
            // A reload starts once in cover; give it time before the next rise.
            for (int i = 0; i < 90 && !Won && _sniper!.operState == StateOperType.idle && Hero.IsEmptyAmo(); i++) _host.Step();
        }

        private void HoldTheTrigger(Func<bool> done, bool aim)
        {
            SceneObject? target = null;
            while (!done())
            {
                // A new man: lift the finger and swing onto him before firing again.
                if (aim && Aim() != target)
                {
                    target = Aim();
                    Lift();
                    for (float until = Now + SwingSeconds; Now < until && !done();) _host.Step();
                    Press();
                }
                if (aim) Aim();
                _host.Touch(TouchPhase.Stationary, _fireAt);
                _host.Step();
            }
            Lift();
        }

        private void Press()
        {
            _host.Touch(TouchPhase.Began, _fireAt);
            _host.Step();
        }

        private void Lift()
        {
            _host.Touch(TouchPhase.Ended, _fireAt);
            _host.Step();
        }

        /// <summary>Turns the rig so the camera looks at the nearest living target: at his head, or where the head is
        /// hidden (behind a lamp post, say) at the chest or a shoulder that is in the open. Returns that target.</summary>
        private SceneObject? Aim()
        {
            var eye = _camera.Transform.Position;
            SceneObject? nearest = null;
            foreach (var b in _bandits)
                if (!b.IsDead && b.Owner.ActiveInHierarchy) Consider(b.Owner);
            foreach (var c in _civilians)
                if (c.isCongressman && !c.IsDead) Consider(c.Owner);
            if (nearest is null) return null;
            var points = Sight.TargetPoints(eye, nearest.Transform.Position, Head(nearest));
            var target = Array.Find(points, p => Sight.Blocker(_host.Runtime, eye, p) is null);
            _rig.LookAt(_rig.Position + ((target == default ? points[0] : target) - eye));
            return nearest;

            void Consider(SceneObject character)
            {
                if (nearest is null || Vector3.Distance(eye, character.Transform.Position) < Vector3.Distance(eye, nearest.Transform.Position))
                    nearest = character;
            }
        }

        /// <summary>Looks well above the street, where no shot can hit anything.</summary>
        private void LookUp() => _rig.LookAt(_rig.Position + new Vector3(0f, 0.6f, 1f));

        private static Vector3 Head(SceneObject character) =>
            (character.FindChild("hips/spine/neck/head") ?? character).Transform.Position + new Vector3(0f, 0.08f, 0f);

        /// <summary>The middle of the fire button on the screen, in pixels from the bottom-left.</summary>
        private Vector2 FireButton()
        {
            var buttons = new List<ButtonToShotUI>();
            _host.Runtime.FindComponents(buttons);
            var button = buttons[0];
            var rect = button.Owner.GetComponent<RectTransform>()!;
            // The headless screen has the canvas's shape, so canvas units scale to pixels by one factor.
            float scale = _host.Runtime.Screen.Width / button.Owner.GetComponentInParent<Canvas>()!.referenceWidth;
            return rect.LayoutRect.Center * scale;
        }

        public void Dispose() => _host.Dispose();
    }
}
