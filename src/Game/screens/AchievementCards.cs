/*
 * Draws achievement cards by filling and switching named scene elements, with one subclass per
 * family supplying the name prefix, icon count, threshold and source of progress. SetOriginalText
 * first copies the templates out of the text elements, because drawing overwrites them; index,
 * completion and threshold must also be set before Render. Render then picks background, icon and
 * texts by completion. Reset has to come before a card is drawn again with another index or state.
 * The unique family overrides all three steps because its texts differ by card number.
 */
using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// An achievement card: locked or unlocked background, the icon of its position, a description and,
/// while locked, the player's progress. The element names follow the family prefix
/// ("time_3_elem_ico_on_UI", "time_elem_descr_off_UI" ...); the card finds them under its object.
/// </summary>
public abstract class AchievementCard : Common
{
    /// <summary>
    /// Becomes part of the icon's element name. Icons count from 1, so the initial 0 matches none
    /// of those Reset hides.
    /// </summary>
    public int index { get; private set; }
    public bool isCompleted { get; private set; }
    /// <summary>
    /// Unfilled templates. Render parses these instead of the element's current content, so a later
    /// draw with another threshold still has a template to fill.
    /// </summary>
    public string textOriginal_on { get; internal set; } = "";
    public string textOriginal_off { get; internal set; } = "";
    public string textOriginal_have { get; internal set; } = "";

    /// <summary>Family prefix of the element names.</summary>
    public abstract string Family { get; }

    /// <summary>Icons of positions 1..IconCount.</summary>
    public abstract int IconCount { get; }

    public abstract int GetThreshold();
    public abstract void SetThreshold(int value);

    /// <summary>Values for the description template.</summary>
    protected virtual int[] DescriptionValues() => new[] { GetThreshold(), GetThreshold() };

    /// <summary>The player's value toward the achievement.</summary>
    protected abstract int ProgressValue();

    /// <summary>Values of the progress text: the player's value, then the threshold for templates that show both ("37 / 100").</summary>
    protected int[] ProgressValues() => new[] { ProgressValue(), GetThreshold() };

    protected GameObject? Element(string name) => GameObject.Find(name);

    protected static string TextOf(GameObject? o) => o?.GetComponent<Text>()?.Content ?? "";

    /// <summary>
    /// An element that is missing or has no Text is skipped, so the rest of the card still draws.
    /// </summary>
    protected void SetText(GameObject? o, string template, int[] values)
    {
        var t = o?.GetComponent<Text>();
        if (t != null)
        {
            t.Content = Texts.ParseText(template, values);
        }
    }

    protected static void SetShown(GameObject? o, bool shown) => o?.SetActive(shown);

    /// <summary>
    /// Must run before the first Render: afterwards the elements hold filled text, and later draws
    /// would repeat the old numbers. A missing element gives an empty template.
    /// </summary>
    public virtual void SetOriginalText()
    {
        textOriginal_on = TextOf(Element($"{Family}_elem_descr_on_UI"));
        textOriginal_off = TextOf(Element($"{Family}_elem_descr_off_UI"));
        textOriginal_have = TextOf(Element($"{Family}_elem_have_UI"));
    }

    public void SetIndex(int index) => this.index = index;

    public void SetIsCompleted(bool isCompleted) => this.isCompleted = isCompleted;

    /// <summary>
    /// Sets both backgrounds on each call, which is why Reset leaves them alone. The icon is only
    /// switched on: drawing time card 3 locked and then unlocked without Reset would leave both its
    /// "off" and "on" icons showing.
    /// </summary>
    protected void RenderBackAndIcon(int iconNumber)
    {
        SetShown(Element($"{Family}_elem_bg_on_UI"), isCompleted);
        SetShown(Element($"{Family}_elem_bg_off_UI"), !isCompleted);
        SetShown(Element($"{Family}_{iconNumber}_elem_ico_{(isCompleted ? "on" : "off")}_UI"), true);
    }

    public virtual void Render()
    {
        RenderBackAndIcon(index);
        if (isCompleted)
        {
            var on = Element($"{Family}_elem_descr_on_UI");
            SetText(on, textOriginal_on, DescriptionValues());
            SetShown(on, true);
            // An unlocked card shows only its description.
            SetShown(Element($"{Family}_elem_have_UI"), false);
        }
        else
        {
            var off = Element($"{Family}_elem_descr_off_UI");
            SetText(off, textOriginal_off, DescriptionValues());
            SetShown(off, true);
            // The player's counter is read here, so drawing a locked card needs the user record to
            // be loaded; UserRecord.User throws before that. The completed branch does not read
            // it.
            SetText(Element($"{Family}_elem_have_UI"), textOriginal_have, ProgressValues());
        }
    }

    /// <summary>Hides every icon and text so a reused card can be drawn afresh.</summary>
    public virtual void Reset()
    {
        for (var i = 1; i <= IconCount; i++)
        {
            SetShown(Element($"{Family}_{i}_elem_ico_on_UI"), false);
            SetShown(Element($"{Family}_{i}_elem_ico_off_UI"), false);
        }
        SetShown(Element($"{Family}_elem_descr_on_UI"), false);
        SetShown(Element($"{Family}_elem_descr_off_UI"), false);
        SetShown(Element($"{Family}_elem_have_UI"), false);
    }
}

