using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// The level history: a row of eight grid sizes with their earned and possible stars, three star filters,
/// and the completed levels of the chosen size with exactly the chosen stars, laid out on pages that swipe
/// sideways. A level block replays its level; the back button returns to the menu. Each pair of size and
/// filter remembers its page while the page lives.
/// </summary>
public class PageHistory : Page<HistoryRequest>, IKeyHandler
{
    // Template.
    public Template? GridBlock_template { get; internal set; }
    public Template? LevelBlock_template { get; internal set; }
    public GameObject? ScrollerGrids { get; internal set; }
    public GameObject? ScrollerLevels { get; internal set; }
    public GameObject? ScrollGridsElementsContainer { get; internal set; }
    public GameObject? ScrollLevelsElementsContainer { get; internal set; }
    public GameObject? On_container_1UI { get; internal set; }
    public GameObject? On_container_2UI { get; internal set; }
    public GameObject? On_container_3UI { get; internal set; }
    public GameObject? Off_container_1UI { get; internal set; }
    public GameObject? Off_container_2UI { get; internal set; }
    public GameObject? Off_container_3UI { get; internal set; }

    /// <summary>Says that no level of this size has the chosen stars yet.</summary>
    public GameObject? EmptyUI { get; internal set; }

    /// <summary>Beside the empty state: what the other filters hold, and a way to the first one that holds any.</summary>
    public GameObject? EmptyOthersUI { get; internal set; }
    public GameObject? EmptyStateBtnUI { get; internal set; }
    private int emptyStateFilter;

    // State.
    private readonly int[] sizes = [5, 6, 7, 8, 9, 10, 11, 12];
    public int filterSize { get; private set; } = 1;
    public int startSizeX => Request.W;
    public int startSizeY => Request.H;
    public int size_x { get; private set; }
    public int size_y { get; private set; }
    private int[][] currentPages = [];
    public PageHistory_GridBlock?[] pageHistory_GridBlocks { get; private set; } = [];
    private int[] queueParametersLevelsID = [];
    private Vector2 globalSize;

    public Scroller scrollerGrids { get; private set; } = null!;
    public Scroller scrollerLevels { get; private set; } = null!;

    // Grid row (GP) and level pages (LP): what the page gives its scrollers.
    private int widthElementGP = 225;
    private int heightElementGP = 135;
    private int offsetWidthGP = 80;
    private const int offsetHeightGP = 0;
    private int amountElementsInWidthGP = 8;
    private int amountElementsInHeightGP = 1;
    private int amountElementsGP = 8;
    private int amountPagesGP = 1;
    private const int startPageGP = 0;
    private float widthContainerGP;
    private float heightContainerGP;

    private int widthElementLP = PageHistoryLayout.BlockSize;
    private int heightElementLP = PageHistoryLayout.BlockSize;
    public int offsetWidthLP { get; private set; }
    public int offsetHeightLP { get; private set; }
    public int amountElementsInWidthLP { get; private set; }
    public int amountElementsInHeightLP { get; private set; }
    private int amountElementsLP;
    public int amountPagesLP { get; private set; }
    private int startPageLP;
    private float widthContainerLP;
    private float heightContainerLP;

    /// <summary>The level blocks of the current size and filter, in listing order.</summary>
    public List<PageHistory_LevelBlock> levelBlocks { get; } = new();

    // Only the level pages around the one in view are active, so a long history costs no more per frame than a short one.
    private int shownFrom = -1;
    /// <summary>
    /// RenderLevelsBlock sets both bounds back to -1, so that new blocks are not skipped because
    /// the page range looks unchanged.
    /// </summary>
    private int shownTo = -1;

    /// <summary>
    /// Not null while a rebuild still waits for its frames.
    /// </summary>
    private Coroutine? rebuild;
    /// <summary>
    /// The step due next: 1 recreates the scroller, 2 shows the container, 0 means nothing is left
    /// to do.
    /// </summary>
    private int rebuildStep;
    private int rebuildPage;

    // Opens on this filter (1..3) and page instead of the first ones; 0 keeps the defaults.
    private int startFilter => Request.Filter;
    private int startPlacePage => Request.Page;

