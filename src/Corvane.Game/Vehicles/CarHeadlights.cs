using Corvane.Engine;

namespace Corvane.Game.Vehicles;

/// <summary>Lights the car's headlights (its point lights, off in the template) when the scene is a night scene.</summary>
public class CarHeadlights : Behaviour
{
    protected override void OnStart()
    {
        bool night = RenderWorld.Of(Runtime).Lighting.night;
        var lights = Owner.GetComponentsInChildren<PointLight>(includeInactive: true);
        foreach (var light in lights) light.Enabled = night;
    }
}
