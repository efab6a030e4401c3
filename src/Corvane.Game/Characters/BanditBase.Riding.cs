using Corvane.Game.Vehicles;

namespace Corvane.Game.Characters;

// The bandit in a car: in a drive level (the hero drives too) it dies by a count of hits; a bandit riding a car in a
// street level is set up when it climbs out, and a kill or a blast while riding tells its car.
public partial class BanditBase
{
    // In a drive level health never ends the bandit: only its count of hits does.
    private const int RaceHP = 1_000_000;

    private bool _isRace;
    private bool _deadOnCar;
    // Counted here, beside the setting it is measured against, so the document's count stays as it was read.
    private int _raceHitsTaken;
    private bool _onFoot;
    private BanditCar? _ride;

    /// <summary>True while an enabled <see cref="BanditCar"/> holds the bandit in a car.</summary>
    public bool IsRiding => (_ride ??= Owner.GetComponent<BanditCar>()) is { } ride && ride.Enabled;

    /// <summary>The enemy container a dead rider is moved to.</summary>
    internal const string EnemyContainer = EnemyContainerPath;

    /// <summary>The bandit has climbed out of its car: set up, and alarmed at once if the level already is.</summary>
    public void startOnCar()
    {
        setUp();
        StartOnFoot();
        if (_gc is { IsAttempt: true })
        {
            StopListeningForAlarm();
            _anim?.SetTrigger("fear");
            _isAttempt = true;
            fearEnd();
        }
        effectShot?.Owner.Parent?.SetActive(true);
    }

    /// <summary>Moves the bandit under the enemy container, where it stands in the world.</summary>
    public void swichCont() => Owner.SetParent(_parentCont, keepWorldPose: true);

    // A hit in a drive level counts down the hits the bandit can take; the last one kills it.
    private void CountRaceHit()
    {
        _currHP = RaceHP;
        _raceHitsTaken++;
        if (countToDeadOnCar - _raceHitsTaken > 0) return;
        _currHP = 0;
        CarDeath();
    }

    // A blast reaches a bandit still riding (never set up, or hit before): it dies where it sits, and its car is told it
    // was blown up.
    private void BlastedInCar()
    {
        setUp();
        _currHP = 0;
        swichCont();
        _deadOnCar = true;
        Owner.GetComponent<BanditCar>()?.deadOnCar(true);
    }

    /// <summary>A bandit killed while riding: under the enemy container, colliders solid, and the car told.</summary>
    private void CarDeath()
    {
        swichCont();
        SolidColliders();
        _deadOnCar = true;
        Owner.GetComponent<BanditCar>()?.deadOnCar(false);
    }
}
