using System.Text.Json.Nodes;
using Pairline.Engine;
using Pairline.Game.Core;

namespace Pairline.Game.Tests;

/// <summary>
/// The one toast manager of the tests: keeps every request it gets (<see cref="Calls"/>, "show Kind p1 p2 p3",
/// "hide Kind", "hideAllExcept A,B", ...), the kinds shown in order and their callbacks, and the kinds on
/// screen as the real manager would leave them ("Achievements" spares the four achievement kinds).
/// A component, so that a template can make it where the game makes its toast manager.
/// </summary>
internal sealed class RecordingToasts : Common, INotifications
{
    public List<string> Calls { get; } = new();
    public List<string> Shown { get; } = new();
    public List<Action?> Callbacks { get; } = new();
    public List<string> OnScreen { get; } = new();

    public static Template Template() => new("Notifications", root => root.AddComponent<RecordingToasts>());

    private static bool Spared(string kind, string[] excepts) =>
        excepts.Contains(kind) || (kind.StartsWith("Achievements", StringComparison.Ordinal) && excepts.Contains("Achievements"));

    public void Show(string type, int parameter1, int parameter2, bool parameter3, Action? callback)
    {
        Calls.Add($"show {type} {parameter1} {parameter2} {parameter3}");
        Shown.Add(type);
        Callbacks.Add(callback);
        if (!OnScreen.Contains(type))
        {
            OnScreen.Add(type);
        }
    }

    public void Hide(string type)
    {
        Calls.Add("hide " + type);
        OnScreen.Remove(type);
    }

    public void HideAll()
    {
        Calls.Add("hideAll");
        OnScreen.Clear();
    }

    public void HideAllExcept(string except)
    {
        Calls.Add("hideAllExcept " + except);
        OnScreen.RemoveAll(k => !Spared(k, [except]));
    }

    public void HideAllExcept(string[] excepts)
    {
        Calls.Add("hideAllExcept " + string.Join(",", excepts));
        OnScreen.RemoveAll(k => !Spared(k, excepts));
    }

    public void HideAnim(string type)
    {
        Calls.Add("hideAnim " + type);
        OnScreen.Remove(type);
    }

    public void HideAllAnim()
    {
        Calls.Add("hideAllAnim");
        OnScreen.Clear();
    }

    public void HideAllAnimExcept(string except)
    {
        Calls.Add("hideAllAnimExcept " + except);
        OnScreen.RemoveAll(k => !Spared(k, [except]));
    }

    public void HideAllAnimExcept(string[] excepts)
    {
        Calls.Add("hideAllAnimExcept " + string.Join(",", excepts));
        OnScreen.RemoveAll(k => !Spared(k, excepts));
    }

    public JsonNode DumpState() => new JsonArray(OnScreen.Select(k => (JsonNode?)k).ToArray());
}
