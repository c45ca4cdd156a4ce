using System.Globalization;
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Templates;

namespace Pairline.Desktop.Services;

/// <summary>Looks shared by the games service's two overlays (the house colours are the game's, in Look).</summary>
internal static class OverlayLook
{
    public static readonly Color Backdrop = Look.Backdrop.WithAlpha(0.82f);

    /// <summary>A full-window root in front of every layer of the game that takes every touch behind it.</summary>
    public static GameObject Root(Scene scene, string name)
    {
        var root = scene.CreateObject(name, scene.Canvas);
        root.AddComponent<RectTransform>().Stretch();
        // Stretch comes first, and its X and Y are kept; only the depth is replaced, to bring the
        // root in front of the game's layers.
        root.LocalPosition = new Vector3(root.LocalPosition.X, root.LocalPosition.Y, -1000);
        root.AddComponent<Image>().Color = Backdrop;
        root.AddComponent<TouchArea>();
        return root;
    }

    public static GameObject Card(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, Color color, float radius = 40)
    {
        var o = HostUi.Box(scene, parent, name, position, size);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.RoundedRectangle;
        img.CornerRadius = radius;
        img.Color = color;
        return o;
    }

    /// <summary>
    /// The caller must set the returned component's Overlay; until then a click does nothing.
    /// </summary>
    public static T Button<T>(Scene scene, GameObject parent, string name, string label, Vector2 position, Vector2 size, Color color)
        where T : OverlayButton, new()
    {
        var o = Card(scene, parent, name, position, size, color, 28);
        o.AddComponent<TouchArea>();
        HostUi.Label(scene, o, "Label", label, Vector2.Zero, size, 48, Look.TextPrimary);
        return o.AddComponent<T>();
    }

    /// <summary>A cup drawn as one polygon, for a box of side <paramref name="s"/>.</summary>
    public static void Cup(GameObject holder, float s, Color color)
    {
        var o = holder.Scene.CreateObject("Cup", holder);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Polygon;
        img.Color = color;
        // The points walk the outline in order, from the rim down one side, around the foot and up
        // the other, so reordering them would cross the edges. The cup is centred on its holder
        // and takes 0.52 s in width and 0.6 s in height.
        img.Points =
        [
            new(-s * 0.26f, s * 0.3f), new(s * 0.26f, s * 0.3f), new(s * 0.18f, -s * 0.02f),
            new(s * 0.06f, -s * 0.1f), new(s * 0.06f, -s * 0.2f), new(s * 0.16f, -s * 0.3f),
            new(-s * 0.16f, -s * 0.3f), new(-s * 0.06f, -s * 0.2f), new(-s * 0.06f, -s * 0.1f),
            new(-s * 0.18f, -s * 0.02f),
        ];
    }

    /// <summary>Shortens <paramref name="text"/> in the middle until it fits <paramref name="width"/>.</summary>
    public static string FitMiddle(Scene scene, string text, float fontSize, float width)
    {
        if (scene.TextMeasurer.MeasureWidth(text, fontSize) <= width)
        {
            return text;
        }
        // Counts the characters kept besides the ellipsis. A third come from the start and the
        // rest from the end, so a path keeps its last part: with keep at 10, 3 lead and 7 trail.
        // The last try keeps 4; after that, or at once for a text of 4 or fewer that is too wide,
        // the ellipsis stands alone.
        var keep = text.Length;
        while (keep > 4)
        {
            keep--;
            var head = keep / 3;
            var candidate = text[..head] + "…" + text[^(keep - head)..];
            if (scene.TextMeasurer.MeasureWidth(candidate, fontSize) <= width)
            {
                return candidate;
            }
        }
        return "…";
    }
}

/// <summary>A button of the host's overlays (the engine's tap rules: pressed look, lift over itself).</summary>
internal abstract class OverlayButton : TapButton
{
}

/// <summary>"Use this folder as the cloud save: PATH" with Sign in and Cancel; Escape cancels, Enter signs in.</summary>
internal sealed class SignInOverlay : Component, IPointerDownHandler, IKeyHandler
{
    public const string Name = "DesktopSignIn";
    public const string OkName = "DesktopSignIn_OkBtn";
    public const string CancelName = "DesktopSignIn_CancelBtn";

    private CloudFolderGamesService service = null!;
    /// <summary>
    /// Set by the first answer and never cleared, so a tap and a key press cannot both reach the
    /// service.
    /// </summary>
    private bool answered;

