/*
 * Plays bandits through their routes in a headless street and checks where they stand, which state
 * they report and how fast they move. A typical test builds a route, hands it to a bandit through
 * Walker, then steps the simulation until a condition holds within a time limit, or for a fixed
 * time when the point is that nothing more happens. The alarm comes from the controller's
 * AttamptEnemy, and attack settings are put on the bandit before that call. With frames of 0.02 s,
 * time checks need a frame or two of slack.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;

namespace Corvane.Game.Tests.Characters;

/// <summary>Relaxed and alarmed routes, the alarm's delays, pausing, and bandits getting out of cars.</summary>
public class BanditRouteTests
{
    /// <summary>
    /// Corners of a 4 m square whose fourth corner is the origin, where Walker puts the bandit. At
    /// 2 m/s each side takes 2 s, and the diagonal from B back to A (5.7 m) about 2.8 s; the time
    /// limits below rest on these figures.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 4), W = new(4, 0, 4), B = new(4, 0, 0);

    /// <summary>
    /// A walker at 2 m/s moves 0.04 m per frame, so he cannot step across this 0.35 m radius
    /// between two checks. It also means "near" comes true slightly before he has arrived.
    /// </summary>
    private static bool Near(BanditBase b, Vector3 p) => Vector3.Distance(b.Transform.Position, p) < 0.35f;

    /// <summary>
    /// The route must exist before the call, because the settings are applied inside the bandit's
    /// creation batch, ahead of his first frame. Attack settings are left to the caller.
    /// </summary>
    private static BanditBase Walker(BanditFixture f, SceneObject route, string template = "bandit_pistol") =>
        f.Bandit(template, Vector3.Zero, b =>
        {
            b.banditRelaxType = BanditBase.relaxType.walk;
            b.wayPointsRelax = route;
            b.speedRelax = 2f;
        });

    [Theory]
    [InlineData("w2.5")]
    [InlineData("w2,5")]
    public void A_looping_route_walks_to_each_point_waits_at_the_wait_point_and_starts_over(string waitName)
    {
        using var f = new BanditFixture();
        // The wait is read from the point's name: the dot and the comma spelling must both give
        // 2.5 s.
        var bandit = Walker(f, f.Route("relax", loop: true, ("A", A), (waitName, W), ("B", B)));

        f.RunUntil(() => Near(bandit, A), 5, "reach A");
        Assert.Equal(BanditBase.BanditState.walk, bandit.State);
        f.RunUntil(() => Near(bandit, W), 5, "reach the wait point");
        // The clock starts on entering the 0.35 m circle and stops on leaving it, so the span
        // holds the wait plus a little walking at both ends. That is why the range below has slack
        // above 2.5 s and none under it.
        float arrived = f.Time;
        f.RunUntil(() => bandit.State == BanditBase.BanditState.idle, 1, "stand at the wait point");
        f.RunUntil(() => !Near(bandit, W), 5, "leave the wait point");
        Assert.InRange(f.Time - arrived, 2.5f, 2.8f);
        Assert.Equal(BanditBase.BanditState.walk, bandit.State);
        f.RunUntil(() => Near(bandit, B), 5, "reach B");
        f.RunUntil(() => Near(bandit, A), 5, "back to A: the route loops");
    }

    [Fact]
    public void Bandits_walking_their_routes_and_turning_back_allocate_nothing_in_steady_frames()
    {
        using var f = new BanditFixture();
        var loop = f.Route("loop", loop: true, ("A", A), ("B", W), ("C", B));
        // Together the three walkers cover both ways a route can go on: the first turns back at
        // the "r" points at either end, the other two go round the loop.
        var turn = f.Route("turn", loop: false, ("r", new Vector3(-4, 0, 0)), ("m", new Vector3(-4, 0, 3)), ("r2", new Vector3(-1, 0, 3)));
        for (int i = 0; i < 3; i++) Walker(f, i == 0 ? turn : loop, i == 2 ? "bandit_tomson" : "bandit_pistol");
        // A second of walking first, so that set-up and first-use allocations fall outside the
        // measured windows.
        f.Host.RunFor(1f);

        Assert.Equal(0, Corvane.Engine.Hosting.AllocationProbe.Steady(() => f.Host.RunFor(4f)));
    }

    [Fact]
    public void A_bandit_removed_before_the_alarm_is_no_longer_alarmed()
    {
        using var f = new BanditFixture();
        var gone = Walker(f, f.Route("relax", loop: true, ("A", A), ("B", B)));
        var stays = f.Bandit("bandit_pistol", new Vector3(3, 0, 0));
        f.Host.Step(3);
        f.Runtime.Destroy(gone.Owner);
        // One frame passes so that the removal has taken effect before the alarm goes out.
        f.Host.Step(1);

        f.Controller.AttamptEnemy();
        f.Host.RunFor(1f);

        // The removed bandit's flag can still be read, and would be true had the alarm reached
        // him. The second bandit shows that the alarm did go out.
        Assert.False(gone.IsAttempt);
        Assert.True(stays.IsAttempt);
    }

    [Fact]
    public void A_route_ending_in_a_reverse_point_is_walked_back_and_a_non_looping_route_then_ends_at_its_first_point()
    {
        using var f = new BanditFixture();
        var bandit = Walker(f, f.Route("relax", loop: false, ("A", A), ("B", W), ("r", B)));

        // Three sides of the square, 12 m, take about 6 s of the 8 allowed.
        f.RunUntil(() => Near(bandit, B), 8, "reach the reverse point");
        f.RunUntil(() => Near(bandit, W), 5, "walk back to the middle");
        f.RunUntil(() => Near(bandit, A), 5, "walk back to the first point");
        // Had he set off again, 3 s at 2 m/s would have carried him far outside the 0.35 m radius,
        // so still being near A means the route is over.
        f.Host.RunFor(3f);
        Assert.True(Near(bandit, A));
        Assert.Equal(BanditBase.BanditState.idle, bandit.State);
    }

    [Fact]
    public void A_route_with_reverse_points_at_both_ends_is_walked_back_and_forth_for_good()
    {
        using var f = new BanditFixture();
        var bandit = Walker(f, f.Route("relax", loop: false, ("r", A), ("m", W), ("r2", B)));

        // The second lap proves that he turns at the near end as well, and that a reverse point
        // works more than once.
        for (int lap = 0; lap < 2; lap++)
        {
            f.RunUntil(() => Near(bandit, B), 8, $"lap {lap}: reach the far end");
            f.RunUntil(() => Near(bandit, A), 8, $"lap {lap}: back at the near end");
        }
    }

    [Theory]
    [InlineData("B")]
    [InlineData("w1")] // a last wait point: every time the wait ends, the bandit waits again
    [InlineData("A")]  // a one-point route
    public void A_non_looping_route_ends_with_the_bandit_standing_at_its_last_point(string last)
    {
        using var f = new BanditFixture();
        var points = last == "A" ? new[] { ("A", A) } : new[] { ("A", A), (last, B) };
        var end = points[^1].Item2;
        var bandit = Walker(f, f.Route("relax", loop: false, points));

        f.RunUntil(() => Near(bandit, end), 8, "reach the last point");
        // Long enough for the 1 s wait of "w1" to run out about three times, so a bandit who left
        // after any of them would be caught.
        f.Host.RunFor(3.5f);

        Assert.True(Near(bandit, end));
        Assert.Equal(BanditBase.BanditState.idle, bandit.State);
    }

    [Theory]
    [InlineData(BanditBase.attemptType.civil)]
    [InlineData(BanditBase.attemptType.target)]
    [InlineData(BanditBase.attemptType.boss)]
    public void A_bandit_that_only_shows_fear_finishes_the_leg_it_is_on_and_stands_there_without_shooting(BanditBase.attemptType kind)
    {
        using var f = new BanditFixture();
        var attack = f.Route("attack", loop: false, ("a", new Vector3(-6, 0, 0)));
        var bandit = Walker(f, f.Route("relax", loop: true, ("A", A), ("B", B)));
        bandit.banditAttemptType = kind;
        bandit.wayPointsAttempt = attack;
        // Ten frames take him about 0.4 m along the 4 m leg, so the alarm finds him between
        // points.
        f.Host.Step(10);
        Assert.False(Near(bandit, A));

        f.Controller.AttamptEnemy();
        Assert.True(bandit.IsAttempt);
        f.RunUntil(() => Near(bandit, A), 5, "finish the leg to A");
        // He would need under 3 s to reach B, so 4 s shows that he has stopped for good.
        f.Host.RunFor(4f);

        Assert.True(Near(bandit, A), "it neither walks on to B nor runs its attack route");
        // The state still says walk although he stands still, so the position check above is what
        // proves he has stopped.
        Assert.Equal(BanditBase.BanditState.walk, bandit.State);
        Assert.Empty(f.Shots);
    }

    [Fact]
    public void The_alarm_delay_keeps_the_bandit_walking_then_it_shows_fear_and_runs_with_a_new_face()
    {
        using var f = new BanditFixture(seed: 4);
        var attack = f.Route("attack", loop: false, ("a", new Vector3(-6, 0, 0)));
        var bandit = Walker(f, f.Route("relax", loop: true, ("A", A), ("B", B)));
        bandit.banditAttemptType = BanditBase.attemptType.run;
        bandit.wayPointsAttempt = attack;
        bandit.speedAttempy = 3f;
        bandit.waitTimerToRunBeforeAttempt = 2f;
        var face = bandit.Owner.FindChild("hips/spine/neck/head/face")!.GetComponent<MeshRenderer>()!;
        f.Host.Step(10);
        var calm = face.DrawMaterial!.MainTextureOffset;

        f.Controller.AttamptEnemy();
        float alarm = f.Time;
        // The face changes within the alarm call itself, before the delay has run and before any
        // frame is stepped. Either of the two alarmed faces is accepted.
        Assert.NotEqual(calm, face.DrawMaterial!.MainTextureOffset);
        Assert.Contains(face.DrawMaterial!.MainTextureOffset, new[] { SwichFace.AlarmedA, SwichFace.AlarmedB });
        // Stops 0.1 s short of the 2 s delay: he must still be relaxed and moving at speedRelax,
        // not at speedAttempy.
        f.Host.RunFor(1.9f);
        Assert.False(bandit.IsAttempt);
        Assert.Equal(BanditBase.BanditState.walk, bandit.State);
        Assert.Equal(2f, bandit.Owner.GetComponent<NavAgent>()!.Speed);

        f.RunUntil(() => bandit.IsAttempt, 0.3f, "alarmed after its delay");
        Assert.InRange(f.Time - alarm, 1.99f, 2.05f);
        Assert.Equal(BanditBase.BanditState.run, bandit.State);
        Assert.Equal(3f, bandit.Owner.GetComponent<NavAgent>()!.Speed);
        Assert.Equal(2f, bandit.waitTimerToRunBeforeAttempt); // the setting is as the document gave it
        f.RunUntil(() => Near(bandit, new Vector3(-6, 0, 0)), 5, "run to the attack point");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bandit_waiting_for_its_partner_stays_relaxed_until_the_partner_dies(bool partnerDeadAtAlarm)
    {
        using var f = new BanditFixture();
        var partner = f.Bandit("bandit_tomson", new Vector3(8, 0, 0));
        var bandit = Walker(f, f.Route("relax", loop: true, ("A", A), ("B", B)));
        bandit.deadHumanWait = partner.Owner;
        f.Host.Step(5);
        if (partnerDeadAtAlarm) partner.addDamageExplosuv(false);

        f.Controller.AttamptEnemy();
        f.Host.Step(1);
        // While the partner lives, the alarm must have no effect on the bandit, however long it
        // has been on; 3 s stand for that here.
        if (!partnerDeadAtAlarm)
        {
            f.Host.RunFor(3f);
            Assert.False(bandit.IsAttempt);
            Assert.Equal(BanditBase.BanditState.walk, bandit.State);
            partner.addDamageExplosuv(false);
        }
        // With the partner already dead at the alarm, this is read one frame after the alarm
        // rather than at the death. Either way it marks the moment from which nothing holds the
        // bandit back, and he may take up to about 0.4 s to react.
        float death = f.Time;
        f.RunUntil(() => bandit.IsAttempt, 0.45f, "alarmed once the partner is dead");
        Assert.InRange(f.Time - death, 0f, 0.42f);
        Assert.Equal(BanditBase.BanditState.shot, bandit.State); // an idleShot bandit stops and shoots
        Assert.Same(partner.Owner, bandit.deadHumanWait); // the setting is as the document gave it
    }

    [Theory]
    [InlineData("relaxed", 2f)]
    [InlineData("running", 3.5f)]
    [InlineData("stopped to shoot", 0f)]
    public void Pausing_freezes_the_bandit_and_resuming_restores_its_exact_speed(string doing, float speed)
    {
        using var f = new BanditFixture();
        var attack = f.Route("attack", loop: false, ("a", new Vector3(-20, 0, 0)));
        // Both routes end 20 m away, so he cannot arrive during this short test and a change of
        // speed can only come from the alarm, the stop or the pause.
        var bandit = Walker(f, f.Route("relax", loop: true, ("A", new Vector3(0, 0, 20))));
        bandit.banditAttemptType = BanditBase.attemptType.run;
        bandit.wayPointsAttempt = attack;
        bandit.speedAttempy = 3.5f;
        f.Host.Step(5);
        if (doing != "relaxed") f.Controller.AttamptEnemy();
        // Stopping sets the agent's speed to 0 before the pause. Resuming must bring back that 0,
        // not the running speed of 3.5.
        if (doing == "stopped to shoot") bandit.stopAndShot();
        f.Host.Step(5);
        var agent = bandit.Owner.GetComponent<NavAgent>()!;
        var animator = bandit.Owner.GetComponent<Animator>()!;

        f.Controller.pause = true;
        // The pause gets two frames to take hold before the position is noted; the next 20 must
        // not move him at all.
        f.Host.Step(2);
        var frozenAt = bandit.Transform.Position;
        f.Host.Step(20);
        Assert.Equal((0f, 0f), (agent.Speed, animator.Speed));
        Assert.Equal(frozenAt, bandit.Transform.Position);

        f.Controller.pause = false;
        f.Host.Step(1);
        Assert.Equal((speed, 1f), (agent.Speed, animator.Speed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bandit_getting_out_of_a_car_is_set_up_and_is_alarmed_at_once_only_if_the_level_already_is(bool alarmed)
    {
        using var f = new BanditFixture();
        // Disabled inside the creation batch, so he goes through his first frames, and possibly
        // the alarm, without being active.
        var bandit = f.Bandit("bandit_pistol", Vector3.Zero, b => b.Enabled = false);
        var weapon = bandit.effectShot!.Owner.Parent!;
        weapon.SetActive(false);
        f.Host.Step(3);
        if (alarmed) f.Controller.AttamptEnemy();

        // Enabled first, then startOnCar: the call is made on an active bandit, and the two frames
        // after it let the set-up finish.
        bandit.Enabled = true;
        bandit.startOnCar();
        f.Host.Step(2);

        Assert.True(weapon.ActiveSelf);
        Assert.Equal(alarmed, bandit.IsAttempt);
        Assert.Equal(alarmed ? BanditBase.BanditState.shot : BanditBase.BanditState.idle, bandit.State);
        if (alarmed) return;
        // No frame is stepped between the alarm and the check: once out of the car he must react
        // to the alarm directly, like a bandit who was there from the start.
        f.Controller.AttamptEnemy();
        Assert.True(bandit.IsAttempt);
    }
}