    protected override void Start()
    {
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.PageVisit, new Dictionary<string, object> { ["page"] = "history" });
        anim = GetComponent<Animator>()!;
        size_x = startSizeX == 0 ? 5 : startSizeX;
        size_y = startSizeY == 0 ? 5 : startSizeY;
        currentPages = new int[sizes.Length][];
        for (var i = 0; i < sizes.Length; i++)
        {
            currentPages[i] = new int[3];
        }
        pageHistory_GridBlocks = new PageHistory_GridBlock?[sizes.Length];
        globalSize = Session.GetGlobalSize();
        queueParametersLevelsID = Progress.GetQueueParametersLevelsID(size_x, size_y);
        scrollerGrids = ScrollerGrids!.GetComponent<Scroller>()!;
        scrollerLevels = ScrollerLevels!.GetComponent<Scroller>()!;
        emptyOthers_i18n_text = EmptyOthersUI?.GetComponent<Text>()?.Content ?? "";
        emptyStateBtn_i18n_text = EmptyStateBtnUI?.GetComponentInChildren<Text>()?.Content ?? "";
        if (startFilter is >= 1 and <= 3)
        {
            filterSize = startFilter;
        }
        RenderStaticTexts();
        RenderFilters();
        RenderGridsBlock();
        RenderLevelsBlock();
        startPageLP = startPlacePage;
        scrollerGrids.Create(startPageGP, amountPagesGP, widthContainerGP, heightContainerGP, amountElementsGP, amountElementsInWidthGP,
            amountElementsInHeightGP, widthElementGP, heightElementGP, offsetWidthGP, offsetHeightGP);
        CreateLevelsScroller(startPageLP, recreate: false);
        ShowEmptyState(amountElementsLP == 0);
        if (GetComponent<CanvasLayout>() is { } layout)
        {
            layout.Resized += _ => Relayout();
        }
    }

    private string emptyOthers_i18n_text = "";
    private string emptyStateBtn_i18n_text = "";

    /// <summary>
    /// An empty filter is no dead end: when another filter of this size holds levels, the empty state lists what
    /// each other filter holds and offers the first of them.
    /// </summary>
    public void ShowEmptyState(bool empty)
    {
        EmptyUI?.SetActive(empty);
        var counts = new int[4];
        foreach (var id in queueParametersLevelsID)
        {
            var stars = Progress.GetLevelStars(id);
            if (stars is >= 1 and <= 3)
            {
                counts[stars]++;
            }
        }
        emptyStateFilter = 0;
        var others = new List<string>();
        for (var star = 1; star <= 3; star++)
        {
            if (star == filterSize)
            {
                continue;
            }
            others.Add(Texts.ParseText(emptyOthers_i18n_text, [star, star, counts[star], counts[star]]));
            if (emptyStateFilter == 0 && counts[star] > 0)
            {
                emptyStateFilter = star;
            }
        }
        var offer = empty && emptyStateFilter != 0;
        EmptyOthersUI?.SetActive(offer);
        EmptyStateBtnUI?.SetActive(offer);
        if (!offer)
        {
            return;
        }
        if (EmptyOthersUI?.GetComponent<Text>() is { } othersText)
        {
            othersText.Content = string.Join(" · ", others);
        }
        if (EmptyStateBtnUI?.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Content = Texts.ParseText(emptyStateBtn_i18n_text, [emptyStateFilter, emptyStateFilter]);
        }
    }

    public void EmptyStateClick()
    {
        if (emptyStateFilter != 0)
        {
            FilterClick(emptyStateFilter);
        }
    }

    /// <summary>
    /// The canvas changed shape (the template has placed the areas): the level pages are laid out again at
    /// once, on the page of the same size and filter, so no frame shows an empty list.
    /// </summary>
    private void Relayout()
    {
        globalSize = Session.GetGlobalSize();
        FinishRebuild();
        StorePage();
        RemoveLevelBlocks();
        RenderLevelsBlock();
        ScrollLevelsElementsContainer!.Rect!.AnchoredPosition = Vector2.Zero;
        CreateLevelsScroller(GetStoredPage(), recreate: true);
        ShowEmptyState(amountElementsLP == 0);
        var area = ScrollerGrids!.Rect!.Size;
        widthContainerGP = area.X;
        heightContainerGP = area.Y;
        ScrollGridsElementsContainer!.Rect!.AnchoredPosition = Vector2.Zero;
        scrollerGrids.ReCreate(0, amountPagesGP, widthContainerGP, heightContainerGP, amountElementsGP, amountElementsInWidthGP,
            amountElementsInHeightGP, widthElementGP, heightElementGP, offsetWidthGP, offsetHeightGP);
    }

    private void RenderStaticTexts()
    {
        foreach (var text in GameObject.GetComponentsInChildren<Text>())
        {
            if (text.Content.StartsWith("i18n.", StringComparison.Ordinal))
            {
                text.Content = Texts.ParseText(text.Content, []);
            }
        }
    }

    private void CreateLevelsScroller(int page, bool recreate)
    {
        // The inner Max keeps the upper bound at 0 when there are no pages, since Math.Clamp
        // throws if its maximum is below its minimum. With 3 pages, a request for page 4 becomes
        // page 2.
        page = Math.Clamp(page, 0, Math.Max(0, amountPagesLP - 1));
        if (recreate)
        {
            scrollerLevels.ReCreate(page, amountPagesLP, widthContainerLP, heightContainerLP, amountElementsLP, amountElementsInWidthLP,
                amountElementsInHeightLP, widthElementLP, heightElementLP, offsetWidthLP, offsetHeightLP);
        }
        else
        {
            scrollerLevels.Create(page, amountPagesLP, widthContainerLP, heightContainerLP, amountElementsLP, amountElementsInWidthLP,
                amountElementsInHeightLP, widthElementLP, heightElementLP, offsetWidthLP, offsetHeightLP);
        }
    }

    /// <summary>Index of a size in the row, or -1 for sizes without a block (13 x 13 and up).</summary>
    public int GetSizeIndex(int size) => Array.IndexOf(sizes, size);

    private void RenderFilters()
    {
        On_container_1UI?.SetActive(filterSize == 1);
        On_container_2UI?.SetActive(filterSize == 2);
        On_container_3UI?.SetActive(filterSize == 3);
        Off_container_1UI?.SetActive(filterSize != 1);
        Off_container_2UI?.SetActive(filterSize != 2);
        Off_container_3UI?.SetActive(filterSize != 3);
    }

    private void RenderGridsBlock()
    {
        var area = ScrollerGrids!.Rect!.Size;
        widthContainerGP = area.X;
        heightContainerGP = area.Y;
        for (var i = 0; i < sizes.Length; i++)
        {
            var s = sizes[i];
            var starsHave = 0;
            var starsNeed = 0;
            foreach (var id in Progress.GetQueueParametersLevelsID(s, s))
            {
                var stars = Progress.GetLevelStars(id);
                starsHave += stars;
                if (stars >= 1)
                {
                    starsNeed += 3;
                }
            }
            var o = Scene.Instantiate(GridBlock_template!, ScrollGridsElementsContainer);
            var block = o.GetComponent<PageHistory_GridBlock>()!;
            block.PageObject = GameObject;
            block.size_x = s;
            block.size_y = s;
            block.isActive = s == size_x && s == size_y;
            block.starsHave = starsHave;
            block.starsNeed = starsNeed;
            pageHistory_GridBlocks[i] = block;
            var x = offsetWidthGP / 2 + widthElementGP / 2 + i * (offsetWidthGP + widthElementGP);
            CreateElement(o, x, 0, 0, $"PageHistory_GridBlock_{s}x{s}", ScrollGridsElementsContainer!);
        }
    }

    /// <summary>Lays out the level pages of the chosen size and filter.</summary>
    public void RenderLevelsBlock()
    {
        startPageLP = 0;
        var area = ScrollerLevels!.Rect!.Size;
        widthContainerLP = area.X;
        heightContainerLP = area.Y;
        var (columns, gap) = PageHistoryLayout.Fit(globalSize.X);
        var (rows, rowGap) = PageHistoryLayout.Fit(heightContainerLP);
        amountElementsInWidthLP = columns;
        amountElementsInHeightLP = rows;
        offsetWidthLP = gap;
        offsetHeightLP = rowGap;
        levelBlocks.Clear();
        var listed = 0;
        if (columns * rows > 0)
        {
            foreach (var id in queueParametersLevelsID)
            {
                var stars = Progress.GetLevelStars(id);
                if (stars != filterSize)
                {
                    continue;
                }
                var centre = PageHistoryLayout.BlockCentre(listed, columns, rows, gap);
                var levelPage = LevelPageObject(listed / (columns * rows));
                var o = Scene.Instantiate(LevelBlock_template!, levelPage);
                var block = o.GetComponent<PageHistory_LevelBlock>()!;
                block.PageObject = GameObject;
                block.level_id = id;
                block.pack_id = Content.GetPackIDExistLevelID(id);
                block.level = Content.GetLevelData(id);
                block.numberOfLevel = Progress.GetNumberOfLevelByPackParameters(block.pack_id, id);
                block.level_stars = stars;
                CreateElement(o, (int)centre.X, (int)centre.Y, 0, $"PageHistory_LevelBlock_{id}", levelPage);
                levelBlocks.Add(block);
                listed++;
            }
        }
        amountElementsLP = listed;
        amountPagesLP = PageHistoryLayout.Pages(listed, columns, rows);
        shownFrom = shownTo = -1;
    }

    /// <summary>
    /// The group of one level page's blocks, at the container's origin: it is drawn once as a picture that the
    /// scroller then moves, instead of every block's parts every frame.
    /// </summary>
    private GameObject LevelPageObject(int index)
    {
        var container = ScrollLevelsElementsContainer!;
        var name = "LevelPage_" + index;
        if (container.Children.Count > 0 && container.Children[^1] is { } last && last.Name == name && !last.IsDestroying)
        {
            return last;
        }
        var group = Scene.CreateObject(name, container);
        group.CacheAsLayer = true;
        return group;
    }

    // After the creation steps of the frame: the blocks have started before the ones out of view are hidden.
    // Which pages are in view follows the scroller's position.
    protected override double UpdateDue => Never;

    // After the creation steps of the frame: the blocks have started before the ones out of view are hidden.
    protected override void Update(float deltaTime) => ShowPagesInView();

    /// <summary>
    /// Keeps active only the level blocks of the pages that are (partly) in view: one page at rest, two while
    /// the pages move. The others are out of view, so a long history costs no more per frame than a short one.
    /// </summary>
    public void ShowPagesInView()
    {
        if (scrollerLevels == null || levelBlocks.Count == 0 || widthContainerLP <= 0)
        {
            return;
        }
        var columns = Math.Max(1, amountElementsInWidthLP);
        // Has to agree with the blocks per page used by BlockCentre, or blocks would be hidden on
        // the wrong page.
        var perPage = Math.Max(1, columns * amountElementsInHeightLP);
        // A page's blocks lie from g to c (210 + g) + g after the page's start, pages one such width apart.
        float pageWidth = columns * (PageHistoryLayout.BlockSize + offsetWidthLP) + offsetWidthLP;
        // The content moves towards negative x as pages advance, so the negated position is the
        // left edge of the view.
        var left = -scrollerLevels.GetContentPosition().X;
        var right = left + widthContainerLP;
        // First page whose last block ends right of the view's left edge. With 3 columns and gaps
        // of 112 a page is 1078 wide; in a view 1080 wide, left = 0 gives pages 0 to 0, and left =
        // 500 gives 0 to 1.
        var from = (int)MathF.Floor((left - pageWidth + offsetWidthLP) / pageWidth) + 1;
        var to = (int)MathF.Floor((right - offsetWidthLP - 1) / pageWidth);
        // The blocks are walked only when the range changes, not on each frame.
        if (from == shownFrom && to == shownTo)
        {
            return;
        }
        shownFrom = from;
        shownTo = to;
        for (var k = 0; k < levelBlocks.Count; k++)
        {
            var page = k / perPage;
            levelBlocks[k].GameObject.SetActive(page >= from && page <= to);
        }
    }

    /// <summary>
    /// Destroys every child of the container, not just the listed blocks, so nothing lasting may be
    /// placed in it. Clearing the list keeps ShowPagesInView from touching destroyed blocks.
    /// </summary>
    private void RemoveLevelBlocks()
    {
        foreach (var child in ScrollLevelsElementsContainer!.Children)
        {
            Scene.Destroy(child);
        }
        levelBlocks.Clear();
    }

    // ---- taps ----

    public void GridBlockClick(int size_x, int size_y)
    {
        if (scrollerGrids.GetIsDraged())
        {
            return;
        }
        Feedback.AudioPlay(Sound.Click);
        Rebuild(() =>
        {
            this.size_x = size_x == 0 ? 5 : size_x;
            this.size_y = size_y == 0 ? 5 : size_y;
            queueParametersLevelsID = Progress.GetQueueParametersLevelsID(this.size_x, this.size_y);
            foreach (var block in pageHistory_GridBlocks)
            {
                block?.SetIsActive(block.size_x == this.size_x && block.size_y == this.size_y);
            }
        });
    }

    public void FilterClick(int star)
    {
        if (star is < 1 or > 3)
        {
            return;
        }
        Feedback.AudioPlay(Sound.Click);
        Rebuild(() =>
        {
            filterSize = star;
            RenderFilters();
        });
    }

    /// <summary>
    /// Stores the page of the current size and filter, applies <paramref name="change"/> and rebuilds the level
    /// pages over two frames with their container hidden. A rebuild still running is finished first.
    /// </summary>
    private void Rebuild(Action change)
    {
        FinishRebuild();
        StorePage();
        ScrollLevelsElementsContainer!.SetActive(false);
        ShowEmptyState(false);
        change();
        RemoveLevelBlocks();
        RenderLevelsBlock();
        rebuildPage = GetStoredPage();
        rebuildStep = 1;
        rebuild = StartCoroutine(RebuildFrames());
    }

    private IEnumerator RebuildFrames()
    {
        yield return null;
        RebuildStep();
        yield return null;
        RebuildStep();
        rebuild = null;
    }

    private void RebuildStep()
    {
        switch (rebuildStep)
        {
            case 1:
                CreateLevelsScroller(rebuildPage, recreate: true);
                rebuildStep = 2;
                break;
            case 2:
                ScrollLevelsElementsContainer!.SetActive(true);
                ShowEmptyState(amountElementsLP == 0);
                rebuildStep = 0;
                break;
        }
    }

    private void FinishRebuild()
    {
        if (rebuild == null)
        {
            return;
        }
        // Stopped before the remaining steps run here, so the coroutine cannot run them a second
        // time.
        StopCoroutine(rebuild);
        rebuild = null;
        while (rebuildStep != 0)
        {
            RebuildStep();
        }
    }

    private void StorePage()
    {
        var i = GetSizeIndex(size_x);
        // Only square sizes in the row have a slot; for 6 x 7 or 13 x 13 nothing is stored, and
        // GetStoredPage answers 0.
        if (i >= 0 && size_x == size_y)
        {
            currentPages[i][filterSize - 1] = scrollerLevels.GetCurrentPage();
        }
    }

    private int GetStoredPage()
    {
        var i = GetSizeIndex(size_x);
        return i >= 0 && size_x == size_y ? currentPages[i][filterSize - 1] : 0;
    }

    /// <summary>The level pages are being dragged: a lift then is no tap on a level.</summary>
    public bool IsDraggingLevels => scrollerLevels.GetIsDraged();

    // Back from a level chosen here comes to this size, filter and page.
    protected override void Leaving(PageKind to)
    {
        if (to == Pages.Location)
        {
            Navigation.historyPlace = new HistoryRequest(size_x, size_y, filterSize, scrollerLevels.GetCurrentPage());
        }
    }

    public void GoPageMenuClick()
    {
        if (anim.IsInState(AnimState.Hide))
        {
            return;
        }
        LeaveThenGo(Pages.Menu, Navigation.GoPageMenu);
    }

    // Gone as soon as the next page is asked for: a level waiting for its pack's file shows nothing of it.
    protected override bool RemovedOnLeave => true;

    /// <summary>Escape leaves as the back button does; Left and Right turn the level pages.</summary>
    public bool OnKey(string key)
    {
        switch (key)
        {
            case "Escape":
                GoPageMenuClick();
                return true;
            // The arrows move the keyboard focus (and turn the page with it); these turn the page alone.
            case "PageUp":
                scrollerLevels.TurnPage(-1);
                return true;
            case "PageDown":
                scrollerLevels.TurnPage(1);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Snapshot of the page's state. Levels of all pages are included in listing order, also those
    /// whose blocks are inactive; before Start has found the scroller, the current page is given as
    /// 0.
    /// </summary>
    public JsonObject DumpState()
    {
        var levels = new JsonArray();
        foreach (var b in levelBlocks)
        {
            // The cast selects the Add overload for nodes instead of the generic one.
            levels.Add((JsonNode)new JsonObject { ["level_id"] = b.level_id, ["stars"] = b.level_stars, ["numberOfLevel"] = b.numberOfLevel });
        }
        var grids = new JsonArray();
        foreach (var b in pageHistory_GridBlocks)
        {
            if (b != null)
            {
                grids.Add((JsonNode)new JsonObject
                {
                    ["size_x"] = b.size_x,
                    ["size_y"] = b.size_y,
                    ["starsHave"] = b.starsHave,
                    ["starsNeed"] = b.starsNeed,
                    ["isActive"] = b.isActive,
                });
            }
        }
        return new JsonObject
        {
            ["size_x"] = size_x,
            ["size_y"] = size_y,
            ["filterSize"] = filterSize,
            ["currentPage"] = scrollerLevels?.GetCurrentPage() ?? 0,
            ["amountPages"] = amountPagesLP,
            ["levels"] = levels,
            ["gridBlocks"] = grids,
        };
    }
}
