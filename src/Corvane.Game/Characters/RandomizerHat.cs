using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>Puts one of the hat variants on a civilian at level start (a man goes bareheaded now and then) and
/// tells the civilian which hat it wears.</summary>
[CreationOrder(-10)] // before the civilian's own set-up, which reads the hat
public class RandomizerHat : Behaviour
{
    /// <summary>The hat variants, all inactive in the scene.</summary>
    public SceneObject[] allHat = Array.Empty<SceneObject>();

    private CivilBase? _cv;

    protected override void OnCreate()
    {
        _cv = Owner.GetComponent<CivilBase>();
        SceneObject? hat = null;
        if ((Name != "civil_man" || Runtime.Random.Range(0, 100) > 30) && allHat.Length > 0)
        {
            hat = allHat[Runtime.Random.Range(0, allHat.Length)];
            hat.SetActive(true);
        }
        if (_cv is not null) _cv.hatToThrow = hat;
    }
}
