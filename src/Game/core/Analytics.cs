namespace Pairline.Game.Core;

/// <summary>Builders of the parameter sets that several pages send.</summary>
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

    /// <summary>"page_visit" with "page" and any further parameters.</summary>
    public static void SendPageVisit(Controller controller, string page, params (string Key, object Value)[] more)
    {
        var d = Params(more);
        d["page"] = page;
        controller.SendAnalyticsCustomEvent("page_visit", d);
    }

    /// <summary>The level parameters sent with every level event.</summary>
    public static Dictionary<string, object> LevelParameters(int pack_id, int level_id, int moves, int stars,
        int moves_best, int stars_best, int hints_used, int hints, int levels_amount, int stars_amount) => new()
        {
            ["pack_id"] = pack_id,
            ["level_id"] = level_id,
            ["moves"] = moves,
            ["stars"] = stars,
            ["moves_best"] = moves_best,
            ["stars_best"] = stars_best,
            ["hints_used"] = hints_used,
            ["hints"] = hints,
            ["levels_amount"] = levels_amount,
            ["stars_amount"] = stars_amount,
        };
}
