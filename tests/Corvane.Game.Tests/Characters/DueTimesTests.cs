/*
 * Checks DueTimes as a first-in, first-out queue of limited size, where a successful TakeDue
 * removes one moment.
 */
using Corvane.Game.Characters;

namespace Corvane.Game.Tests.Characters;

public class DueTimesTests
{
    [Fact]
    public void Moments_fall_due_in_order_not_before_their_time_and_a_full_queue_takes_no_more()
    {
        var due = new DueTimes(2);
        Assert.False(due.TakeDue(100));
        Assert.True(due.Add(1.0));
        Assert.True(due.Add(1.5));
        Assert.False(due.Add(2.0));

        Assert.False(due.TakeDue(0.99));
        Assert.True(due.TakeDue(1.0));
        Assert.False(due.TakeDue(1.2));
        // Room again, and the queue wraps round its end.
        Assert.True(due.Add(3.0));
        // 1.5 and 3.0 are both overdue at 5.0, yet each call takes only one.
        Assert.True(due.TakeDue(5.0));
        Assert.True(due.TakeDue(5.0));
        Assert.False(due.TakeDue(5.0));
        Assert.Equal(0, due.Count);
    }
}