    public static SignInOverlay Build(Scene scene, CloudFolderGamesService service)
    {
        var ru = service.Russian;
        var root = OverlayLook.Root(scene, Name);
        var overlay = root.AddComponent<SignInOverlay>();
        // Its buttons by Tab and the arrows; it sees the keys before the overlay's own.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        overlay.service = service;
        var panel = OverlayLook.Card(scene, root, "Panel", new Vector2(0, 0), new Vector2(960, 700), Look.Panel);
        HostUi.Label(scene, panel, "Title", ru ? "Облачное сохранение" : "Cloud save", new Vector2(0, 250), new Vector2(880, 90), 64,
            Look.TextPrimary, bold: true);
        var question = HostUi.Label(scene, panel, "Question",
            ru ? "Использовать эту папку для облачного сохранения:" : "Use this folder as the cloud save:",
            new Vector2(0, 120), new Vector2(860, 120), 42, Look.TextPrimary);
        question.GetComponent<Text>()!.Wrap = true;
        var pathBox = OverlayLook.Card(scene, panel, "PathBox", new Vector2(0, -10), new Vector2(860, 100), OverlayLook.Backdrop.WithAlpha(0.6f), 20);
        HostUi.Label(scene, pathBox, "Path", OverlayLook.FitMiddle(scene, service.Folder, 34, 820), Vector2.Zero, new Vector2(820, 100), 34,
            Look.TextSecondary);
        HostUi.Label(scene, panel, "Hint", ru ? "Папка будет создана." : "The folder will be made.", new Vector2(0, -110),
            new Vector2(860, 60), 34, Look.TextSecondary);
        OverlayLook.Button<SignInOkButton>(scene, panel, OkName, ru ? "Войти" : "Sign in", new Vector2(-215, -250), new Vector2(400, 130),
            Look.Accent).Overlay = overlay;
        OverlayLook.Button<SignInCancelButton>(scene, panel, CancelName, ru ? "Отмена" : "Cancel", new Vector2(215, -250), new Vector2(400, 130),
            Look.PanelPressed).Overlay = overlay;
        return overlay;
    }

    /// <summary>
    /// Also false when the object was destroyed without an answer; the service is told nothing in
    /// that case.
    /// </summary>
    public bool IsOpen => GameObject.Exists && !answered;

    public void Answer(bool accepted)
    {
        if (answered)
        {
            return;
        }
        // Set before the calls below, so that if either leads back here the second answer is
        // dropped and IsOpen is already false when the service runs.
        answered = true;
        Scene.Destroy(GameObject);
        service.AnswerSignIn(accepted);
    }

    public bool OnPointerDown(PointerEvent e) => true;

    public bool OnKey(string key)
    {
        if (key == "Escape")
        {
            Answer(false);
        }
        else if (key == "Enter")
        {
            Answer(true);
        }
        // Keys without an action here are reported as handled too.
        return true;
    }
}

internal sealed class SignInOkButton : OverlayButton
{
    public SignInOverlay? Overlay { get; set; }
    protected override void Click() => Overlay?.Answer(true);
}

internal sealed class SignInCancelButton : OverlayButton
{
    public SignInOverlay? Overlay { get; set; }
    protected override void Click() => Overlay?.Answer(false);
}

/// <summary>The games account's screen: every achievement reported to it, with its title and when it was reported.</summary>
internal sealed class AchievementsOverlay : Component, IPointerDownHandler, IKeyHandler
{
    public const string Name = "DesktopAchievements";
    public const string CloseName = "DesktopAchievements_CloseBtn";

