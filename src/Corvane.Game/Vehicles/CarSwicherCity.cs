using Corvane.Engine;
using Corvane.Game.Props;

namespace Corvane.Game.Vehicles;

/// <summary>
/// Gives a car one of its body variants at the start and a different one each time its driver reaches the end of
/// a run (a new car seems to come down the street), and the burnt version of the same variant when it blows up.
/// </summary>
public class CarSwicherCity : Behaviour, IContentCheck
{
    private const int Draws = 10;

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>The variants: each holds a <see cref="CarConteinerMeshCity"/> and may hold a <see cref="CarConteinerMeshCityExplosiv"/>.</summary>
    [SceneField] private SceneObject[] _allBody = Array.Empty<SceneObject>();

    // ---- private state ------------------------------------------------------------------------

    private int _inner;
    private int _LastInner;
    private int _break = Draws;
    private bool _explosiv;
    private CarConteinerMeshCity? _cont;
    private CarConteinerMeshCityExplosiv? _contExp;

    /// <summary>Sets the variants (the art's templates fill them in).</summary>
    internal SceneObject[] AllBody { set => _allBody = value; }

    /// <summary>Index of the variant the car wears.</summary>
    public int Variant => _inner;

    /// <summary>True once the car wears its burnt look (no more switching).</summary>
    public bool IsBurnt => _explosiv;

    protected override void OnStart() => getRandom();

    /// <summary>Picks a variant other than the last one (unless ten draws in a row land on it) and puts it on.</summary>
    public void getRandom()
    {
        if (_explosiv) return;
        _break = Draws;
        if (_allBody.Length > 0)
        {
            while (_inner == _LastInner && _break > 0)
            {
                _inner = Runtime.Random.Range(0, _allBody.Length);
                _break--;
            }
            _LastInner = _inner;
            _cont = _allBody[_inner].GetComponent<CarConteinerMeshCity>();
        }
        swichMesh();
    }

    /// <summary>Puts the chosen variant's meshes on the parts still on the car (a wreck keeps its look).</summary>
    public void swichMesh()
    {
        if (_allBody.Length == 0 || _cont is null || _explosiv) return;
        _cont.ApplyTo(Owner);
    }

    /// <summary>A wreck keeps the look its crash gave it: no more switching.</summary>
    public void KeepLook() => _explosiv = true;

    /// <summary>The burnt look of the chosen variant; the wheels still on the car stop turning.</summary>
    public void swichExplosiv()
    {
        _explosiv = true;
        _contExp = _cont?.Owner.GetComponent<CarConteinerMeshCityExplosiv>();
        if (_contExp is null) return;
        _contExp.ApplyTo(Owner);
        for (int i = CarMeshSet.FirstWheel; i < CarMeshSet.Parts.Length; i++)
            if (Owner.FindChild(CarMeshSet.Parts[i])?.GetComponent<TwistObject>() is { } twist) twist.Enabled = false;
    }

    public void CheckContent(ContentReport report)
    {
        for (int i = 0; i < _allBody.Length; i++)
            if (_allBody[i] is null || _allBody[i].GetComponent<CarConteinerMeshCity>() is null)
                report.Error(this, nameof(_allBody), $"entry {i} must be an object with a CarConteinerMeshCity (the meshes of that variant)");
    }
}