public class Achievements_Time : AchievementCard
{
    private int minutes;
    public override string Family => "time";
    public override int IconCount => 12;
    public void SetMinutes(int minutes) => this.minutes = minutes;
    public override int GetThreshold() => minutes;
    public override void SetThreshold(int value) => SetMinutes(value);
    /// <summary>
    /// One value, where the base class passes the threshold twice.
    /// </summary>
    protected override int[] DescriptionValues() => new[] { minutes };
    /// <summary>
    /// ResetUser keeps the play time, so this progress survives a reset, while the level and star
    /// totals return to 0.
    /// </summary>
    protected override int ProgressValue() => Record.GetUserTimeInGame();
}

public class Achievements_Level : AchievementCard
{
    private int levels;
    public override string Family => "level";
    public override int IconCount => 12;
    public void SetLevels(int levels) => this.levels = levels;
    public override int GetThreshold() => levels;
    public override void SetThreshold(int value) => SetLevels(value);
    protected override int ProgressValue() => Record.GetUserAllLevelsAmount();
}

public class Achievements_Star : AchievementCard
{
    private int stars;
    public override string Family => "star";
    public override int IconCount => 10;
    public void SetStars(int stars) => this.stars = stars;
    public override int GetThreshold() => stars;
    public override void SetThreshold(int value) => SetStars(value);
    protected override int ProgressValue() => Record.GetUserAllStarsAmount();
}

/// <summary>The unique family: each card number has its own description pair and progress text.</summary>
public class Achievements_Uniq : AchievementCard
{
    /// <summary>Card numbers that exist (position + 1; position 1 is unused).</summary>
    public static readonly int[] Numbers = { 1, 3, 4, 5, 6 };

    private int parameter;
    public readonly Dictionary<int, (string On, string Off, string Have)> textOriginals = new();

    public override string Family => "uniq";
    public override int IconCount => 6;
    public void SetParameter(int parameter) => this.parameter = parameter;
    public override int GetThreshold() => parameter;
    public override void SetThreshold(int value) => SetParameter(value);

    /// <summary>
    /// The number of values depends on the card. Index 2 gets none, like card 1, whose texts Render
    /// uses for it.
    /// </summary>
    protected override int[] DescriptionValues() => index switch
    {
        3 or 5 or 6 => new[] { parameter, parameter },
        4 => new[] { parameter },
        _ => Array.Empty<int>(),
    };

    /// <summary>
    /// Card 3 reads the saved record, cards 4 to 6 the session. Render asks for progress only on
    /// locked cards 3 to 6, so the 0 is just a fallback.
    /// </summary>
    protected override int ProgressValue() => index switch
    {
        3 => Record.GetUserHintUsed(),
        4 => Session.GetTimeInGameSession(),
        5 => Session.GetAllLevelsAmountSession(),
        6 => Session.GetAllLevelsPerfectAmountSession(),
        _ => 0,
    };

    /// <summary>
    /// Render here reads the dictionary; the three inherited fields only receive card 1's texts.
    /// Number 1 must stay in Numbers, or the lookup of entry 1 throws.
    /// </summary>
    public override void SetOriginalText()
    {
        foreach (var n in Numbers)
        {
            textOriginals[n] = (TextOf(Element($"uniq_{n}_elem_descr_on_UI")), TextOf(Element($"uniq_{n}_elem_descr_off_UI")),
                TextOf(Element($"uniq_{n}_elem_have_UI")));
        }
        (textOriginal_on, textOriginal_off, textOriginal_have) = textOriginals[1];
    }

    public override void Render()
    {
        // Text and icon fall back separately: index 2 takes the texts of card 1 but keeps icon 2,
        // while index 9 takes both from 1.
        var number = Numbers.Contains(index) ? index : 1;
        RenderBackAndIcon(index is >= 1 and <= 6 ? index : 1);
        // Without a prior SetOriginalText the templates are empty strings and the lookup does not
        // throw.
        var (on, off, have) = textOriginals.GetValueOrDefault(number, ("", "", ""));
        // The texts of the other card numbers do not belong to this card.
        foreach (var n in Numbers)
        {
            if (n != number)
            {
                SetShown(Element($"uniq_{n}_elem_descr_on_UI"), false);
                SetShown(Element($"uniq_{n}_elem_descr_off_UI"), false);
                SetShown(Element($"uniq_{n}_elem_have_UI"), false);
            }
        }
        // Only the description for the current state is touched. The loop above skipped this
        // number, so a description left from the other state is hidden by Reset, not here.
        var descr = Element($"uniq_{number}_elem_descr_{(isCompleted ? "on" : "off")}_UI");
        SetText(descr, isCompleted ? on : off, DescriptionValues());
        SetShown(descr, true);
        if (!isCompleted && number != 1)
        {
            SetText(Element($"uniq_{number}_elem_have_UI"), have, ProgressValues());
        }
        else
        {
            SetShown(Element($"uniq_{number}_elem_have_UI"), false);
        }
    }

    public override void Reset()
    {
        // Icons and texts need separate loops: icons run from 1 to 6, but number 2 has no texts.
        for (var i = 1; i <= IconCount; i++)
        {
            SetShown(Element($"uniq_{i}_elem_ico_on_UI"), false);
            SetShown(Element($"uniq_{i}_elem_ico_off_UI"), false);
        }
        foreach (var n in Numbers)
        {
            SetShown(Element($"uniq_{n}_elem_descr_on_UI"), false);
            SetShown(Element($"uniq_{n}_elem_descr_off_UI"), false);
            SetShown(Element($"uniq_{n}_elem_have_UI"), false);
        }
    }
}
