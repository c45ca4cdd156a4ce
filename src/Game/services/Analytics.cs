namespace Pairline.Game.Services;

/// <summary>The parameter sets that several events share. Events are sent through the controller.</summary>
public static class Analytics
{
    /// <summary>A parameter dictionary from key/value pairs (int, bool or string values).</summary>
    public static Dictionary<string, object> Params(params (string Key, object Value)[] pairs)
    {
        var d = new Dictionary<string, object>(pairs.Length);
        foreach (var (key, value) in pairs)
        {
            d[key] = value;
        }
        return d;
    }

    /// <summary>The level parameters sent with every level event.</summary>
    public static Dictionary<string, object> LevelParameters(int pack_id, int level_id, int moves, int stars,
        int moves_best, int stars_best, int hints_used, int hints, int levels_amount, int stars_amount) =>
        Params(
            ("pack_id", pack_id),
            ("level_id", level_id),
            ("moves", moves),
            ("stars", stars),
            ("moves_best", moves_best),
            ("stars_best", stars_best),
            ("hints_used", hints_used),
            ("hints", hints),
            ("levels_amount", levels_amount),
            ("stars_amount", stars_amount));
}