    public static AchievementsOverlay Build(Scene scene, CloudFolderGamesService service,
        IEnumerable<CloudFolderGamesService.ReportedAchievement> reported, string? problem)
    {
        // One screen at a time.
        if (scene.Find(Name) is { } open)
        {
            scene.Destroy(open);
        }
        var ru = service.Russian;
        var items = service.TitlesOf(reported);
        var root = OverlayLook.Root(scene, Name);
        var overlay = root.AddComponent<AchievementsOverlay>();
        // Its buttons by Tab and the arrows; it sees the keys before the overlay's own.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var panel = OverlayLook.Card(scene, root, "Panel", Vector2.Zero, new Vector2(1000, 1800), Look.Panel);
        // The account's own screen, not the game's achievements page: its own title, the page's card look.
        HostUi.Label(scene, panel, "Title", ru ? "Игровой аккаунт" : "Games account", new Vector2(0, 810), new Vector2(900, 100), 64,
            Look.TextPrimary, bold: true);
        var total = service.Config.Achievements.Count;
        var summary = problem != null
            ? (ru ? "Папка облака недоступна: " : "The cloud folder cannot be read: ") + problem
            : ru ? $"Достижения в облаке: {items.Count} из {total}" : $"Achievements in the cloud: {items.Count} of {total}";
        HostUi.Label(scene, panel, "Summary", OverlayLook.FitMiddle(scene, summary, 34, 900), new Vector2(0, 730), new Vector2(900, 60), 34,
            problem != null ? Look.Warning : Look.TextSecondary);

        const float top = 660, bottom = -640;
        if (items.Count == 0 && problem == null)
        {
            HostUi.Label(scene, panel, "Empty", ru ? "Пока ни одного достижения." : "No achievements yet.", new Vector2(0, 100),
                new Vector2(900, 80), 42, Look.TextSecondary);
        }
        // Up to 12 in one column with the date; more in two columns of titles only, so all 39 fit on one screen.
        var columns = items.Count > 12 ? 2 : 1;
        var perColumn = (items.Count + columns - 1) / columns;
        // As tall as the achievements page's cards while they fit; lower rows once there are many.
        var row = items.Count == 0 ? 0 : MathF.Min(columns == 1 ? 226 : 120, (top - bottom) / perColumn);
        var size = MathF.Min(columns == 1 ? 42 : 30, row * 0.3f);
        var width = columns == 1 ? 920f : 450f;
        for (var i = 0; i < items.Count; i++)
        {
            var column = i / Math.Max(1, perColumn);
            var x = columns == 1 ? 0 : (column == 0 ? -235 : 235);
            var y = top - row * (i % Math.Max(1, perColumn) + 0.5f);
            var height = row - MathF.Min(16, row * 0.15f);
            var card = OverlayLook.Card(scene, panel, "Item" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, y),
                new Vector2(width, height), Look.PanelPressed, MathF.Min(32, row * 0.3f));
            // As an unlocked card of the achievements page: the success strip, the icon on a success disc, the
            // title with the line under it (here the day it was reported).
            var strip = OverlayLook.Card(scene, card, "Strip", new Vector2(width / 2 - 16, 0), new Vector2(12, height * 0.7f), Look.Success, 6);
            strip.LocalPosition = strip.LocalPosition with { Z = -1 };
            var d = MathF.Min(160, height * 0.78f);
            var disc = OverlayLook.Card(scene, card, "Mark", new Vector2(-width / 2 + 20 + d / 2, 0), new Vector2(d, d), Look.Success, d / 2);
            disc.LocalPosition = disc.LocalPosition with { Z = -1 };
            var cup = HostUi.Box(scene, disc, "Icon", Vector2.Zero, new Vector2(d * 0.8f, d * 0.8f));
            OverlayLook.Cup(cup, d * 0.75f, Look.Background);
            var textLeft = -width / 2 + 44 + d;
            var textWidth = width / 2 - 40 - textLeft;
            // A long title gets a smaller face first, and is shortened only when that is not enough.
            var fit = size;
            while (fit > size * 0.75f && scene.TextMeasurer.MeasureWidth(items[i].Title, fit) > textWidth)
            {
                fit -= 1;
            }
            var twoLines = columns == 1;
            var title = HostUi.Label(scene, card, "Text", OverlayLook.FitMiddle(scene, items[i].Title, fit, textWidth),
                new Vector2(textLeft + textWidth / 2, twoLines ? height * 0.14f : 0), new Vector2(textWidth, fit * 1.4f), fit, Look.TextPrimary);
            title.GetComponent<Text>()!.Align = TextAlign.Left;
            if (twoLines)
            {
                var when = HostUi.Label(scene, card, "Time", items[i].Time.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                    new Vector2(textLeft + textWidth / 2, -height * 0.24f), new Vector2(textWidth, size), size * 0.8f, Look.Accent);
                when.GetComponent<Text>()!.Align = TextAlign.Left;
            }
        }
        OverlayLook.Button<AchievementsCloseButton>(scene, panel, CloseName, ru ? "Закрыть" : "Close", new Vector2(0, -780),
            new Vector2(440, 130), Look.Accent).Overlay = overlay;
        return overlay;
    }

    /// <summary>
    /// Unlike the sign-in answer, closing reports nothing to the service.
    /// </summary>
    public void Close() => Scene.Destroy(GameObject);

    public bool OnPointerDown(PointerEvent e) => true;

    public bool OnKey(string key)
    {
        if (key == "Escape")
        {
            Close();
        }
        // Enter has no action here, yet it is reported as handled like the other keys.
        return true;
    }
}

internal sealed class AchievementsCloseButton : OverlayButton
{
    public AchievementsOverlay? Overlay { get; set; }
    protected override void Click() => Overlay?.Close();
}
