using Pairline.Game.Content;
using Pairline.Game.Progress;

namespace Pairline.Game.Templates;

/// <summary>Templates of the non-visual objects that read and write the player's progress.</summary>
public static class ProgressTemplates
{
    public static Template Saver() => new("Saver", root => root.AddComponent<Saver>());

    public static Template Loader() => new("Loader", root =>
    {
        var loader = root.AddComponent<Loader>();
        loader.loaderLevels = root.AddComponent<LoaderLevels>();
        loader.loaderPacks = root.AddComponent<LoaderPacks>();
    });
}
