using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;
using Corvane.Game.Shooting;

namespace Corvane.Game.Vehicles;

/// <summary>
/// What the two transports share: the crew seated from the start in the car's seat holders "BanditCont/driver" and
/// "BanditCont/passanger" (the first active child of each, a bandit with a <see cref="BanditCar"/>), each with his
/// bandit behaviour and agent off while he rides. The seats are the art's, local to each car style.
/// </summary>
public abstract class CarCrew : Behaviour, IContentCheck
{
    /// <summary>The holder of the two seats.</summary>
    public const string SeatsName = "BanditCont";

    /// <summary>The cabin side a rider falls out of when his door opens.</summary>
    protected const string RightSide = "collider/right";

    private readonly bool _isRace;

    // ---- private state ------------------------------------------------------------------------

    /// <summary>The driver and the passenger, or null for an empty seat.</summary>
    protected SceneObject? _drive, _pass;
    protected BanditBase? _driveBan, _passBan;
    private CameraShake? _shake;

    /// <param name="isRace">True for the enemy cars of drive levels.</param>
    protected CarCrew(bool isRace) => _isRace = isRace;

    /// <summary>The driver, or null.</summary>
    public BanditBase? Driver => _driveBan;

    /// <summary>The passenger, or null.</summary>
    public BanditBase? Passenger => _passBan;

    // The crew sits before anyone's set-up: the bandits must not start walking or listening for the alarm.
    protected override void OnCreate()
    {
        _shake = Camera.FindMain(Runtime)?.Owner.GetComponent<CameraShake>();
        _drive = Seat(BanditCar.DriverSeat, out _driveBan);
        _pass = Seat(BanditCar.PassengerSeat, out _passBan);
    }

    private SceneObject? Seat(string seat, out BanditBase? bandit)
    {
        bandit = null;
        var holder = Owner.FindChild(SeatsName + "/" + seat);
        if (holder is null || holder.Children.Count == 0 || !holder.Children[0].ActiveSelf) return null;
        var rider = holder.Children[0];
        bandit = rider.GetComponent<BanditBase>();
        if (bandit is not null) bandit.Enabled = false;
        if (rider.GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
        if (rider.GetComponent<BoxColliderController>() is { } colliders) colliders.Enabled = true;
        var ride = rider.GetComponent<BanditCar>();
        if (ride is not null)
        {
            ride.Enabled = true;
            ride.startCar(seat, Owner, _isRace);
        }
        rider.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        rider.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return rider;
    }

    /// <summary>The car blows up (or goes up, losing a wheel): whoever still sits in it dies.</summary>
    public abstract void boom();

    /// <summary>True when <paramref name="bandit"/> still sits in this car (alive or dead, not let out or thrown out).</summary>
    protected static bool IsSeated(BanditBase? bandit) => bandit is not null && bandit.Owner.GetComponent<BanditCar>() is { IsSeated: true };

    /// <summary>The car blows up: the camera shakes and whoever still sits in it dies (a boss too), thrown out
    /// through his door: half a unit above the street at his side's point beside the car.</summary>
    protected void KillSeated()
    {
        _shake?.Shake();
        KillIfSeated(_driveBan, EnemyConteiner.LeftPoint);
        KillIfSeated(_passBan, EnemyConteiner.RightPoint);
    }

    // Not let fall where he sits: the car's shapes are solid blocks, and a body falling loose inside them would throw
    // the loose car about (up, round the wrong way) and be thrown out of it itself.
    private void KillIfSeated(BanditBase? bandit, string door)
    {
        if (!IsSeated(bandit) || bandit!.IsDead) return;
        var beside = Owner.FindChild(door)?.Transform.Position ?? bandit.Transform.Position;
        bandit.Transform.Position = beside + 0.5f * System.Numerics.Vector3.UnitY;
        bandit.addDamageExplosuv(true);
    }

    /// <summary>Takes away the cabin side on the passenger's side, so that he falls out of the car.</summary>
    protected void OpenRightSide()
    {
        if (Owner.FindChild(RightSide) is { } side) Runtime.Destroy(side);
    }

    public void CheckContent(ContentReport report)
    {
        var seats = Owner.FindChild(SeatsName);
        if (seats is null)
        {
            report.Error(this, null, $"needs a child \"{SeatsName}\" with the seat holders \"{BanditCar.DriverSeat}\" and \"{BanditCar.PassengerSeat}\"");
            return;
        }
        foreach (var seat in new[] { BanditCar.DriverSeat, BanditCar.PassengerSeat })
        {
            var holder = seats.FindChild(seat);
            if (holder is null)
            {
                report.Error(this, null, $"needs a seat holder \"{SeatsName}/{seat}\"");
                continue;
            }
            if (holder.Children.Count == 0 || !holder.Children[0].ActiveSelf) continue;
            CheckRider(report, holder.Children[0], seat);
        }
        CheckCar(report);
    }

    private void CheckRider(ContentReport report, SceneObject rider, string seat)
    {
        foreach (var needed in new[] { typeof(BanditBase), typeof(BanditCar), typeof(BoxColliderController) })
            if (rider.GetComponent(needed) is null) report.Error(rider.Path, $"a rider of {GetType().Name} needs a {needed.Name}");
        var graph = rider.GetComponent<Animator>()?.graph;
        if (graph is null)
        {
            report.Error(rider.Path, $"a rider of {GetType().Name} needs an Animator with a graph holding the seat state \"{seat}\"");
            return;
        }
        foreach (var (state, operation) in EventsNeeded(seat))
            if (!StateCalls(graph, state, operation))
                report.Error(rider.Path, $"the state \"{state}\" of {graph.Source} must call {operation} (an animation event of its clip){Why(operation)}");
    }

    private static string Why(string operation) => operation == nameof(BanditCar.endAnim)
        ? ": without it a rider let out never leaves the car"
        : ": it drives the shooting from the car";

    /// <summary>The animator states a rider on <paramref name="seat"/> plays, each with an event its clip must call.</summary>
    protected abstract IEnumerable<(string State, string Operation)> EventsNeeded(string seat);

    /// <summary>Checks what else the transport needs on its car.</summary>
    protected virtual void CheckCar(ContentReport report) { }

    private static bool StateCalls(AnimatorGraph graph, string state, string operation)
    {
        foreach (var layer in graph.Layers)
        {
            int index = layer.IndexOf(state);
            if (index < 0) continue;
            foreach (var e in layer.States[index].Clip?.Events ?? Array.Empty<AnimationEvent>())
                if (e.Operation == operation) return true;
        }
        return false;
    }
}
