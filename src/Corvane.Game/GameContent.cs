using Corvane.Engine;

namespace Corvane.Game;

/// <summary>
/// Wires the game's content into a runtime: scene documents, templates and the resource loaders
/// and generators of the other subsystems (each adds one line to <see cref="RegisterResources"/>).
/// </summary>
public static class GameContent
{
    /// <summary>Makes <paramref name="runtime"/> load scenes from documents (in <see cref="SceneList.BuildOrder"/>)
    /// and resources from the content folder. <paramref name="contentRoot"/> defaults to the "content" folder
    /// beside the program; <paramref name="fallback"/> serves scene names that have no document.</summary>
    public static ContentLibrary Install(GameRuntime runtime, string? contentRoot = null, ISceneSource? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var library = CreateLibrary(runtime.Resources, contentRoot);
        runtime.Scenes.BuildOrder = SceneList.BuildOrder;
        runtime.Scenes.Source = new ContentSceneSource(library, fallback);
        return library;
    }

    /// <summary>A library over <paramref name="contentRoot"/> (default: beside the program) with every loader of the
    /// game registered in <paramref name="resources"/>.</summary>
    public static ContentLibrary CreateLibrary(ResourceStore resources, string? contentRoot = null)
    {
        var library = new ContentLibrary(contentRoot ?? ContentLibrary.DefaultRoot, resources);
        RegisterResources(library);
        return library;
    }

    /// <summary>The game's resource loaders; later registrations are asked first.</summary>
    private static void RegisterResources(ContentLibrary library)
    {
        library.RegisterTemplates();
        AnimatorGraphs.Register(library.Resources, library.Root);
        Audio.Synth.SoundBank.Install(library.Resources);
    }

    /// <summary>The <c>--validate</c> command: checks <paramref name="files"/> (or every shipped scene and
    /// template when empty), prints each error on its own line and returns 1 when there is any, else 0.</summary>
    public static int Validate(IReadOnlyList<string> files, TextWriter output, string? contentRoot = null)
    {
        // The generated art too: templates are based on the generated people and cars.
        var resources = new ResourceStore();
        Art.ArtGenerators.Install(resources);
        var library = CreateLibrary(resources, contentRoot);
        return ContentValidator.Run(library, files, output);
    }
}
