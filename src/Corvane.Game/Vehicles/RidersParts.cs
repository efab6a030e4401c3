using System.Reflection;
using Corvane.Engine;

namespace Corvane.Game.Vehicles;

/// <summary>
/// The car's body-variant switcher and bandit transport, reached by their class names while those classes are
/// being written beside the drivers: found once at set-up, their operations called by name at the rare moments a
/// car needs them (the end of a path, a crash). Becomes typed fields once the classes exist.
/// </summary>
internal static class RidersParts
{
    /// <summary>Class names of the components a driver talks to.</summary>
    public const string VariantSwitcher = "CarSwicherCity", RaceTransport = "EnemyConteinerRace";

    /// <summary>The first component of <paramref name="car"/> whose class is named <paramref name="typeName"/>, or null.</summary>
    public static Component? Find(SceneObject car, string typeName)
    {
        var list = car.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetType().Name == typeName) return list[i];
        return null;
    }

    /// <summary>Calls the parameterless operation <paramref name="operation"/> of <paramref name="part"/>, if it lives
    /// and has one; a failure inside is reported through the runtime like a failing hook.</summary>
    public static void Call(Component part, string operation)
    {
        if (!EngineObject.IsAlive(part)) return;
        var method = part.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null) return;
        try
        {
            method.Invoke(part, null);
        }
        catch (TargetInvocationException e) when (part.Owner.Runtime is not null)
        {
            part.Owner.Runtime.ReportError(part, operation, e.InnerException ?? e);
        }
    }
}
