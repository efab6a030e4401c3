namespace Corvane.Engine;

/// <summary>
/// A pressable interface element: a finger that goes down on it and comes up still over it clicks it.
/// A click calls the operation named by <see cref="operation"/> on the components of <see cref="target"/>
/// (as the scene binds its handlers by name: "restarBtn", "climeOn", ...), then the <see cref="Clicked"/>
/// handlers. Pressing a button also makes it the selected interface object. The button needs a touch-catching
/// graphic on its object or below it to be hit.
/// </summary>
public sealed class Button : Behaviour, IContentCheck
{
    /// <summary>False ignores presses and clicks (true by default).</summary>
    public bool interactable = true;

    /// <summary>The object whose components receive the operation; the button's own object when null.</summary>
    public SceneObject? target;

    /// <summary>Name of the operation called on click; nothing is called when empty.</summary>
    public string operation = "";

    /// <summary>Argument passed to the operation (converted to its parameter type); none when null or empty.</summary>
    public string? argument;

    /// <summary>Tint the renderer applies to the button's graphics while it is held (light grey by default).</summary>
    public Color pressedTint = new(0.78f, 0.78f, 0.78f);

    private int _pressCount;

    /// <summary>Raised after the operation on every click.</summary>
    public event Action<Button>? Clicked;

    /// <summary>True while a finger that went down on the button is still down.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>True when it takes presses: interactable, enabled and on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>Clicks the button as a finger would (nothing when it is not interactable). An operation that no
    /// component of the target has is reported as an error with the button's path.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (!string.IsNullOrEmpty(operation))
        {
            var to = target is null ? Owner : target;
            if (to.IsDestroyed)
                Runtime.ReportError(this, "click", new InvalidOperationException($"the target of operation '{operation}' was destroyed"));
            else
            {
                object? arg = string.IsNullOrEmpty(argument) ? null : argument;
                if (Operations.Send(to, operation, arg) == 0)
                    Runtime.ReportError(this, "click", new InvalidOperationException($"no component of '{to.Path}' has an operation '{operation}'"));
            }
        }
        var handlers = Clicked;
        if (handlers is null) return;
        try { handlers(this); }
        catch (HookFailedException) { throw; }
        catch (Exception e) { Runtime.ReportError(this, "Clicked", e); }
    }

    /// <summary>Checks that the operation exists on the target.</summary>
    public void CheckContent(ContentReport report)
    {
        if (string.IsNullOrEmpty(operation)) return;
        var to = target ?? OwnerOrNull;
        if (to is null) return;
        if (!Operations.Has(to, operation))
            report.Error(this, nameof(operation), $"no component of '{to.Path}' has an operation '{operation}'");
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _pressCount = 0;

    internal void Press() => _pressCount++;

    internal void Unpress()
    {
        if (_pressCount > 0) _pressCount--;
    }

    internal override void OnCopied()
    {
        _pressCount = 0;
        Clicked = null;
    }
}
