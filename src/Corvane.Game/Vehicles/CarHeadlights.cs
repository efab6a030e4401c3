using Corvane.Engine;

namespace Corvane.Game.Vehicles;

/// <summary>Lights the car's headlights (its point lights, off in the template) when the scene is a night scene and
/// someone drives the car: a car parked at the kerb stays dark.</summary>
public class CarHeadlights : Behaviour
{
    protected override void OnStart()
    {
        bool driven = Owner.GetComponent<CarForCity_v2>() is not null || Owner.GetComponent<CarForCity>() is not null
            || Owner.GetComponent<CarAIControl>() is not null;
        bool night = driven && RenderWorld.Of(Runtime).Lighting.night;
        var lights = Owner.GetComponentsInChildren<PointLight>(includeInactive: true);
        foreach (var light in lights) light.Enabled = night;
    }
}
