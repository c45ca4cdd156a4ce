namespace Pairline.Game.Progress;

/// <summary>
/// Stand-ins for coordinator operations that are being built beside this area. An instance method of the
/// same name always wins over an extension method, so each of these falls silent by itself as soon as the
/// real operation exists; then this file can go.
/// </summary>
internal static class CoreOperationsUntilLanded
{
    public static void GoPageLocation(this Controller c, int pack_id, int level_id, bool isNext, string from)
    {
        if (c.data.IsLoadedPack(pack_id))
        {
            c.RemovePageLocationWithCheck();
            c.CreatePageLocation(pack_id, level_id, isNext, from);
            c.RemoveAllExcept("PageLocation");
        }
        else
        {
            (c.loader as Loader)?.LoadLevelsDataMore(pack_id, level_id, isNext, from);
        }
    }

    public static void SendAnalyticsCustomEvent(this Controller c, string customEventName, Dictionary<string, object> eventData)
    {
        if (!c.Platform.Build.IsDebugBuild)
        {
            c.Platform.Analytics.Send(customEventName, eventData);
        }
    }

    public static void TryStartApp(this Controller c) { }

    public static void Social_Save(this Controller c) { }

    public static void Social_AddAchievement(this Controller c, int achievement_index) { }

    public static void HideAnimNotifications(this Controller c) { }

    public static void ShowNotification(this Controller c, string type, int parameter1, int parameter2, bool parameter3, Action? callback) { }

    public static void AudioPlay(this Controller c, string audioName) { }
}
