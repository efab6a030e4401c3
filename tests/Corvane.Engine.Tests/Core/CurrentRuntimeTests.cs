/*
 * Checks which game GameRuntime.Current names while hosts are made, stepped and disposed on one
 * thread, in a task and on a second thread.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class CurrentRuntimeTests
{
    [Fact]
    public async Task The_current_game_is_the_one_last_made_or_stepped_here_and_a_task_it_starts_sees_it()
    {
        using var first = new HeadlessHost();
        Assert.Same(first.Runtime, GameRuntime.Current);
        using var second = new HeadlessHost();
        Assert.Same(second.Runtime, GameRuntime.Current);

        // The second host was made last, so only this step can make the first one current again.
        first.Step();
        Assert.Same(first.Runtime, GameRuntime.Current);
        // A worker the game starts (background loading) reaches the same game.
        Assert.Same(first.Runtime, await Task.Run(() => GameRuntime.Current));

        // The second host is still alive here, yet Current becomes null instead of falling back to
        // it.
        first.Runtime.Dispose();
        Assert.Null(GameRuntime.Current);
    }

    [Fact]
    public void A_game_made_on_another_thread_does_not_become_this_threads_game()
    {
        using var here = new HeadlessHost();
        GameRuntime? seenThere = null;
        var other = new Thread(() =>
        {
            using var there = new HeadlessHost();
            there.Step();
            seenThere = GameRuntime.Current;
        });
        other.Start();
        // Waits until the other thread has written seenThere and disposed its own host.
        other.Join();

        Assert.NotNull(seenThere);
        Assert.NotSame(here.Runtime, seenThere);
        Assert.Same(here.Runtime, GameRuntime.Current);
    }
}
