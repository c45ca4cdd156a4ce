/*
 * Turns the text of a script into a checked, read-only list of steps. Parse cuts the text into
 * lines and words, and ParseStep picks a case by the first word, checks the number of arguments
 * and their values, and builds one ScriptStep. The first bad line throws a ScriptException that
 * names the source and the line. Nothing is played here: ScriptRunner walks Steps afterwards and
 * relies on the ranges checked here.
 */
using System.Globalization;

namespace Pairline.Desktop.Scripting;

/// <summary>
/// The kind decides which fields of ScriptStep hold data: X and Y for the two pointer and two cell
/// steps, Argument for Tap, Key, Screenshot and DumpState, Number for Wait, Frames and Stall, none
/// for Up and Quit. A new kind needs a case in ParseStep and one in ScriptRunner.Execute, whose
/// default case throws.
/// </summary>
public enum StepKind
{
    Down,
    Move,
    Up,
    DownCell,
    EnterCell,
    Tap,
    Key,
    Wait,
    Frames,
    Stall,
    Screenshot,
    DumpState,
    Quit,
}

/// <summary>One step of a script: its line, kind and arguments (points in canvas units, y from the top).</summary>
public sealed record ScriptStep(int Line, StepKind Kind, float X = 0, float Y = 0, string Argument = "", double Number = 0)
{
    public override string ToString() => $"line {Line}";
}

/// <summary>
/// Parsing throws it with source and line already in the message; ScriptRunner.Execute throws it
/// bare, and BeforeFrame puts source and line in front.
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message)
    {
    }
}

/// <summary>A script of steps, one a line; '#' starts a comment.</summary>
public sealed class Script
{
    private Script(string source, List<ScriptStep> steps)
    {
        Source = source;
        Steps = steps;
    }

    public string Source { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>
    /// Errors of reading the file pass through as they are; only faults in the text become a
    /// ScriptException.
    /// </summary>
    public static Script Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Parses the whole script first, so a typo stops it before anything runs.</summary>
    public static Script Parse(string text, string source)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines count too, so the number matches what an editor shows.
            var lineNo = i + 1;
            var line = lines[i];
            // The cut comes at the first '#' wherever it stands, even inside a word: "tap A#1" is
            // read as "tap A".
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            // '\r' is a separator because splitting at '\n' leaves it at the end of Windows lines.
            // There is no quoting, so an argument cannot contain a space.
            var words = line.Split((char[])[' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            steps.Add(ParseStep(words, lineNo, source));
        }
        return new Script(source, steps);
    }

    private static ScriptStep ParseStep(string[] w, int line, string source)
    {
        string Where() => $"{source} line {line}";

        void Count(int n, string usage)
        {
            // w also holds the step's name, hence n + 1: "down 3" has two words where three are
            // needed. Each case calls this before it reads w[1] or w[2].
            if (w.Length != n + 1)
            {
                throw new ScriptException($"{Where()}: '{w[0]}' takes {(n == 0 ? "no arguments" : n == 1 ? "one argument" : $"{n} arguments")}: {usage}");
            }
        }

        float Coordinate(string s)
        {
            // The invariant culture makes '.' the decimal point on every machine. "NaN" and values
            // too large for a float can parse, so IsFinite turns them away.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            {
                throw new ScriptException($"{Where()}: '{s}' is not a number");
            }
            return v;
        }

        int Index(string s, string what)
        {
            // NumberStyles.None takes digits only, so "-1", "+1" and "1.0" fail, as does a number
            // beyond int.
            if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            {
                throw new ScriptException($"{Where()}: {what} '{s}' is not a whole number from 0");
            }
            return v;
        }

        var kind = w[0].ToLowerInvariant();
        switch (kind)
        {
            case "down":
                Count(2, "down X Y");
                return new ScriptStep(line, StepKind.Down, Coordinate(w[1]), Coordinate(w[2]));
            case "move":
                Count(2, "move X Y");
                return new ScriptStep(line, StepKind.Move, Coordinate(w[1]), Coordinate(w[2]));
            case "up":
                Count(0, "up");
                return new ScriptStep(line, StepKind.Up);
            case "down-cell":
                Count(2, "down-cell COLUMN ROW");
                // The indexes travel as floats in X and Y; CellName casts them back, so "down-cell
                // 2 3" looks for Cell_2x3.
                return new ScriptStep(line, StepKind.DownCell, Index(w[1], "column"), Index(w[2], "row"));
            case "enter-cell":
                Count(2, "enter-cell COLUMN ROW");
                return new ScriptStep(line, StepKind.EnterCell, Index(w[1], "column"), Index(w[2], "row"));
            case "tap":
                Count(1, "tap NAME");
                return new ScriptStep(line, StepKind.Tap, Argument: w[1]);
            case "key":
                Count(1, "key NAME");
                // The canonical name is stored, not the typed one, and an unknown key stops the
                // script before it starts.
                if (Pairline.Desktop.Raylib.DesktopInput.CanonicalKeyName(w[1]) is not { } key)
                {
                    throw new ScriptException($"{Where()}: unknown key '{w[1]}' (keys: {string.Join(", ", Pairline.Desktop.Raylib.DesktopInput.KeyNames)})");
                }
                return new ScriptStep(line, StepKind.Key, Argument: key);
            case "wait":
                Count(1, "wait SECONDS");
                if (!double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                {
                    throw new ScriptException($"{Where()}: wait needs a number of seconds from 0 (got '{w[1]}')");
                }
                return new ScriptStep(line, StepKind.Wait, Number: seconds);
            case "frames":
                Count(1, "frames N");
                // At least 1, because the runner stores N - 1 after the step's own frame: "frames
                // 3" leaves 2 more.
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    throw new ScriptException($"{Where()}: frames needs a positive whole number (got '{w[1]}')");
                }
                return new ScriptStep(line, StepKind.Frames, Number: frames);
            case "stall":
                Count(1, "stall SECONDS");
                // The runner sleeps on the frame loop's thread for this long, so the upper limit
                // bounds how long the program stands still.
                if (!double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var stall) || !double.IsFinite(stall) || stall < 0 || stall > 60)
                {
                    throw new ScriptException($"{Where()}: stall needs a number of seconds from 0 to 60 (got '{w[1]}')");
                }
                return new ScriptStep(line, StepKind.Stall, Number: stall);
            case "screenshot":
                Count(1, "screenshot FILE");
                return new ScriptStep(line, StepKind.Screenshot, Argument: w[1]);
            case "dump-state":
                Count(1, "dump-state FILE");
                return new ScriptStep(line, StepKind.DumpState, Argument: w[1]);
            case "quit":
                Count(0, "quit");
                return new ScriptStep(line, StepKind.Quit);
            default:
                throw new ScriptException($"{Where()}: unknown step '{w[0]}' (steps: down, move, up, down-cell, enter-cell, tap, key, wait, frames, stall, screenshot, dump-state, quit)");
        }
    }
}
