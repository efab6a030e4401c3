namespace Corvane.Engine;

/// <summary>
/// Scenes from documents of a <see cref="ContentLibrary"/>: <see cref="Prepare"/> reads and checks
/// the document on any thread (a broken scene throws <see cref="ContentException"/> with every
/// error); <see cref="Build"/> creates the objects on the main thread. Names without a document go
/// to an optional fallback source (scenes built by code).
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly ContentLibrary _library;
    private readonly ISceneSource? _fallback;

    /// <summary>Scenes from the documents of <paramref name="library"/>, then from <paramref name="fallback"/> for names it lacks.</summary>
    public ContentSceneSource(ContentLibrary library, ISceneSource? fallback = null)
    {
        _library = library ?? throw new ArgumentNullException(nameof(library));
        _fallback = fallback;
    }

    /// <summary>The library scenes are read from.</summary>
    public ContentLibrary Library => _library;

    /// <inheritdoc/>
    public bool HasScene(string name) => _library.HasScene(name) || _fallback?.HasScene(name) == true;

    /// <inheritdoc/>
    public object Prepare(string name)
    {
        if (_library.HasScene(name)) return _library.ReadScene(name);
        if (_fallback is not null && _fallback.HasScene(name)) return new FromFallback(_fallback.Prepare(name));
        throw new SceneNotFoundException(name);
    }

    /// <inheritdoc/>
    public void Build(object prepared, Scene scene, GameRuntime runtime)
    {
        switch (prepared)
        {
            case PreparedScene p:
                p.Build(scene, runtime);
                break;
            case FromFallback f:
                _fallback!.Build(f.Inner, scene, runtime);
                break;
            default:
                throw new ArgumentException($"'{prepared?.GetType().Name}' was not prepared by this scene source", nameof(prepared));
        }
    }

    private sealed record FromFallback(object Inner);
}
