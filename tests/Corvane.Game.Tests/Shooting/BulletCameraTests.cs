using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Autoplay;
using Corvane.Game.Characters;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Shooting;

/// <summary>
/// The bullet camera on a shipped sniper level: every mark but one is down, and the rifle is raised, turned onto the
/// last one's head and fired by the finger. The winning head shot is shown from behind the bullet with the world
/// standing still, then the fall, then the win window; a tap skips to the window; the settings' switch, a barrel's
/// blast that wins and a scripted run show nothing.
/// </summary>
public class BulletCameraTests
{
    internal sealed class LastShot : IDisposable
    {
        public HeadlessHost Host { get; }
        public GameRuntime Runtime => Host.Runtime;
        public GameControll Game { get; }
        public MainUI Hud { get; }
        public CameraControll Sniper { get; }
        public BulletCamera BulletCam { get; }
        public BanditBase Last { get; }
        public SceneObject Head { get; }
        private readonly Vector2 _fire;

        public LastShot(int level, bool personsGame = true)
        {
            Host = ShippedLevelTests.Load(level);
            GameRegistry.Of(Runtime).BulletCameraOn = personsGame;
            Game = GameRegistry.Of(Runtime).Controller!;
            Hud = GameRegistry.Of(Runtime).Hud!;
            var camera = Camera.FindMain(Runtime)!.Owner;
            Sniper = camera.GetComponent<CameraControll>()!;
            BulletCam = camera.GetComponent<BulletCamera>()!;
            var view = new PlayerView();
            view.Look(Runtime);
            _fire = view.FireButton!.Value;

            // The last mark is one whose head the rifle sees; the others are down before the shot.
            var bandits = Runtime.Find(GameControll.LevelObjectsName)!.FindChild(GameControll.EnemyRootName)!.GetComponentsInChildren<BanditBase>();
            var eye = camera.Parent!.Transform.Position;
            Last = bandits.First(b => b.Owner.FindDescendant("head") is { } h && Sight.StopperBefore(Runtime, eye, h.Transform.Position, b.Owner) is null);
            Head = Last.Owner.FindDescendant("head")!;
            foreach (var b in bandits)
                if (b != Last) b.dead();
            Assert.False(Game.IsLevelWon);
        }

        /// <summary>Raises the rifle, turns it onto <paramref name="target"/> and lets go: the shot is fired.</summary>
        public void ShootAt(Func<Vector3> target)
        {
            Host.Touch(TouchPhase.Began, _fire);
            Host.Step();
            Host.RunUntil(() =>
            {
                Host.Touch(TouchPhase.Stationary, _fire);
                return Sniper.operState == StateOperType.aiming;
            }, 180, "the scope up");
            Aim(target());
            Host.Touch(TouchPhase.Ended, _fire);
            Host.Step();
            Aim(target());
            Host.Step();
        }

        // Turns the operator rig so the camera's line of sight meets the point (twice: the camera sits off the rig's origin).
        private void Aim(Vector3 at)
        {
            var rig = Sniper.Owner.Parent!.Transform;
            for (int i = 0; i < 2; i++)
                rig.Rotation = EulerMath.LookRotation(at - Sniper.Transform.Position, Vector3.UnitY) * Quaternion.Inverse(Sniper.Transform.LocalRotation);
        }

        public bool WinWindowShown => Hud.winWindows!.ActiveInHierarchy;

        /// <summary>Frames of the level's own wait before the win window, at full speed (and a few more).</summary>
        public int WindowWaitFrames => (int)MathF.Ceiling(GameRegistry.Of(Runtime).Setting!.WaitToWin * 60f) + 3;

