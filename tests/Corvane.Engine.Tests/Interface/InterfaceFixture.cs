using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Interface;

/// <summary>A headless host with one canvas, and helpers to hang laid-out elements below it.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public InterfaceFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        CanvasObject = Runtime.CreateObject("Canvas");
        CanvasObject.Layer = InterfaceSystem.InterfaceLayer;
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public InterfaceSystem Interface => InterfaceSystem.Of(Runtime);

    /// <summary>An element on the interface layer with a layout (anchors, pivot, position, size in canvas units).</summary>
    public SceneObject Element(string name, SceneObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = Runtime.CreateObject(name, parent ?? CanvasObject);
        obj.Layer = InterfaceSystem.InterfaceLayer;
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.size = size;
        return obj;
    }

    /// <summary>A centred box of <paramref name="size"/> canvas units at <paramref name="centre"/> (from the canvas's bottom-left).</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null) =>
        Element(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), centre, size);

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 Px(Vector2 canvas) => canvas * Canvas.ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the interface operations a scene's buttons call by name.</summary>
public sealed class HudProbe : Behaviour
{
    public int restarts;
    public int claims;
    public int lastLevel = -1;

    public void restarBtn() => restarts++;
    public void climeOn() => claims++;
    public void openLevel(int level) => lastLevel = level;
}

/// <summary>A fire-button-like element: it records pointer-downs and pointer-ups.</summary>
public sealed class PressProbe : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    public readonly List<string> Journal = new();

    public void OnPointerDown(in PointerEvent e) => Journal.Add($"down {e.Target.Name} @{Runtime.Clock.FrameCount}");
    public void OnPointerUp(in PointerEvent e) => Journal.Add($"up {e.Target.Name} @{Runtime.Clock.FrameCount}");
}

/// <summary>Reads the interface's view of finger 0 in its per-frame hook, as a camera controller would.</summary>
public sealed class TouchReader : Behaviour
{
    public readonly List<string> Journal = new();
    public PressProbe? watched;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.TouchCount == 0) return;
        var ui = InterfaceSystem.Of(Runtime);
        var t = input.GetTouch(0);
        Journal.Add($"{t.Phase} consumed={ui.IsTouchConsumed(t)} over={ui.IsTouchOverInterface(t.FingerId)} pressesSeen={watched?.Journal.Count ?? 0}");
    }
}
