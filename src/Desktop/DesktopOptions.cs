/*
 * Turns the command-line arguments into one object that the rest of the program can read but not
 * change, since the setters are private. Parse walks the arguments from left to right, splits off
 * an inline value, and lets a switch check and store what each option carries. Its local functions
 * share the loop index and the current option's name and value, while two static helpers read the
 * paired numbers. The first bad argument ends the walk with null and a message, so a half-filled
 * object is never returned. Nothing here touches the disk or the screen.
 */
using System.Globalization;

namespace Pairline.Desktop;

/// <summary>The command line of the game, parsed.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Null means the option was not given. The defaults described in the usage text are not filled
    /// in here, so a reader of these properties has to handle null.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public string? CloudDir { get; private set; }
    public string? Lang { get; private set; }
    public bool Offline { get; private set; }
    public bool Analytics { get; private set; }
    /// <summary>
    /// When set, both sides already lie within the window limits declared below.
    /// </summary>
    public (int Width, int Height)? Window { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// Both numbers are 0 or more when set, but whether such a level exists is not checked here.
    /// </summary>
    public (int Pack, int Level)? OpenLevel { get; private set; }
    public string? Script { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DumpState { get; private set; }
    public int? Frames { get; private set; }
    public bool Demo { get; private set; }

    /// <summary>--write-icon DIR: write the icon's PNG sizes for a desktop entry and exit.</summary>
    public string? WriteIcon { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>
    /// The limits are inclusive: 360x640 is accepted and 359x640 is refused. The usage text repeats
    /// these numbers by hand, so change both together.
    /// </summary>
    public const int MinWindowWidth = 360;
    public const int MinWindowHeight = 640;
    public const int MaxWindowSide = 16384;

    public const string Usage = """
        Usage: Pairline [options]

          --data-dir DIR          folder of the player's data (default $XDG_DATA_HOME/pairline,
                                  else ~/.local/share/pairline; on Windows %APPDATA%\Pairline)
          --content-dir DIR       another content folder (default: content/ next to the program)
          --cloud-dir DIR         folder that stands in for the cloud save (default: cloud/ in the data folder)
          --lang en|ru            language of the texts (default: from LANG, else English)
          --offline               behave as if there were no network
          --analytics             write analytics as a release build does
          --window WxH            window size in pixels, from 360x640 to 16384x16384 (default: 86% of the screen height)
          --seed N                seed of the random numbers
          --open-level PACK:LEVEL start on that level (LEVEL is the level's id, e.g. 2:301)
          --script FILE           play the steps of a script (see README.md)
          --screenshot FILE       save a PNG of the canvas at exit (missing folders of FILE are made)
          --dump-state FILE       write the game state as JSON at exit (missing folders of FILE are made)
          --frames N              quit after N frames
          --demo                  show the demonstration scene instead of the game
          --write-icon DIR        write the icon as PNG files DIR/NxN/apps/pairline.png and exit (no window)
          --version               print the version and exit
          --help                  show this text

        Exit codes: 0 done (also: another game already runs on the data folder; or packs.json is there but
        cannot be used, which the damage page shows); 1 the at-exit screenshot or dump could not be written;
        2 a bad option or value (a missing content folder or packs.json, a packs.json that cannot be opened,
        a data folder that cannot be used, a level that does not exist) or no display;
        3 a script that cannot be read or parsed, or a step that cannot be done.
        """;

    /// <summary>
    /// The comparison is case-sensitive, so "EN" is refused. The error message lists this array,
    /// but the usage text spells the languages out separately.
    /// </summary>
    private static readonly string[] Languages = ["en", "ru"];

    /// <summary>Parses <paramref name="args"/>; on failure returns null and a message for the user.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // Value() also advances i when it takes the following argument, so the loop's own step
        // then lands on the next option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // The first '=' splits, so "--script=a=b" yields the value "a=b". Requiring eq > 2
            // means at least one character of name after the dashes: "--=x" stays whole and ends
            // as an unknown option, as does "-h=1", which has a single dash.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            // Call it at most once per option, because it may consume an argument. An inline value
            // wins, even an empty one. Otherwise the next argument is taken as it stands, leading
            // dashes included, which is what lets "--seed -5" work. Null means the arguments ran
            // out.
            string? Value()
            {
                if (inlineValue != null)
                {
                    return inlineValue;
                }
                if (i + 1 >= args.Count)
                {
                    return null;
                }
                i++;
                return args[i];
            }

            // Refuses "--offline=1". In "--offline 1" the flag itself passes, and the "1" then
            // fails as an unexpected argument on the next turn.
            bool Flag(out string? err)
            {
                err = inlineValue != null ? $"option {name} takes no value" : null;
                return err == null;
            }

            string? v;
            switch (name)
            {
                case "--help" or "-h":
                    if (!Flag(out error)) return null;
                    // Parsing goes on after this, so a bad option later in the line still gives an
                    // error instead of the help.
                    o.Help = true;
                    break;
                case "--version":
                    if (!Flag(out error)) return null;
                    o.ShowVersion = true;
                    break;
                case "--offline":
                    if (!Flag(out error)) return null;
                    o.Offline = true;
                    break;
                case "--analytics":
                    if (!Flag(out error)) return null;
                    o.Analytics = true;
                    break;
                case "--demo":
                    if (!Flag(out error)) return null;
                    o.Demo = true;
                    break;
                case "--data-dir":
                case "--content-dir":
                case "--cloud-dir":
                case "--script":
                case "--screenshot":
                case "--dump-state":
                case "--write-icon":
                    v = Value();
                    // Catches a missing value as well as a blank one, such as "--script=".
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"option {name} needs a path";
                        return null;
                    }
                    switch (name)
                    {
                        case "--data-dir": o.DataDir = v; break;
                        case "--content-dir": o.ContentDir = v; break;
                        case "--cloud-dir": o.CloudDir = v; break;
                        case "--script": o.Script = v; break;
                        case "--screenshot": o.Screenshot = v; break;
                        case "--write-icon": o.WriteIcon = v; break;
                        // This branch serves --dump-state. A path option added to the outer labels
                        // needs its own case here, or its value would end up in DumpState.
                        default: o.DumpState = v; break;
                    }
                    break;
                case "--lang":
                    v = Value();
                    if (v == null || !Languages.Contains(v))
                    {
                        error = $"option --lang needs one of: {string.Join(", ", Languages)} (got '{v}')";
                        return null;
                    }
                    o.Lang = v;
                    break;
                case "--window":
                    v = Value();
                    // Form and range are tested separately so that each gets its own message:
                    // "100" fails here, "100x100" fails the range test.
                    if (!TryParseSize(v, out var size))
                    {
                        error = $"option --window needs WIDTHxHEIGHT, for example 540x960 (got '{v}')";
                        return null;
                    }
                    if (size.Width < MinWindowWidth || size.Height < MinWindowHeight || size.Width > MaxWindowSide || size.Height > MaxWindowSide)
                    {
                        error = $"option --window: the window must be from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide} (got '{v}')";
                        return null;
                    }
                    o.Window = size;
                    break;
                case "--seed":
                    v = Value();
                    // A leading minus is allowed, but spaces and thousands separators are not. A
                    // missing value or one beyond the int range, such as 2147483648, also fails.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"option --seed needs a whole number (got '{v}')";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--frames":
                    v = Value();
                    // With no styles allowed, "-1" does not parse; "0" does, and is stopped by the
                    // second test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"option --frames needs a positive whole number (got '{v}')";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--open-level":
                    v = Value();
                    if (!TryParseLevel(v, out var level))
                    {
                        error = $"option --open-level needs PACK:LEVEL, two whole numbers from 0, for example 1:5 (got '{v}')";
                        return null;
                    }
                    o.OpenLevel = level;
                    break;
                default:
                    // Quotes the whole argument, inline value included.
                    error = arg.StartsWith('-')
                        ? $"unknown option '{arg}' (see --help)"
                        : $"unexpected argument '{arg}' (see --help)";
                    return null;
            }
        }
        // A repeated option keeps its last value, and combinations of options are not checked
        // against one another.
        return o;
    }

    private static bool TryParseSize(string? v, out (int Width, int Height) size)
    {
        size = default;
        // A null value gives null parts, which the pattern below rejects. "540x960x2" fails on its
        // three parts, "540x" on its empty second one.
        var parts = v?.Split('x', 'X');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            return false;
        }
        size = (w, h);
        return true;
    }

    private static bool TryParseLevel(string? v, out (int Pack, int Level) level)
    {
        level = default;
        var parts = v?.Split(':');
        // Digits alone are accepted, which keeps both numbers from going negative: "2:301" becomes
        // (2, 301), while "2:-1" and "2" are refused.
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var p)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var l))
        {
            return false;
        }
        level = (p, l);
        return true;
    }
}
