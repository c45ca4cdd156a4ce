namespace Pairline.Game.Content;

/// <summary>Reads the "levels" array of a level file.</summary>
public static class JsonLevelsHelper
{
    public static T[] FromJson<T>(string json) where T : class => JsonContent.ReadArray<T>(json, "levels", "level");
}
