using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Characters;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>What the scripted player takes as a part of a man it can shoot: one that shows clearly, not one whose line
/// only just passes a post (the burst would go into the post at the smallest error of aim).</summary>
public class PlayerViewTests
{
    // A post between the eye and the bandit's body, its near edge this far beside the line to the body; null: no post.
    [Theory]
    [InlineData(null, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.02f, false)]
    public void The_body_counts_as_seen_only_with_room_around_its_line(float? edge, bool bodyTaken)
    {
        using var level = AutoplayFixture.Gun(1);
        var rt = level.Runtime;
        var view = new PlayerView();
        view.Look(rt);
        var bandit = rt.Find("Level_objects/enemy/bandit_riffle_0")!;
        // The eye aims at the middle of the body's box, not at the bone at its lower end.
        var spine = bandit.FindChild("hips/spine")!;
        var body = spine.Transform.TransformPoint(spine.GetComponent<BoxCollider>()!.Center);
        var eye = view.Camera!.Transform.Position;
        var line = body - eye;
        if (edge is float gap)
        {
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, line));
            var at = eye + line * 0.8f + across * (0.1f + gap);
            var post = rt.CreateObject("post");
            post.Transform.Position = new Vector3(at.X, 2f, at.Z);
            post.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(line.X, line.Z), 0f, 0f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4f, 0.2f);
        }
        var bodyOnScreen = view.Camera.WorldToScreenPoint(body);
        var aim = new Vector2(bodyOnScreen.X, bodyOnScreen.Y);

        Assert.True(view.NearestTarget(rt, aim, head: false, inSight: true, out var target, out var who));
        // Beside a post he still shows: another part of him is taken, not another man.
        Assert.Same(bandit.GetComponent<BanditBase>(), who);
        Assert.Equal(bodyTaken, Vector2.Distance(target, aim) < 0.5f);
    }
}
