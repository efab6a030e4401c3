namespace Corvane.Game.Autoplay;

/// <summary>How the scripted player plays.</summary>
public enum PlayManner
{
    /// <summary>Plays to win: aims at the people it sees and fires, claims the reward.</summary>
    Win,
    /// <summary>Fires one shot into the air, then stays exposed without firing until the bandits shoot the hero down.</summary>
    Lose,
    /// <summary>Plays to win with a person's reaction, hand and patience (<see cref="PersonPlayer"/>): the measure of a fair level.</summary>
    Person,
    /// <summary>Random touches and drags from its seeded source (soak runs).</summary>
    Random,
}
