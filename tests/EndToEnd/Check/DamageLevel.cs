/*
 * Edits the level file in place: it finds the level by id, walks its cell codes in array order,
 * raises the first step above 0 and writes the whole document back. If the level or such a step is
 * missing, it throws before the write, so the file stays as it was.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Pairline.EndToEnd;

/// <summary>Raises one step of one level in a copy of a level file, so that the level cannot be played.</summary>
internal static class DamageLevel
{
    public static int Run(string file, string levelText)
    {
        var id = int.Parse(levelText, CultureInfo.InvariantCulture);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var level = root["levels"]!.AsArray().FirstOrDefault(l => (int)l!["id"]! == id)
            ?? throw new InvalidDataException($"{file} has no level {id}");
        var cs = level["cs"]!.AsArray();
        for (var k = 0; k < cs.Count; k++)
        {
            var code = (string)cs[k]!;
            var step = int.Parse(code[1..], CultureInfo.InvariantCulture);
            if (step > 0)
            {
                // The code's letter stays and only its number grows: with steps 0 to 5 under one
                // letter, 3 becomes 4, leaving two 4s and no 3.
                cs[k] = code[0] + (step + 1).ToString(CultureInfo.InvariantCulture);
                File.WriteAllText(file, root.ToJsonString());
                Console.WriteLine($"{file}: level {id}, cell code {k} {code} -> {cs[k]}");
                return 0;
            }
        }
        throw new InvalidDataException($"level {id} has no step to raise");
    }
}
