/*
 * Compares runs of separate headless hosts to show that a loaded scene does not depend on what was
 * played before it. Shell builds the template that gets pooled, Host enables pooling and registers
 * the scenes "fight" and "pile" under their names, and Poses turns the outcome into text for an
 * exact comparison. The hosts in one test share the template, while each runtime counts its own
 * kept copies. The last test leaves scenes aside and checks that a clock's saved state is
 * complete.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.PhysicsTests;

/// <summary>A scene loaded after others starts from what a new game gives it: the physics world and the pools of the
/// scenes before leave nothing that sways how it plays, and the clock can be put where another game's stood.</summary>
public sealed class SceneLoadRenewTests
{
    private static SceneObject Shell()
    {
        var template = SceneObject.CreateTemplate("shell");
        template.AddComponent<RigidBody>().Mass = 2f;
        template.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.6f);
        return template;
    }

    // "fight": shells thrown and gone, as a level's fight leaves spare bodies and kept copies. "pile": boxes dropped on
    // each other and shells, pooled, thrown into them.
    private static HeadlessHost Host(SceneObject shell)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var runtime = host.Runtime;
        // Room for 8 covers the six shells of "fight" and the four of "pile".
        runtime.Pools.Enable(shell, capacity: 8);
        runtime.Scenes.Source = new CodeSceneSource()
            .Add("fight", (_, rt) =>
            {
                Ground(rt);
                // The shells go one after another, from 0.2 to 0.45 seconds, all within the 90
                // frames (1.5 seconds) that the test plays.
                for (int i = 0; i < 6; i++) rt.Destroy(rt.Instantiate(shell, new Vector3(i, 3, 0), Quaternion.Identity), 0.2f + 0.05f * i);
            })
            .Add("pile", (_, rt) =>
            {
                Ground(rt);
                for (int i = 0; i < 5; i++)
                {
                    var box = rt.CreateObject("box" + i);
                    // Each box is set slightly to the side of the one below, so the pile is
                    // unsteady and a small difference in solving shows in the final poses.
                    box.Transform.Position = new Vector3(0.13f * i, 0.6f + 1.05f * i, 0.07f * i);
                    box.AddComponent<BoxCollider>().Size = Vector3.One;
                    box.AddComponent<RigidBody>().Mass = 1f;
                }
                // 9 N·s on a 2 kg shell gives 4.5 units per second towards the pile, with a
                // different sideways push for each shell.
                for (int i = 0; i < 4; i++)
                    rt.Instantiate(shell, new Vector3(-3, 1 + i, 0), Quaternion.Identity).GetComponent<RigidBody>()!.AddImpulse(new Vector3(9, 1, 0.5f * i));
            });
        return host;
    }

    private static void Ground(GameRuntime rt)
    {
        var ground = rt.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
    }

    /// <summary>
    /// The R format writes a float so that it reads back unchanged, so equal text means equal
    /// positions and not just rounded ones.
    /// </summary>
    private static string Poses(GameRuntime runtime) => string.Join("\n", runtime.Scenes.ActiveScene.Roots
        .Select(o => $"{o.Name} {o.Transform.Position.X:R} {o.Transform.Position.Y:R} {o.Transform.Position.Z:R} {o.Transform.Rotation}"));

    [Fact]
    public void A_scene_after_a_fight_plays_as_in_a_new_game()
    {
        var shell = Shell();
        using var fresh = Host(shell);
        fresh.Runtime.Scenes.LoadScene("pile");
        fresh.Step(240);

        using var after = Host(shell);
        after.Runtime.Scenes.LoadScene("fight");
        after.Step(90);
        // Without kept copies the second load would reuse nothing, and the comparison would prove
        // little.
        Assert.True(after.Runtime.Pools.KeptCount(shell) > 0, "the fight left copies to reuse");
        ClockState clock = default;
        // The clock is read while the scene is being built, to show that it still stands at 90 /
        // 60 = 1.5 seconds then.
        after.Runtime.Scenes.SceneBuilding += _ => clock = after.Runtime.Clock.State;
        after.Runtime.Scenes.LoadScene("pile");
        after.Step(240);

        Assert.Equal(0, after.Runtime.Pools.KeptCount(shell) - fresh.Runtime.Pools.KeptCount(shell));
        Assert.Equal(Poses(fresh.Runtime), Poses(after.Runtime));
        Assert.Equal(90 * (1.0 / 60), clock.Time, 4);
    }

    [Fact]
    public void A_world_with_a_body_kept_across_the_load_goes_on_with_it()
    {
        var shell = Shell();
        using var host = Host(shell);
        var runtime = host.Runtime;
        runtime.Scenes.LoadScene("pile");
        var kept = runtime.CreateObject("kept crate");
        // Well away from the shells, so only gravity and the new ground decide where the crate
        // ends.
        kept.Transform.Position = new Vector3(20, 3, 20);
        kept.AddComponent<BoxCollider>().Size = Vector3.One;
        kept.AddComponent<RigidBody>().Mass = 1f;
        runtime.Scenes.KeepAcrossLoads(kept);
        host.Step();

        runtime.Scenes.LoadScene("fight");
        host.Step(120);

        // The world still holds a body in use, so it refuses to start afresh and answers false.
        Assert.False(PhysicsWorld.Of(runtime).Renew());
        Assert.InRange(kept.Transform.Position.Y, 0.45f, 0.55f); // fell onto the new scene's ground
    }

    [Fact]
    public void A_clock_restored_from_another_steps_on_as_that_one_does()
    {
        using var a = new HeadlessHost(new HeadlessOptions { FrameStep = 0.013f });
        // 77 frames of 0.013 seconds bring this clock to about 1.001 seconds, with a frame length
        // unlike that of the tick below.
        a.Step(77);
        using var b = new HeadlessHost();
        b.Runtime.Clock.Restore(a.Runtime.Clock.State);
        a.Runtime.Tick(1f / 60f);
        b.Runtime.Tick(1f / 60f);
        Assert.Equal(a.Runtime.Clock.State, b.Runtime.Clock.State);
        // Equal interpolation shows that the time left over between physics steps is restored as
        // well.
        Assert.Equal(a.Runtime.Clock.PhysicsInterpolation, b.Runtime.Clock.PhysicsInterpolation);
    }
}
