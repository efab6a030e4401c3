using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>
/// What the player can see decides whether a level is fair: every bandit, where he stands and at every shooting
/// point of his alarm route, lies within the level's aiming limits and in plain sight of the hero's aiming
/// position: no wall, roof or scenery between them (cars, people, windows and loose props let a shot through or
/// break). And the fights get harder from level to level.
/// </summary>
public class FairPlayTests
{
    public static TheoryData<int> Numbers => ShippedLevelTests.Numbers;

    private static HeadlessHost Load(int level) => ShippedLevelTests.Load(level);

    /// <summary>Where the hero aims from: the operator rig (the camera's parent) at its aiming position.</summary>
    private static Transform Rig(GameRuntime rt) => Camera.FindMain(rt)!.Transform.Parent!;

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_bandit_and_shooting_point_is_in_sight_within_the_aiming_limits(int level)
    {
        using var host = Load(level);
        var rt = host.Runtime;
        var setting = GameSetting.gameSetting!;
        var eye = Rig(rt).Position;
        var problems = new List<string>();
        foreach (var bandit in rt.Find("Level_objects/enemy")!.GetComponentsInChildren<BanditBase>(includeInactive: false))
        {
            Check(bandit.Owner.Path, bandit.Transform.Position);
            if (bandit.banditAttemptType != BanditBase.attemptType.run || bandit.wayPointsAttempt is null) continue;
            foreach (var point in bandit.wayPointsAttempt.Children)
                if (WayPointManager.IsPoint(point.Name, 's')) Check(point.Path, point.Transform.Position);
        }
        Assert.True(problems.Count == 0, $"level_{level}:\n" + string.Join("\n", problems));

        void Check(string what, Vector3 feet)
        {
            var points = Sight.TargetPoints(eye, feet, feet + new Vector3(0, 1.65f, 0));
            // The limits hold in the frame of what the rig hangs on (the hero's car in a drive level).
            var d = Sight.InFrameOf(Rig(rt).Parent, points[1] - eye);
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float pitch = -MathF.Asin(d.Y / d.Length()) * 180f / MathF.PI;
            if (yaw < setting.limitLEFT || yaw > setting.limitRIGHT || pitch < setting.limitTOP || pitch > setting.limitDOWN)
                problems.Add($"{what}: yaw {yaw:0.#}, pitch {pitch:0.#} outside the limits");
            // In sight when the head, the chest or a shoulder can be hit: a lamp post may hide one, not a whole man.
            if (Array.TrueForAll(points, p => Sight.Blocker(rt, eye, p) is not null))
                problems.Add($"{what}: hidden behind {Sight.Blocker(rt, eye, points[1])}");
        }
    }

    [Fact]
    public void Bandits_shoot_faster_from_level_to_level_within_each_kind()
    {
        // The average pause between a level's bandits' shots shrinks (or holds) as the levels of a kind go on.
        var pauses = new Dictionary<string, List<(int Level, float Wait)>>();
        foreach (var row in ShippedLevelTests.Plan)
        {
            int level = (int)row[0];
            using var host = Load(level);
            var bandits = host.Runtime.Find("Level_objects/enemy")!.GetComponentsInChildren<BanditBase>(includeInactive: false);
            float wait = bandits.Sum(b => b.shotWait) / bandits.Count;
            var kind = (string)row[1];
            if (!pauses.TryGetValue(kind, out var list)) pauses[kind] = list = new();
            list.Add((level, wait));
        }
        foreach (var (kind, levels) in pauses)
            for (int i = 1; i < levels.Count; i++)
                Assert.True(levels[i].Wait <= levels[i - 1].Wait,
                    $"{kind} level {levels[i].Level} (bandits wait {levels[i].Wait:0.00} s between shots) is gentler than level {levels[i - 1].Level} ({levels[i - 1].Wait:0.00} s)");
    }
}