        public Camera Seen => RenderWorld.Of(Runtime).ViewCamera!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_winning_head_shot_is_shown_from_behind_the_bullet_with_the_world_still_then_the_fall_then_the_win_window()
    {
        using var f = new LastShot(1);
        f.ShootAt(() => f.Head.Transform.Position);

        Assert.True(f.Game.IsLevelWon);
        Assert.Equal(1, f.Game.HeadShots);
        Assert.Equal(BulletCameraPhase.Flight, f.BulletCam.Phase);
        Assert.Same(f.BulletCam.view, f.Seen);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        var headAtHit = f.Head.Transform.Position;
        // What the hit set off waits for the bullet: the headshot mark, and the dead face.
        var mark = f.Game.Owner.FindChild(GameControll.HeadshotPath)!.GetComponent<ParticleEffect>()!;
        var face = f.Last.Owner.GetComponentInChildren<SwichFace>()!;

        // The flight: the bullet goes on towards the hit, the view rides just behind it looking on, the man stands still.
        float lastLeft = float.MaxValue;
        int flightFrames = 0;
        while (f.BulletCam.Phase == BulletCameraPhase.Flight)
        {
            Assert.False(f.WinWindowShown);
            float left = Vector3.Distance(f.BulletCam.BulletPosition, f.BulletCam.HitPoint);
            Assert.True(left < lastLeft || left == 0f, $"the bullet stands at {left:0.00} m from the hit");
            lastLeft = left;
            var seen = f.Seen.Transform;
            var toBullet = f.BulletCam.BulletPosition - seen.Position;
            Assert.True(toBullet.Length() < 3f, $"the view is {toBullet.Length():0.00} m from the bullet");
            Assert.True(Vector3.Dot(Vector3.Normalize(f.BulletCam.HitPoint - seen.Position), seen.Forward) > 0.99f, "the view looks at the hit");
            Assert.Equal(headAtHit, f.Head.Transform.Position);
            Assert.False(mark.IsRunning);
            Assert.NotEqual(SwichFace.Dead, face.Face);
            f.Host.Step();
            Assert.True(++flightFrames < 200, "the flight ends");
        }
        Assert.InRange(flightFrames, 60, 100);

        // The fall: time back but slowed, the head falls away, and the window waits.
        Assert.Equal(BulletCameraPhase.Fall, f.BulletCam.Phase);
        Assert.InRange(f.Runtime.Clock.TimeScale, 0.1f, 0.7f);
        Assert.True(mark.IsRunning);
        Assert.Equal(SwichFace.Dead, face.Face);
        int fallFrames = f.Host.RunUntil(() => f.BulletCam.Phase == BulletCameraPhase.Done, 200, "the fall shown");
        Assert.InRange(fallFrames, 60, 120);
        Assert.True(f.Head.Transform.Position.Y < headAtHit.Y - 0.1f, "the man falls in his ragdoll");
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.False(f.WinWindowShown);

        // Then the win window, over the fallen man, after its usual wait.
        f.Host.RunUntil(() => f.WinWindowShown, f.WindowWaitFrames, "the win window");
        Assert.Same(f.BulletCam.view, f.Seen);
        Assert.False(f.Hud.Owner.FindChild(BulletCamera.OverlayName)!.ActiveSelf);
    }

    [Fact]
    public void A_tap_skips_the_bullet_camera_straight_to_the_win_window()
    {
        using var f = new LastShot(1);
        f.ShootAt(() => f.Head.Transform.Position);
        Assert.Equal(BulletCameraPhase.Flight, f.BulletCam.Phase);
        Assert.True(f.Hud.Owner.FindChild(BulletCamera.OverlayName)!.ActiveSelf);
        var fire = f.Hud.Owner.FindChild("FIRE_button")!;
        Assert.False(fire.ActiveSelf); // nothing of the play stands over the showing
        f.Host.Step(20);

        f.Host.Touch(TouchPhase.Began, new Vector2(270f, 480f));
        f.Host.Step();
        Assert.Equal(BulletCameraPhase.Done, f.BulletCam.Phase);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.False(f.Hud.Owner.FindChild(BulletCamera.OverlayName)!.ActiveSelf);
        Assert.True(fire.ActiveSelf);
        // Only the window's own wait is left, not the rest of the showing.
        f.Host.RunUntil(() => f.WinWindowShown, f.WindowWaitFrames, "the win window after the skip");
    }

