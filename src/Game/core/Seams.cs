using System.Text.Json.Nodes;

namespace Pairline.Game.Core;

/// <summary>The toast manager as the feedback service sees it; the manager component implements it.</summary>
public interface INotifications
{
    void Show(string type, int parameter1, int parameter2, bool parameter3, Action? callback);
    void Hide(string type);
    void HideAll();
    void HideAllExcept(string except);
    void HideAllExcept(string[] excepts);
    void HideAnim(string type);
    void HideAllAnim();
    void HideAllAnimExcept(string except);
    void HideAllAnimExcept(string[] excepts);

    /// <summary>The kinds on screen, as a JSON list of strings.</summary>
    JsonNode DumpState();
}

/// <summary>What navigation relays to the level page.</summary>
public interface ILevelPage
{
    void ShowHideColorblind();
    void ChangeIsBlinkOn();
    void RenderHintAmountUI();

    /// <summary>The level's cells, lines and counters for the state dump.</summary>
    JsonNode DumpState();
}

/// <summary>A page that redraws what depends on the network when its state changes.</summary>
public interface IUpdateScreens
{
    void UpdateScreens();
}
