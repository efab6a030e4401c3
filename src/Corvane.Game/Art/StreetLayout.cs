using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// A level's street as data: its length and width, the lots along each side and across the far end, the
/// lamp posts, parked cars, set dressing and the time of day. When the scene is created the street builds
/// itself below this object: ground with its colliders and walkable surfaces, buildings, furniture, cars and
/// lighting. A designer changes a level's look by editing these fields in its document.
/// </summary>
/// <remarks>
/// The street runs along +Z from z = 0 to <see cref="length"/>, the road centred on x = 0. Lots are laid shoulder
/// to shoulder from the near end; lots that would start beyond the far end are left out, and what a side's list
/// leaves open up to the far end is filled with city buildings. A lot is written <c>kind [number] [+roof] [+tower] [+escape]</c>:
/// <list type="bullet">
/// <item><c>shop</c>, <c>house</c>, <c>any</c>: a city building picked by <see cref="seed"/> (with or without a shop front);
/// <c>building N</c>: city building N (0 to 15);</item>
/// <item><c>bank</c>, <c>warehouse</c>, <c>speakeasy</c>, <c>distillery</c>, <c>pier_shed</c>: the landmark buildings;</item>
/// <item><c>alley W</c> (W metres, default 3), <c>yard W</c> (default 14), <c>quay W</c> (default 20): open lots.</item>
/// </list>
/// <c>+roof</c> makes the roof walkable behind a parapet, <c>+tower</c> puts a water tower on it, <c>+escape</c> hangs a
/// fire escape with walkable landings on the façade. Parked cars are <c>template side z</c> ("sedan_black right 14");
/// props are <c>kind x z [yaw] [y]</c> with the landmark dressing kinds (platform, bunting, crane, crate_stack, casks,
/// still, bollard, yard_wall) or any other "props/" template. Broken entries fail loading with the field named.
/// </remarks>
[CreationOrder(-300)]
public sealed class StreetLayout : Behaviour, IContentCheck
{
    /// <summary>The light of the level.</summary>
    public enum dayTime { day = 0, dusk = 1, night = 2 }

    // ---- scene settings -------------------------------------------------------------------------

    /// <summary>Metres of street from the near end (z = 0), 20 to 400.</summary>
    public float length = 100f;

    /// <summary>Width of the road between the kerbs in metres, 4 to 60 (the pavements keep their width).</summary>
    public float roadWidth = 10f;

    /// <summary>Lots along the left (-X) side, from the near end.</summary>
    public string[] leftSide = [];

    /// <summary>Lots along the right (+X) side, from the near end.</summary>
    public string[] rightSide = [];

    /// <summary>Lots across the far end, from left to right, facing back down the street.</summary>
    public string[] farEnd = [];

    /// <summary>Lots across the near end (behind z = 0), from left to right, facing up the street: the rooftops the
    /// hero shoots from.</summary>
    public string[] nearEnd = [];

    /// <summary>Metres between lamp posts along each kerb; 0 for none.</summary>
    public float lampSpacing = 16f;

    /// <summary>Tram rails down the middle of the road.</summary>
    public bool rails = true;

    /// <summary>Cars parked at the kerbs: "template side z", the template under "cars/".</summary>
    public string[] parkedCars = [];

    /// <summary>Set dressing: "kind x z [yaw] [y]".</summary>
    public string[] props = [];

    public dayTime timeOfDay = dayTime.day;

    /// <summary>Picks the city buildings of "shop", "house" and "any" lots.</summary>
    public int seed = 1;

    // ---- hooks --------------------------------------------------------------------------------

    public void CheckContent(ContentReport report) => StreetBuilder.Check(this, (field, message) => report.Error(this, field, message));

    protected override void OnCreate() => StreetBuilder.Build(this, Runtime);
}
