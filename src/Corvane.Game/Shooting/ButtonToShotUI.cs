using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Shooting;

/// <summary>
/// The on-screen fire button: a finger going down on it raises the rifle (sniper levels) or starts the tommy gun.
/// The same finger then aims by dragging, and lifting it anywhere fires or stops: the cameras see the release
/// through the touch count.
/// </summary>
/// <remarks>It sits on an <see cref="Image"/> and takes pointer-down events rather than being a <see cref="Button"/>:
/// the interface keeps a pressed button selected, and a selected interface object makes the cameras take a release
/// for a tap on the interface and never fire.</remarks>
public class ButtonToShotUI : Behaviour, IPointerDownReceiver, IContentCheck
{
    private CameraControll? _cam;
    private CameraControllFPS? _camFPS;
    private bool _gunLevel;

    protected override void OnStart()
    {
        var main = Camera.FindMain(Runtime)?.Owner;
        _cam = main?.GetComponent<CameraControll>();
        _camFPS = main?.GetComponent<CameraControllFPS>();
        _gunLevel = GameControll.gameControll is { isTommyGanLevel: true };
        if (!_gunLevel) return;
        var hint = Owner.Parent?.FindChild("Cross")?.GetComponentInChildren<Text>(includeInactive: true);
        if (hint is not null) hint.text = "TAP\nTO FIRE";
    }

    public void OnPointerDown(in PointerEvent e)
    {
        if (_gunLevel && _camFPS is not null)
        {
            _camFPS.toShot();
            return;
        }
        _cam?.gunGoToShot();
    }

    public void CheckContent(ContentReport report)
    {
        if (Owner.GetComponent<Image>() is null) report.Error(this, null, "the fire button needs an Image to catch the finger");
        if (Owner.GetComponent<Button>() is not null)
            report.Error(this, null, "the fire button must not be a Button: a pressed button stays selected and the release would never fire");
    }
}
