using System.Numerics;

namespace Corvane.Engine;

/// <summary>A finger pressing or leaving an interface element.</summary>
/// <param name="FingerId">The touch's finger id.</param>
/// <param name="ScreenPosition">Pixels from the bottom-left of the window.</param>
/// <param name="CanvasPosition">The same point in the canvas's reference units.</param>
/// <param name="Target">The topmost element under the finger when it went down (the object hit, not the receiver).</param>
public readonly record struct PointerEvent(int FingerId, Vector2 ScreenPosition, Vector2 CanvasPosition, SceneObject Target);

/// <summary>A component told when a finger goes down on its object's interface element (or on an element
/// below it that has no receiver of its own). Called before the frame's per-frame hooks.</summary>
public interface IPointerDownReceiver
{
    /// <summary>A finger went down on the element.</summary>
    void OnPointerDown(in PointerEvent e);
}

/// <summary>A component told when the finger that went down on its element comes up (wherever it is then).</summary>
public interface IPointerUpReceiver
{
    /// <summary>The finger that went down on the element came up.</summary>
    void OnPointerUp(in PointerEvent e);
}

/// <summary>A component told, each frame the finger that went down on its element moves, where it is now (wherever
/// that is: a slider's thumb follows the finger off the track).</summary>
public interface IPointerDragReceiver
{
    /// <summary>The finger that went down on the element has moved to <paramref name="e"/>'s position.</summary>
    void OnPointerDrag(in PointerEvent e);
}
