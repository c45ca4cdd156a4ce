namespace Pairline.Game.Content;

/// <summary>Reads the "packs" array of the pack list.</summary>
public static class JsonPacksHelper
{
    public static T[] FromJson<T>(string json) where T : class => JsonContent.ReadArray<T>(json, "packs", "pack");
}
