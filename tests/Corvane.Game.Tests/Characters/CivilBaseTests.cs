/*
 * Runs civilians through relaxing, the alarm, pausing, shots and blasts, and checks the state they
 * report along with their position, animator, agent and bodies. PropsFixture supplies the host,
 * the routes, the game controller and the shooting; Crowd adds a civilian with one looped walking
 * route and one open escape route. Tests set the civilian up in a callback, advance time with Run
 * or RunUntil, and raise the alarm through the controller. The congressman tests expect one death
 * however often he is hit, while the ordinary civilian must come through unhurt.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Tests.Props;
using static Corvane.Game.Characters.CivilBase;

namespace Corvane.Game.Tests.Characters;

public class CivilBaseTests
{
    private static readonly Vector3 Start = new(0, 0, 0);

    /// <summary>
    /// Both routes are assigned whatever the two types are, so a stander has a walking route too
    /// and has to ignore it. The caller must dispose of the returned fixture.
    /// </summary>
    private static (PropsFixture F, CivilBase Civil) Crowd(CivilRelaxType relax, CivilAttemptType flee, string template = "civil_man")
    {
        var f = new PropsFixture();
        // Together with the start at the origin these points are the corners of a square with
        // sides of 4.
        var walk = f.Route("walk", loop: true, ("a", new Vector3(4, 0, 0)), ("b", new Vector3(4, 0, 4)), ("c", new Vector3(0, 0, 4)));
        var away = f.Route("away", loop: false, ("x", new Vector3(-3, 0, 0)), ("y", new Vector3(-6, 0, -3)));
        var civil = f.Civilian(template, Start, c =>
        {
            c.civilType = relax;
            c.civilAttemptType = flee;
            c.wayPointsRelax = walk;
            c.wayPointsAttempt = away;
        });
        return (f, civil);
    }

    [Theory]
    // relaxed, alarmed: a walker walks and a stander stands; at the alarm a runner flees to the end of its route
    // and cowers there, the others cower where they are.
    [InlineData(CivilRelaxType.civil_walk, CivilAttemptType.run)]
    [InlineData(CivilRelaxType.civil_walk, CivilAttemptType.idle)]
    [InlineData(CivilRelaxType.civil_idle, CivilAttemptType.run)]
    [InlineData(CivilRelaxType.civil_idle, CivilAttemptType.idle)]
    public void A_civilian_walks_or_stands_then_flees_or_cowers_at_the_alarm(CivilRelaxType relax, CivilAttemptType flee)
    {
        var (f, civil) = Crowd(relax, flee);
        // A deconstructed tuple element cannot be declared with using, so the fixture is bound a
        // second time to have it disposed of when the test ends.
        using var _ = f;
        f.Run(2f);
        bool walker = relax == CivilRelaxType.civil_walk;
        Assert.Equal(walker ? CivelState.walk : CivelState.idle, civil.State);
        // Comparing against the flag tests both ways: a walker must be more than 1.5 from the
        // start after two seconds, and a stander must not be.
        Assert.Equal(walker, Vector3.Distance(Start, civil.Transform.Position) > 1.5f);

        // No frame is stepped between the alarm and the next assertions, so the civilian has to
        // change state within this call.
        f.Controller.AttamptEnemy();
        Assert.True(civil.IsAttempt);
        if (flee == CivilAttemptType.run)
        {
            Assert.Equal(CivelState.run, civil.State);
            f.RunUntil(() => civil.State == CivelState.fear, 10f, "the runner reaches the end of its route");
            // This is the last point of the escape route. Stopping at the first one, (-3, 0, 0),
            // would leave him over 4 units away and fail.
            Assert.True(Vector3.Distance(new Vector3(-6, 0, -3), civil.Transform.Position) < 0.5f);
        }
        else
        {
            Assert.Equal(CivelState.fear, civil.State);
        }
        var cowering = civil.Transform.Position;
        f.Run(1.5f);
        Assert.Equal(CivelState.fear, civil.State);
        Assert.True(Vector3.Distance(cowering, civil.Transform.Position) < 0.05f, "a cowering civilian stays put");
        // Either sign is enough: the trigger may still be waiting to be consumed, or the animator
        // may already have entered the fear state.
        Assert.True(civil.Owner.GetComponent<Animator>()!.IsTriggerSet("fear") || civil.Owner.GetComponent<Animator>()!.GetCurrentState().IsName("fear"));
        Assert.False(civil.IsDead);
    }

    [Fact]
    public void A_walker_waits_at_a_wait_point_and_goes_on()
    {
        using var f = new PropsFixture();
        // The first point's name carries the wait: "w1,5" is expected to hold the walker for 1.5
        // seconds. The point named "end" stops her for good because the route does not loop.
        var walk = f.Route("walk", loop: false, ("w1,5", new Vector3(2, 0, 0)), ("end", new Vector3(2, 0, 3)));
        var civil = f.Civilian("civil_woman", Start, c => { c.civilType = CivilRelaxType.civil_walk; c.wayPointsRelax = walk; });
        f.Host.Step();
        Assert.Equal(CivelState.walk, civil.State);
        f.RunUntil(() => civil.State == CivelState.idle, 5f, "the walker reaches the wait point");
        float arrived = f.Time;
        f.RunUntil(() => civil.State == CivelState.walk, 5f, "the wait ends");
        // The state is only looked at between frames, so the measured wait may be off by a few
        // frames from 1.5; the range leaves room for that.
        Assert.InRange(f.Time - arrived, 1.45f, 1.6f);
        f.RunUntil(() => Vector3.Distance(new Vector3(2, 0, 3), civil.Transform.Position) < 0.35f && civil.State == CivelState.idle, 8f,
            "the walker stands at the end of a route that does not loop");
    }

    [Fact]
    public void Pausing_freezes_a_walker_and_the_resume_gives_back_its_speed()
    {
        var (f, civil) = Crowd(CivilRelaxType.civil_walk, CivilAttemptType.idle);
        using var _ = f;
        var agent = civil.Owner.GetComponent<NavAgent>()!;
        var animator = civil.Owner.GetComponent<Animator>()!;
        f.Run(0.5f);
        f.Controller.pause = true;
        // One frame passes before the position is noted, which gives the civilian a chance to
        // notice the pause. From then on the position must match exactly, with no tolerance.
        f.Host.Step();
        var frozen = civil.Transform.Position;
        f.Run(1f);
        Assert.Equal(frozen, civil.Transform.Position);
        Assert.Equal(0f, animator.Speed);

        f.Controller.pause = false;
        f.Run(0.5f);
        // The agent's speed is compared with the civilian's own speedRelax, so changing that
        // setting does not break the test.
        Assert.Equal(civil.speedRelax, agent.Speed);
        Assert.Equal(1f, animator.Speed);
        Assert.True(Vector3.Distance(frozen, civil.Transform.Position) > 0.3f, "the walk goes on");
    }

    [Fact]
    public void A_streamer_shows_its_placard_and_throws_it_down_once_at_the_alarm()
    {
        var (f, civil) = Crowd(CivilRelaxType.civil_idle, CivilAttemptType.idle, "streamer_man");
        using var _ = f;
        f.Host.Step();
        var placard = civil.plakat!;
        Assert.True(placard.ActiveInHierarchy);
        Assert.Equal("forearm_R", placard.Parent!.Name);

        f.Controller.AttamptEnemy();
        // Once thrown, the placard hangs beside the civilian under the same parent instead of
        // under his forearm, and its body is left to physics.
        Assert.Same(civil.Owner.Parent, placard.Parent);
        Assert.False(placard.GetComponent<RigidBody>()!.IsKinematic);
        f.RunUntil(() => placard.Transform.Position.Y < 0.6f, 5f, "the placard falls to the street");
        f.Run(2f);
        // The two seconds after the fall let the placard settle; noted earlier, its own rolling
        // could be mistaken for a second throw.
        var lying = placard.Transform.Position;

        f.Controller.AttamptEnemy(); // a second alarm reaches nobody who has reacted already
        f.Run(0.5f);
        Assert.True(Vector3.Distance(lying, placard.Transform.Position) < 0.05f, "the placard is not thrown again");
    }

    [Fact]
    public void A_civilian_whose_first_animator_layer_is_not_the_streamers_never_shows_the_placard()
    {
        using var f = new PropsFixture();
        // The graph is swapped in the setup callback, so the streamer's body and placard stay
        // while the animator has the ordinary civilian's layers.
        var civil = f.Civilian("streamer_woman", Start, c =>
            c.Owner.GetComponent<Animator>()!.graph = c.Runtime.Resources.Load<AnimatorGraph>("animators/civil", "test"));
        f.Host.Step();
        f.Controller.AttamptEnemy();
        f.Run(0.5f);
        Assert.False(civil.plakat!.ActiveSelf);
        Assert.Equal("forearm_R", civil.plakat.Parent!.Name);
    }

    [Theory]
    // the part hit, whether it pays the headshot bonus, where the camera fires from (relative to the part)
    [InlineData("hips/spine", 0, 0f, 0f, 8f)]
    [InlineData("hips/leg_L", 0, 0f, 0f, 8f)]
    [InlineData("hips/spine/neck/head", 1, 0f, 0f, 8f)]
    [InlineData("hips/spine/neck/head/hat", 1, 0f, 4f, 4f)]
    public void Any_accepted_hit_kills_the_congressman_once(string part, int headShots, float fromX, float fromY, float fromZ)
    {
        using var f = new PropsFixture();
        var congressman = f.Civilian("congressman", new Vector3(0, 0, 5));
        int deaths = 0;
        congressman.OnDeadEvent += () => deaths++;
        f.Host.Step(2);
        var target = congressman.Owner.FindChild(part)!;

        // The offset is added to the centre of the part's collider. Three rows fire from 8 units
        // along +Z; the hat is shot from 4 up and 4 out, at 45 degrees from above.
        f.ShootAt(target, PropsFixture.ColliderCentre(target) + new Vector3(fromX, fromY, fromZ));
        f.Run(0.5f);
        // The spine's centre is worked out again because the body has had half a second to fall.
        // This second hit must leave the death count at 1.
        f.ShootAt(congressman.Owner.FindChild("hips/spine")!, PropsFixture.ColliderCentre(congressman.Owner.FindChild("hips/spine")!) + new Vector3(0, 0, 8));

        Assert.True(congressman.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(headShots, f.Controller.HeadShots);
        Assert.Equal((1, 1), f.Controller.FirstSlot);
        Assert.False(congressman.Owner.FindChild("hips/spine")!.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(congressman.Owner.GetComponent<NavAgent>()!.Enabled);
        Assert.Equal(SceneObject.Untagged, congressman.hatToThrow!.Tag);
        Assert.Equal(SwichFace.Dead, congressman.Owner.FindChild("hips/spine/neck/head/face")!.GetComponent<MeshRenderer>()!.DrawMaterial!.MainTextureOffset);
    }

    [Fact]
    public void A_blast_kills_the_congressman_and_reports_it_once()
    {
        using var f = new PropsFixture();
        var congressman = f.Civilian("congressman", new Vector3(0, 0, 5));
        int deaths = 0;
        congressman.OnDeadEvent += () => deaths++;
        f.Host.Step(2);
        congressman.addDamageExplosuv(false);
        // Called again with no frame between, so the first call must already have marked him dead
        // for the event to be raised once.
        congressman.addDamageExplosuv(false);
        Assert.True(congressman.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(0, f.Controller.HeadShots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ordinary_civilian_is_left_unhurt_by_a_shot_and_by_a_blast(bool blast)
    {
        using var f = new PropsFixture();
        var civil = f.Civilian("civil_man", new Vector3(0, 0, 5));
        // The barrel stands 1.5 units to his side in both cases, and only the blast case shoots at
        // it.
        var barrel = f.Place("setpieces/barrel_explosiv", new Vector3(1.5f, 0, 5));
        int deaths = 0;
        civil.OnDeadEvent += () => deaths++;
        f.Run(0.5f);
        var standing = civil.Transform.Position;
        var spine = civil.Owner.FindChild("hips/spine")!;
        var spineAt = spine.Transform.Position;

        if (blast) f.ShootAt(barrel, PropsFixture.ColliderCentre(barrel) + new Vector3(0, 0, 8));
        else f.ShootAt(spine, PropsFixture.ColliderCentre(spine) + new Vector3(0, 0, 8));
        f.Run(1f);

        // This guards the test itself: in the blast case the barrel must really have exploded, and
        // in the other it must not have.
        Assert.Equal(blast, barrel.GetComponent<Corvane.Game.Props.Barrel_explosiv>()!.HasGoneOff);
        Assert.False(civil.IsDead);
        Assert.Equal(0, deaths);
        Assert.Equal(standing, civil.Transform.Position);
        Assert.True(Vector3.Distance(spineAt, spine.Transform.Position) < 0.1f, "the body is not thrown");
        // The hat is the one body allowed to be loose. The path is passed as the message, so a
        // failure names the part.
        Assert.All(civil.Owner.GetComponentsInChildren<RigidBody>(), b => Assert.True(b.IsKinematic || b.Owner == civil.hatToThrow, b.Owner.Path));
        Assert.True(civil.Owner.GetComponent<NavAgent>()!.Enabled);
        Assert.Equal(0, f.Controller.HeadShots);
    }
}
