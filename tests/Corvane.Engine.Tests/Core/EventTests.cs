/*
 * Pins the order of calls, removal and changes made during a raise for C# events. Handlers append
 * to a shared calls list, whose contents show who ran and in what order. The results rest on
 * delegates being immutable: adding or removing a handler stores a new list in the event, while a
 * raise in progress keeps to the one it started with.
 */
namespace Corvane.Engine.Tests.Core;

/// <summary>
/// The game's death and alarm events are plain C# events of parameterless delegates; these tests pin
/// the semantics the game relies on, as a game component would use them.
/// </summary>
public class EventTests
{
    private delegate void onAlarm();

    private sealed class Alarm
    {
        public event onAlarm? OnAlarmEvent;
        /// <summary>
        /// An event without handlers is null, so the conditional call makes raising it do nothing.
        /// </summary>
        public void Raise() => OnAlarmEvent?.Invoke();
    }

    private sealed class Listener(Alarm alarm, List<string> calls, string name)
    {
        public void Subscribe() => alarm.OnAlarmEvent += Heard;
        public void Unsubscribe() => alarm.OnAlarmEvent -= Heard;

        public void Heard()
        {
            calls.Add(name);
            alarm.OnAlarmEvent -= Heard; // each listener reacts once
        }
    }

    [Fact]
    public void Handlers_run_in_order_and_may_remove_themselves_while_the_event_is_raised()
    {
        var alarm = new Alarm();
        var calls = new List<string>();
        new Listener(alarm, calls, "a").Subscribe();
        new Listener(alarm, calls, "b").Subscribe();
        new Listener(alarm, calls, "c").Subscribe();

        alarm.Raise();
        // All three handlers removed themselves during the first raise, so this one must add
        // nothing to calls.
        alarm.Raise();

        Assert.Equal(new[] { "a", "b", "c" }, calls);
    }

    [Fact]
    public void Removing_takes_out_the_last_equal_registration()
    {
        var alarm = new Alarm();
        var calls = new List<string>();
        onAlarm countA = () => calls.Add("a");
        onAlarm countB = () => calls.Add("b");
        alarm.OnAlarmEvent += countA;
        alarm.OnAlarmEvent += countB;
        alarm.OnAlarmEvent += countA;
        // The list goes from a, b, a to a, b. Removing the first match instead would leave b, a.
        alarm.OnAlarmEvent -= countA;

        alarm.Raise();

        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void A_handler_added_during_a_raise_is_called_only_on_the_next_raise()
    {
        var alarm = new Alarm();
        var calls = new List<string>();
        onAlarm late = () => calls.Add("late");
        // The lambda refers to its own variable in order to remove itself, so the variable needs a
        // value before the lambda is assigned.
        onAlarm first = null!;
        first = () =>
        {
            calls.Add("first");
            alarm.OnAlarmEvent -= first;
            alarm.OnAlarmEvent += late;
        };
        alarm.OnAlarmEvent += first;

        alarm.Raise();
        Assert.Equal(new[] { "first" }, calls);
        // By now the event holds only late, so this raise adds one entry and first does not appear
        // again.
        alarm.Raise();
        Assert.Equal(new[] { "first", "late" }, calls);
    }
}