    [Fact]
    public void The_settings_window_opened_in_the_middle_holds_the_showing_and_its_buttons_do_not_skip_it()
    {
        using var f = new LastShot(1);
        f.ShootAt(() => f.Head.Transform.Position);
        f.Host.Step(10);
        f.Host.HoldKey(Key.Escape);
        f.Host.Step();
        f.Host.HoldKey(Key.Escape, false);
        Assert.True(f.Hud.getSettingEnable());
        var held = f.BulletCam.BulletPosition;
        f.Host.Step(30);
        Assert.Equal(held, f.BulletCam.BulletPosition);

        var back = f.Hud.settingWindows!.FindChild("BACK_btn")!.GetComponent<Graphic>()!.ScreenRect.Center;
        f.Host.Tap(back);
        Assert.False(f.Hud.getSettingEnable());
        Assert.Equal(BulletCameraPhase.Flight, f.BulletCam.Phase);
        f.Host.Step();
        Assert.NotEqual(held, f.BulletCam.BulletPosition);
    }

    [Fact]
    public void Leaving_the_level_in_the_middle_of_the_showing_leaves_the_next_one_running()
    {
        using var f = new LastShot(1);
        f.ShootAt(() => f.Head.Transform.Position);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);

        // The settings window's city map (or any scene load) takes the player away while the world stands still.
        f.Runtime.Scenes.LoadScene("level_2");
        f.Host.Step(2);
        Assert.Equal("level_2", f.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.Same(Camera.FindMain(f.Runtime), f.Seen); // the bullet's view went with its level
    }

    [Theory]
    [InlineData(false, true)]  // a scripted run, or a recorded one
    [InlineData(true, false)]  // a person who switched it off in the settings
    public void Without_the_bullet_camera_the_win_window_opens_as_before(bool personsGame, bool settingOn)
    {
        using var f = new LastShot(1, personsGame);
        PlayerSettings.Of(f.Runtime).BulletCamera = settingOn;
        f.ShootAt(() => f.Head.Transform.Position);

        Assert.True(f.Game.IsLevelWon);
        Assert.Equal(BulletCameraPhase.Idle, f.BulletCam.Phase);
        Assert.Same(Camera.FindMain(f.Runtime), f.Seen);
        // The last kill's own slow motion (half speed for a second of game time), then the window after its wait.
        Assert.Equal(GameControll.SlowMotionScale, f.Runtime.Clock.TimeScale);
        f.Host.RunUntil(() => f.WinWindowShown, f.WindowWaitFrames + 60, "the win window");
    }

    [Fact]
    public void A_shot_at_a_barrel_whose_blast_wins_shows_no_bullet_camera()
    {
        using var f = new LastShot(1);
        // A barrel beside the last mark, on the side the rifle sees clear to it.
        var eye = f.Sniper.Owner.Parent!.Transform.Position;
        var feet = f.Last.Transform.Position;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, feet - eye)) * 1.6f;
        var at = Sight.Blocker(f.Runtime, eye, feet + side + new Vector3(0, 0.45f, 0)) is null ? feet + side : feet - side;
        var barrel = f.Runtime.Instantiate("setpieces/barrel_explosiv", at, Quaternion.Identity, f.Runtime.Find(GameControll.LevelObjectsName));
        f.Host.Step();
        f.ShootAt(() => barrel.Transform.Position + new Vector3(0, 0.45f, 0));

        Assert.True(f.Game.IsLevelWon);
        Assert.Equal(0, f.Game.HeadShots);
        Assert.Equal(BulletCameraPhase.Idle, f.BulletCam.Phase);
        Assert.Same(Camera.FindMain(f.Runtime), f.Seen);
        f.Host.RunUntil(() => f.WinWindowShown, f.WindowWaitFrames + 60, "the win window");
    }
}
