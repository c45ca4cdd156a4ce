using Pairline.Game.Services;

namespace Pairline.Game.Progress;

// Text templates, forwarded to the service that fills them.
public partial class Data
{
    /// <summary>What a text template starts with, before the key of the text table.</summary>
    public const string TextTemplatePrefix = TextTemplates.TextTemplatePrefix;

    /// <summary>English words of the pages that must speak even when the text table is missing or damaged.</summary>
    public static IReadOnlyDictionary<string, string> BuiltInTexts => TextTemplates.BuiltInTexts;

    /// <inheritdoc cref="TextTemplates.RenderFixedTexts"/>
    public void RenderFixedTexts(GameObject root, IEnumerable<Text?>? filledLater = null, Func<Text, int[]>? valuesOf = null) =>
        TextTemplates.RenderFixedTexts(root, filledLater, valuesOf);

    /// <inheritdoc cref="TextTemplates.ParseText"/>
    public string ParseText(string i18n_text, int[] values) => TextTemplates.ParseText(i18n_text, values);

    public string GetPrice(int lotIndex) => TextTemplates.GetPrice(lotIndex);

    public string ChangeMinutesToTime(int minutes, int type) => TextTemplates.ChangeMinutesToTime(minutes, type);

    public int ChangeNumberToNumberableText(int number) => TextTemplates.ChangeNumberToNumberableText(number);
}
