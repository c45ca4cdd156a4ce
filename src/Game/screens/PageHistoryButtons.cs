using Pairline.Game.Content;
using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>One grid size of the row: its size and the stars earned and possible on its completed levels.</summary>
public class PageHistory_GridBlock : PageButton<PageHistory>
{
    public int size_x { get; internal set; }
    public int size_y { get; internal set; }
    public bool isActive { get; internal set; }
    public int starsHave { get; internal set; }
    public int starsNeed { get; internal set; }

    public GameObject? GridBlock_on { get; internal set; }
    public GameObject? GridBlock_off { get; internal set; }
    public GameObject? GridBlock_SizeUI_on { get; internal set; }
    public GameObject? GridBlock_SizeUI_off { get; internal set; }
    public GameObject? GridBlock_StarsUI_on { get; internal set; }
    public GameObject? GridBlock_StarsUI_off { get; internal set; }

    protected override void Start()
    {
        base.Start();
        Fill(GridBlock_SizeUI_on, size_x, size_y);
        Fill(GridBlock_SizeUI_off, size_x, size_y);
        Fill(GridBlock_StarsUI_on, starsHave, starsNeed);
        Fill(GridBlock_StarsUI_off, starsHave, starsNeed);
        Render();
    }

    private void Fill(GameObject? o, int a, int b)
    {
        if (o?.GetComponent<Text>() is { } t)
        {
            t.Content = page.Texts.ParseText(t.Content, [a, b]);
        }
    }

    public void SetIsActive(bool isActive)
    {
        this.isActive = isActive;
        Render();
    }

    private void Render()
    {
        GridBlock_on?.SetActive(isActive);
        GridBlock_off?.SetActive(!isActive);
    }

    protected override void Click() => page.GridBlockClick(size_x, size_y);
}

/// <summary>One completed level: its number within its size and its stars; a tap replays it.</summary>
public class PageHistory_LevelBlock : PageButton<PageHistory>
{
    public int level_id { get; internal set; }
    public int pack_id { get; internal set; }
    public int numberOfLevel { get; internal set; }
    public int level_stars { get; internal set; }

    /// <summary>The level's decoded data when its pack is read; null until then (the level waits for it).</summary>
    public LevelData? level { get; internal set; }

    public GameObject? NumberOfLevelUI { get; internal set; }
    public GameObject? Stars1UI { get; internal set; }
    public GameObject? Stars2UI { get; internal set; }
    public GameObject? Stars3UI { get; internal set; }

    protected override void Start()
    {
        base.Start();
        if (NumberOfLevelUI?.GetComponent<Text>() is { } t)
        {
            t.Content = page.Texts.ParseText(t.Content, [numberOfLevel]);
        }
        Stars1UI?.SetActive(level_stars >= 1);
        Stars2UI?.SetActive(level_stars >= 2);
        Stars3UI?.SetActive(level_stars >= 3);
    }

    // A lift that ends a drag of the level pages opens nothing.
    protected override bool IsRefused => base.IsRefused || page.IsDraggingLevels;

    protected override void Click() =>
        page.LeaveThenGo(Pages.Location, new LevelRequest(pack_id, level_id, false, LevelOrigin.History) { Decoded = level }, withCurtain: true);
}

/// <summary>A star filter (1, 2 or 3 stars exactly).</summary>
public class PageHistory_FilterBtn : PageButton<PageHistory>
{
    public int star { get; internal set; }

    protected override void Click() => page.FilterClick(star);
}

/// <summary>The empty state's way to a filter that holds levels.</summary>
public class PageHistory_EmptyStateBtn : PageButton<PageHistory>
{
    protected override void Click() => page.EmptyStateClick();
}

public class PageHistory_GoPageMenuBtn : PageButton<PageHistory>
{
    protected override void Click() => page.GoPageMenuClick();
}
