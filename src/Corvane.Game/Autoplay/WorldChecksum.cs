using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Level;

namespace Corvane.Game.Autoplay;

/// <summary>
/// A digest of the world's state at one moment: every object's name, active flag, position and rotation (in scene
/// order), every bandit's health and death, the hero's death, the money and the kill counts. Two runs that end with the same digest
/// ended in the same state, so a replay shows whether it reproduced its recording.
/// </summary>
public static class WorldChecksum
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>The digest of <paramref name="runtime"/>'s active scene and kept objects.</summary>
    public static ulong Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ulong h = Offset;
        AddScene(ref h, runtime.Scenes.ActiveScene);
        AddScene(ref h, runtime.Scenes.Kept);
        var gc = GameControll.gameControll;
        if (EngineObject.IsAlive(gc))
        {
            Add(ref h, gc.Money);
            Add(ref h, gc.TempMoney);
            Add(ref h, gc.HeadShots);
            Add(ref h, gc.FirstSlot.Killed);
            Add(ref h, gc.SecondSlot.Killed);
            Add(ref h, gc.IsLevelWon ? 1 : 0);
            Add(ref h, EngineObject.IsAlive(gc.hero) && gc.hero.HeroDead ? 1 : 0);
        }
        return h;
    }

    /// <summary>The digest as the 16 hexadecimal digits the program prints.</summary>
    public static string Format(ulong digest) => digest.ToString("x16");

    /// <summary>64-bit FNV-1a of <paramref name="bytes"/>.</summary>
    public static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        ulong h = Offset;
        for (int i = 0; i < bytes.Length; i++) h = (h ^ bytes[i]) * Prime;
        return h;
    }

    private static void AddScene(ref ulong h, Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) AddObject(ref h, roots[i]);
    }

    private static void AddObject(ref ulong h, SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var name = obj.Name;
        for (int i = 0; i < name.Length; i++) Add(ref h, name[i]);
        Add(ref h, obj.ActiveSelf ? 1 : 0);
        Add(ref h, obj.Transform.Position);
        var q = obj.Transform.Rotation;
        Add(ref h, new Vector3(q.X, q.Y, q.Z));
        Add(ref h, BitConverter.SingleToInt32Bits(q.W));
        if (obj.GetComponent<BanditBase>() is { } bandit)
        {
            Add(ref h, bandit.IsDead ? 1 : 0);
            Add(ref h, bandit.CurrHP);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) AddObject(ref h, children[i]);
    }

    private static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, BitConverter.SingleToInt32Bits(v.X));
        Add(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Add(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Add(ref ulong h, int value)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (byte)value) * Prime;
            value >>= 8;
        }
    }
}
