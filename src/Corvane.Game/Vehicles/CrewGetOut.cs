using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Vehicles;

/// <summary>
/// Lets a transport's crew out when the level is alarmed (after <see cref="delay"/> seconds): nothing else lets
/// them out, so a level that wants its crews on foot puts one of these beside the transport or on it.
/// </summary>
public class CrewGetOut : Behaviour, IContentCheck
{
    /// <summary>The transport whose crew gets out; the one on this object when not set.</summary>
    public EnemyConteiner? transport;

    /// <summary>Seconds between the alarm and the doors opening.</summary>
    public float delay;

    private GameControll? _gc;
    private GameControll.onAttempt? _handler;

    protected override void OnStart()
    {
        transport ??= Owner.GetComponent<EnemyConteiner>();
        _gc = GameControll.gameControll;
        if (_gc is null) return;
        if (_gc.IsAttempt) attempt();
        else
        {
            _handler = attempt;
            _gc.OnAttemptEvent += _handler;
        }
    }

    protected override void OnDestroy()
    {
        if (_gc is not null && _handler is not null) _gc.OnAttemptEvent -= _handler;
    }

    /// <summary>The alarm: the crew gets out, now or after the delay.</summary>
    public void attempt()
    {
        if (_gc is not null && _handler is not null) _gc.OnAttemptEvent -= _handler;
        _handler = null;
        if (delay > 0f) StartRoutine(waitAndGetOut());
        else transport?.getOut();
    }

    private IEnumerator<Wait> waitAndGetOut()
    {
        yield return Wait.ForSeconds(delay);
        transport?.getOut();
    }

    public void CheckContent(ContentReport report)
    {
        if (transport is null && Owner.GetComponent<EnemyConteiner>() is null)
            report.Error(this, nameof(transport), "names no transport, and there is no EnemyConteiner on this object");
        if (!(delay >= 0f) || !float.IsFinite(delay)) report.Error(this, nameof(delay), $"must be 0 or more seconds (was {delay})");
    }
}
