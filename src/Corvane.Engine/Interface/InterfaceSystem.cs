using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Feeds the frame's touches to the interface before any per-frame hook runs: lays out the canvases,
/// finds the topmost touch-catching element under each new touch, sends pointer-down and pointer-up
/// events, clicks buttons, and keeps the selected interface object. Camera controllers ask it whether a
/// touch belongs to the interface (<see cref="IsTouchConsumed(int)"/>, <see cref="IsTouchOverInterface(int)"/>)
/// and whether an interface object is selected (<see cref="IsInterfaceSelected"/>).
/// </summary>
/// <remarks>
/// Selection: a finger going down on a button (or an element below one) selects that button; going
/// down anywhere else, on the interface or not, clears the selection. Selection survives the button's
/// object being hidden, and ends when it is destroyed.
/// </remarks>
public sealed class InterfaceSystem : IFrameInputStage, IFrameEndStage
{
    /// <summary>The layer interface objects are on.</summary>
    public const int InterfaceLayer = 5;

    private readonly GameRuntime _runtime;
    private readonly List<Finger> _fingers = new();
    private readonly List<Component> _scratch = new();
    private SceneObject? _selected;

    private struct Finger
    {
        public int Id;
        public bool Seen;
        public bool Ended;
        public bool Consumed;
        public bool Over;
        public SceneObject? Hit;
        public SceneObject? DownHit;
        public SceneObject? DownReceiver;
        public Button? Button;
    }

