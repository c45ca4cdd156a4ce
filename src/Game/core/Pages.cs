namespace Pairline.Game.Core;

/// <summary>Whether a page replaces the screen (every other page is removed) or lies over it (the others are hidden).</summary>
public enum PageCover
{
    Replaces,
    Overlays,
}

/// <summary>A page kind: its name (the string of navigation calls and of the state dump) and how it covers the screen.</summary>
public abstract class PageKind
{
    private protected PageKind(string name, PageCover cover)
    {
        Name = name;
        Cover = cover;
    }

    public string Name { get; }
    public PageCover Cover { get; }

    public abstract Type RequestType { get; }

    /// <summary>A page kind goes wherever a page name is asked for.</summary>
    public static implicit operator string(PageKind page) => page.Name;

    public override string ToString() => Name;
}

/// <summary>A page kind made with a <typeparamref name="TRequest"/>: only that request compiles with it.</summary>
public sealed class PageKind<TRequest> : PageKind where TRequest : class
{
    internal PageKind(string name, PageCover cover) : base(name, cover)
    {
    }

    public override Type RequestType => typeof(TRequest);
}

/// <summary>The eight pages: their names in one place, in page order (the order of every all-except operation).</summary>
public static class Pages
{
    public static readonly PageKind<NoRequest> Menu = new("PageMenu", PageCover.Replaces);
    public static readonly PageKind<ShopRequest> Shop = new("PageShop", PageCover.Overlays);
    public static readonly PageKind<LevelRequest> Location = new("PageLocation", PageCover.Replaces);
    public static readonly PageKind<ResultRequest> GoNextLevel = new("PageGoNextLevel", PageCover.Replaces);
    public static readonly PageKind<HistoryRequest> History = new("PageHistory", PageCover.Replaces);
    public static readonly PageKind<NoRequest> Settings = new("PageSettings", PageCover.Overlays);
    public static readonly PageKind<AchievementsRequest> Achievements = new("PageAchievements", PageCover.Overlays);
    public static readonly PageKind<RateRequest> Rate = new("PageRate", PageCover.Overlays);
    public static readonly PageKind<DamageRequest> Damage = new("PageDamage", PageCover.Replaces);

    /// <summary>Every page kind in page order.</summary>
    public static readonly IReadOnlyList<PageKind> All = [Menu, Shop, Location, GoNextLevel, History, Settings, Achievements, Rate, Damage];

    /// <summary>The page names in page order.</summary>
    public static readonly IReadOnlyList<string> Names = All.Select(p => p.Name).ToArray();
}

/// <summary>A page kind with a request of its own type: what a leaving page keeps until its hide ends.</summary>
public abstract class PageRequest
{
    private protected PageRequest(PageKind page, object request)
    {
        Page = page;
        Request = request;
    }

    public PageKind Page { get; }
    public object Request { get; }
}

/// <inheritdoc cref="PageRequest"/>
public sealed class PageRequest<TRequest> : PageRequest where TRequest : class
{
    public PageRequest(PageKind<TRequest> page, TRequest request) : base(page, request)
    {
    }
}

// What each page is made with. A page kind names its request type, so a request meant for another page,
// or its values in the wrong order, does not compile.

/// <summary>The request of a page that needs nothing (the menu, the settings page).</summary>
public sealed record NoRequest
{
    public static readonly NoRequest Value = new();

    private NoRequest()
    {
    }
}

/// <summary>The page a level was opened from, which its back button and its result page return to.</summary>
public enum LevelOrigin
{
    Menu,
    History,
}

/// <summary>
/// One level to open: its pack and id, whether it is the player's next level, and the page to return to.
/// It carries the level's decoded content (<see cref="Decoded"/>) when whoever made it had that at hand (the
/// history lists levels of packs already read); otherwise navigation finds it once the pack is read, so the
/// level page never looks it up. Which level it is, and from where, is what makes two requests the same.
/// </summary>
public sealed record LevelRequest(int PackId, int LevelId, bool IsNext, LevelOrigin From)
{
    public Content.LevelData? Decoded { get; init; }

    public bool Equals(LevelRequest? other) =>
        other is not null && PackId == other.PackId && LevelId == other.LevelId && IsNext == other.IsNext && From == other.From;

    public override int GetHashCode() => HashCode.Combine(PackId, LevelId, IsNext, From);

    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"PackId = {PackId}, LevelId = {LevelId}, IsNext = {IsNext}, From = {From}");
        return true;
    }
}

/// <summary>The result page of a finished level: the level and how it went (best values as stored before).</summary>
public sealed record ResultRequest(LevelRequest Level, int Stars, int StarsBest, int Moves, int MovesBest);

/// <summary>The damage page: the problem as the log line says it, and whether another pack can be played.</summary>
public sealed record DamageRequest(string Problem, bool CanGoMenu, string? TextKey = null, string[]? Args = null);

/// <summary>
/// Content that cannot be used: the log's line (<paramref name="Problem"/>, in English), and the same for the
/// player as a text key whose "{0}", "{1}", ... take <paramref name="Args"/> (paths, pack ids, the reason).
/// </summary>
public sealed record Damage(string Problem, string TextKey, string[] Args);

/// <summary>The history page opened on the levels of one grid size (0 x 0: the page chooses).</summary>
/// <summary>The history of a size; a filter (1..3) and a page, when given, are where a replayed level was chosen.</summary>
public sealed record HistoryRequest(int W, int H, int Filter = 0, int Page = 0);

/// <summary>The hint page opened on a tab.</summary>
public sealed record ShopRequest(string StartTab);

/// <summary>The achievements page opened on a family.</summary>
public sealed record AchievementsRequest(string StartPage);

/// <summary>The rate page, and whether it was opened from a level.</summary>
public sealed record RateRequest(bool IsOnLocation);
