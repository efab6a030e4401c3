using Corvane.Engine;
using Corvane.Game.Audio;

namespace Corvane.Game.Vehicles;

/// <summary>The sound keys the moving cars play, made once so a squeal in a physics step builds no string.</summary>
internal static class DriverSounds
{
    /// <summary>The engine loop of a car keeping pace with the hero's car.</summary>
    public const string EngineFast = "sound/Cars/Engines/car1/car_V8_fast";

    /// <summary>The engine loop of the town's slower cars.</summary>
    public const string EngineSlow = "sound/Cars/Engines/car1/car_V8_slow";

    private static readonly string[] Brakes =
    {
        "sound/Cars/Brakes/brakes_1", "sound/Cars/Brakes/brakes_2", "sound/Cars/Brakes/brakes_3",
        "sound/Cars/Brakes/brakes_4", "sound/Cars/Brakes/brakes_5",
    };

    /// <summary>Plays one of the five tyre sounds, drawn with equal chances, on the car of <paramref name="driver"/>.</summary>
    public static void PlayBrakes(Component driver)
    {
        var key = Brakes[driver.Runtime.Random.Range(0, Brakes.Length)];
        SoundControll.For(driver)?.playSound(key, 1f, 0f, driver.Owner, false, 0f);
    }

    /// <summary>Plays an engine loop on the car of <paramref name="driver"/> for as long as it lives.</summary>
    public static void PlayEngine(Component driver, string key, float volume) =>
        SoundControll.For(driver)?.playSound(key, volume, 0f, driver.Owner, true, 0f);
}