    private InterfaceSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The interface system of <paramref name="runtime"/>, created on first use.</summary>
    public static InterfaceSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new InterfaceSystem(r));

    /// <summary>The selected interface object, or null (also null once it is destroyed).</summary>
    public SceneObject? Selected => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>The layer of the selected object, or -1 when nothing is selected.</summary>
    public int SelectedLayer => Selected?.Layer ?? -1;

    /// <summary>True when an object is selected and it lies on the interface layer (5).</summary>
    public bool IsInterfaceSelected => SelectedLayer == InterfaceLayer;

    /// <summary>Selects <paramref name="obj"/> (null clears the selection).</summary>
    public void SetSelected(SceneObject? obj) => _selected = obj;

    /// <summary>True when the finger's touch went down on a touch-catching interface element: the whole
    /// gesture, until the finger comes up, belongs to the interface and should not aim.</summary>
    public bool IsTouchConsumed(int fingerId)
    {
        int i = IndexOf(fingerId);
        return i >= 0 && _fingers[i].Consumed;
    }

    /// <summary>True when <paramref name="touch"/>'s gesture belongs to the interface (see <see cref="IsTouchConsumed(int)"/>).</summary>
    public bool IsTouchConsumed(in Touch touch) => IsTouchConsumed(touch.FingerId);

    /// <summary>True when the finger is over a touch-catching interface element this frame.</summary>
    public bool IsTouchOverInterface(int fingerId)
    {
        int i = IndexOf(fingerId);
        return i >= 0 && _fingers[i].Over;
    }

    /// <summary>True when some touch of this frame is consumed by the interface.</summary>
    public bool AnyTouchConsumed
    {
        get
        {
            for (int i = 0; i < _fingers.Count; i++)
                if (_fingers[i].Consumed) return true;
            return false;
        }
    }

    /// <summary>The object of the topmost touch-catching element at <paramref name="screen"/> pixels, or null.
    /// Uses the layout of the last pass.</summary>
    public SceneObject? HitTest(Vector2 screen) => HitGraphic(screen)?.Owner;

    /// <summary>The topmost touch-catching element at <paramref name="screen"/> pixels, or null.</summary>
    public Graphic? HitGraphic(Vector2 screen)
    {
        var canvases = RenderWorld.Of(_runtime).Canvases;
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            var graphics = canvases[c].Graphics;
            for (int i = graphics.Length - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.IsActiveAndEnabled && g.Catches(screen)) return g;
            }
        }
        return null;
    }

    /// <summary>Lays the canvases out again now (the system does it before touches and at frame end).</summary>
    public void RefreshCanvases()
    {
        var world = RenderWorld.Of(_runtime);
        world.SortCanvases();
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Length; i++)
        {
            var c = canvases[i];
            try { c.Refresh(); }
            catch (HookFailedException) { throw; }
            catch (Exception e) { _runtime.ReportError(c, "layout", e); }
        }
    }

    /// <summary>Handles the frame's touches (called by the runtime before per-frame hooks).</summary>
    public void ProcessInput()
    {
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            if (_fingers[i].Ended) { _fingers.RemoveAt(i); continue; }
            var f = _fingers[i];
            f.Seen = false;
            _fingers[i] = f;
        }
        var input = _runtime.Input;
        if (input.TouchCount > 0) RefreshCanvases();
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            int i = IndexOf(touch.FingerId);
            if (touch.Phase == TouchPhase.Began || i < 0)
            {
                if (i >= 0) Release(i, touch.Position, click: false);
                Begin(touch);
                continue;
            }
            var f = _fingers[i];
            f.Seen = true;
            var hit = HitGraphic(touch.Position);
            f.Over = hit is not null;
            f.Hit = hit?.Owner;
            _fingers[i] = f;
            if (touch.Phase == TouchPhase.Moved && EngineObject.IsAlive(f.DownReceiver)) Drag(f.DownReceiver, f, touch.Position);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                Release(i, touch.Position, click: touch.Phase == TouchPhase.Ended);
        }
        // A finger the host stopped reporting without an end is cancelled; there is no touch left to ask about.
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            if (_fingers[i].Seen) continue;
            Release(i, default, click: false);
            _fingers.RemoveAt(i);
        }
    }

    /// <summary>Lays the canvases out for drawing (called by the runtime at frame end).</summary>
    public void EndFrame() => RefreshCanvases();

    private void Begin(in Touch touch)
    {
        var hitGraphic = HitGraphic(touch.Position);
        var hit = hitGraphic?.Owner;
        var finger = new Finger { Id = touch.FingerId, Seen = true, Over = hit is not null, Consumed = hit is not null, Hit = hit, DownHit = hit };
        _fingers.Add(finger);
        int index = _fingers.Count - 1;
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) finger.Ended = true;

        var button = hit is null ? null : FindButton(hit);
        _selected = button?.Owner;
        if (hit is not null)
        {
            var receiver = FindReceiver<IPointerDownReceiver>(hit);
            finger.DownReceiver = receiver ?? hit;
            finger.Button = button;
            button?.Press();
            _fingers[index] = finger;
            if (receiver is not null)
            {
                var e = Event(touch.FingerId, touch.Position, hitGraphic!, hit);
                Deliver(receiver, e, down: true);
            }
        }
        else _fingers[index] = finger;
        if (finger.Ended)
        {
            // Down and up in the same frame: the press still counts as a tap.
            _fingers[index] = finger with { Ended = false };
            Release(index, touch.Position, click: touch.Phase == TouchPhase.Ended);
        }
    }

    private void Release(int index, Vector2 position, bool click)
    {
        var f = _fingers[index];
        if (f.Ended) return;
        f.Ended = true;
        _fingers[index] = f;
        var down = f.DownReceiver;
        if (EngineObject.IsAlive(down))
        {
            var canvas = FindCanvas(down);
            var e = new PointerEvent(f.Id, position, canvas is null ? position : canvas.ScreenToCanvas(position), EngineObject.IsAlive(f.DownHit) ? f.DownHit : down);
            Deliver(down, e, down: false);
        }
        var button = f.Button;
        if (!EngineObject.IsAlive(button)) return;
        button.Unpress();
        if (click && f.Hit is { } over && (over == button.Owner || over.IsDescendantOf(button.Owner)) && button.IsInteractable)
            button.Click();
    }

    private PointerEvent Event(int finger, Vector2 position, Graphic graphic, SceneObject target)
    {
        var canvas = graphic.Canvas;
        return new PointerEvent(finger, position, canvas is null ? position : canvas.ScreenToCanvas(position), target);
    }

    private static Canvas? FindCanvas(SceneObject obj) => obj.GetComponentInParent<Canvas>();

    private static Button? FindButton(SceneObject hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b is not null && b.IsInteractable) return b;
            if (o.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private SceneObject? FindReceiver<T>(SceneObject hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && Running(list[i])) return o;
            if (o.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private void Deliver(SceneObject obj, in PointerEvent e, bool down)
    {
        _scratch.Clear();
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if ((down ? list[i] is IPointerDownReceiver : list[i] is IPointerUpReceiver) && Running(list[i])) _scratch.Add(list[i]);
        var targets = _scratch.ToArray();
        _scratch.Clear();
        foreach (var c in targets)
        {
            try
            {
                if (down) ((IPointerDownReceiver)c).OnPointerDown(e);
                else ((IPointerUpReceiver)c).OnPointerUp(e);
            }
            catch (HookFailedException) { throw; }
            catch (Exception ex) { _runtime.ReportError(c, down ? "OnPointerDown" : "OnPointerUp", ex); }
        }
    }

    /// <summary>Tells the drag receivers of the object the finger went down on where it is now.</summary>
    private void Drag(SceneObject obj, in Finger f, Vector2 position)
    {
        var canvas = FindCanvas(obj);
        var e = new PointerEvent(f.Id, position, canvas is null ? position : canvas.ScreenToCanvas(position), EngineObject.IsAlive(f.DownHit) ? f.DownHit : obj);
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IPointerDragReceiver receiver || !Running(list[i])) continue;
            try { receiver.OnPointerDrag(e); }
            catch (HookFailedException) { throw; }
            catch (Exception ex) { _runtime.ReportError(list[i], "OnPointerDrag", ex); }
        }
    }

    private static bool Running(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == fingerId) return i;
        return -1;
    }
}
