using Corvane.Engine;
using Corvane.Game.Audio;

namespace Corvane.Game.Vehicles;

/// <summary>The sound keys the moving cars play, made once so a squeal in a physics step builds no string.</summary>
internal static class CarSounds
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

    /// <summary>Plays one of the five tyre sounds, drawn with equal chances, on <paramref name="car"/>.</summary>
    public static void PlayBrakes(SceneObject car)
    {
        var key = Brakes[car.Runtime!.Random.Range(0, Brakes.Length)];
        SoundControll.sound?.playSound(key, 1f, 0f, car, false, 0f);
    }

    /// <summary>Plays an engine loop on <paramref name="car"/> for as long as it lives.</summary>
    public static void PlayEngine(SceneObject car, string key, float volume) =>
        SoundControll.sound?.playSound(key, volume, 0f, car, true, 0f);
}
