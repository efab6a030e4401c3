using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Level;

/// <summary>
/// What the player can see decides whether a level is fair: every bandit, where he stands and at every shooting
/// point of his alarm route, lies within the level's aiming limits and in plain sight of the hero's aiming
/// position: no wall, roof or scenery between them (cars, people, windows and loose props let a shot through or
/// break). And the fights get harder from level to level.
/// </summary>
public class FairPlayTests
{
    /// <summary>The levels where nothing drives: the hero and the bandits' places stand still until the alarm.</summary>
    public static TheoryData<int> StillLevels
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (var row in ShippedLevelTests.Plan)
                if (!CarLevels.Contains((int)row[0])) data.Add((int)row[0]);
            return data;
        }
    }

    /// <summary>The levels with cars on the move: the drive levels (the hero rides) and the traffic levels.</summary>
    public static TheoryData<int> CarLevels => new() { 7, 8, 11, 12, 15 };

    /// <summary>Seconds of play sampled along the way, and the sampling step.</summary>
    private const float SampleSeconds = 100f, SampleStep = 0.25f;

    /// <summary>Seconds an enemy must be in sight within the limits: time to aim and land the hits a rider takes; the
    /// congressman's motorcade gives the sniper half a minute.</summary>
    private const float MinSecondsInSight = 8f, MinSecondsCongressmanInSight = 30f;

    private static HeadlessHost Load(int level) => ShippedLevelTests.Load(level);

    /// <summary>Where the hero aims from: the operator rig (the camera's parent) at its aiming position.</summary>
    private static Transform Rig(GameRuntime rt) => Camera.FindMain(rt)!.Transform.Parent!;

    [Theory]
    [MemberData(nameof(StillLevels))]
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
            if (Problem(rt, eye, Sight.TargetPoints(eye, feet, feet + new Vector3(0, 1.65f, 0))) is { } problem) problems.Add($"{what}: {problem}");
        }
    }

    /// <summary>Why a person at <paramref name="points"/> (head, chest, shoulders) cannot be shot from <paramref name="eye"/>, or null.</summary>
    private static string? Problem(GameRuntime rt, Vector3 eye, Vector3[] points)
    {
        var setting = GameSetting.gameSetting!;
        // The limits hold in the frame of what the rig hangs on (the hero's car in a drive level).
        var d = Sight.InFrameOf(Rig(rt).Parent, points[1] - eye);
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(d.Y / d.Length()) * 180f / MathF.PI;
        if (yaw < setting.limitLEFT || yaw > setting.limitRIGHT || pitch < setting.limitTOP || pitch > setting.limitDOWN)
            return $"yaw {yaw:0.#}, pitch {pitch:0.#} outside the limits";
        // In sight when the head, the chest or a shoulder can be hit: a lamp post may hide one, not a whole man.
        if (Array.TrueForAll(points, p => Sight.Blocker(rt, eye, p) is not null)) return $"hidden behind {Sight.Blocker(rt, eye, points[1])}";
        return null;
    }

    [Theory]
    [MemberData(nameof(CarLevels))]
    public void Every_enemy_is_in_sight_within_the_limits_long_enough_along_the_way(int level)
    {
        // Sampled along the hero's ride and the cars' drives, unalarmed, as a player who holds his fire sees them:
        // each counted enemy must be shootable for a while, and still be when every car has come to its last stop.
        using var host = Load(level);
        var rt = host.Runtime;
        var enemies = new List<Behaviour>();
        var root = rt.Find("Level_objects/enemy")!;
        enemies.AddRange(root.GetComponentsInChildren<BanditBase>(includeInactive: false));
        enemies.AddRange(root.GetComponentsInChildren<CivilBase>(includeInactive: false).Where(c => c.isCongressman));
        var seen = new float[enemies.Count];
        var last = new string?[enemies.Count];
        int frames = (int)MathF.Round(SampleStep / host.FrameStep);
        for (float t = 0f; t < SampleSeconds; t += SampleStep)
        {
            host.Step(frames);
            var eye = Rig(rt).Position;
            for (int i = 0; i < enemies.Count; i++)
            {
                var points = Sight.PersonPoints(eye, enemies[i].Owner);
                last[i] = Problem(rt, eye, points);
                // A seated rider must be open to a bullet at his head or his chest, not only in view.
                if (last[i] is null && enemies[i].Owner.GetComponent<BanditCar>() is { Enabled: true }
                    && Sight.StopperBefore(rt, eye, points[0], enemies[i].Owner) is { } stopper
                    && Sight.StopperBefore(rt, eye, points[1], enemies[i].Owner) is not null)
                    last[i] = $"seated behind {stopper}";
                if (last[i] is null) seen[i] += SampleStep;
            }
        }
        var problems = new List<string>();
        for (int i = 0; i < enemies.Count; i++)
        {
            float needed = enemies[i] is CivilBase ? MinSecondsCongressmanInSight : MinSecondsInSight;
            if (seen[i] < needed) problems.Add($"{enemies[i].Owner.Path}: in sight for {seen[i]:0.##} s of {SampleSeconds} s, needs {needed} s");
            if (last[i] is { } why) problems.Add($"{enemies[i].Owner.Path}: out of reach at the end: {why}");
        }
        Assert.True(problems.Count == 0, $"level_{level}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Bandits_shoot_faster_from_level_to_level_within_each_kind()
    {
        // On foot, the average pause between a level's bandits' shots shrinks (or holds) as the levels of a kind go
        // on. Riders fire at the pace of their cars' seat clips, so a drive level is harder by its cars: the seconds of
        // the hero's ride per enemy car shrink (or hold).
        var pauses = new Dictionary<string, List<(int Level, float Pause)>>();
        foreach (var row in ShippedLevelTests.Plan)
        {
            int level = (int)row[0];
            var kind = (string)row[1];
            using var host = Load(level);
            var enemies = host.Runtime.Find("Level_objects/enemy")!;
            float pause;
            if (kind == "drive")
            {
                var hero = GameControll.gameControll!.CarHero!;
                float ride = hero.Way!.Length / hero.speed + hero.waitStart;
                pause = ride / enemies.GetComponentsInChildren<EnemyConteinerRace>(includeInactive: false).Count;
            }
            else
            {
                var bandits = enemies.GetComponentsInChildren<BanditBase>(includeInactive: false);
                pause = bandits.Sum(b => b.shotWait) / bandits.Count;
            }
            if (!pauses.TryGetValue(kind, out var list)) pauses[kind] = list = new();
            list.Add((level, pause));
        }
        foreach (var (kind, levels) in pauses)
            for (int i = 1; i < levels.Count; i++)
                Assert.True(levels[i].Pause <= levels[i - 1].Pause,
                    $"{kind} level {levels[i].Level} ({levels[i].Pause:0.00} s {(kind == "drive" ? "of the ride per enemy car" : "between a bandit's shots")}) is gentler than level {levels[i - 1].Level} ({levels[i - 1].Pause:0.00} s)");
    }
}
