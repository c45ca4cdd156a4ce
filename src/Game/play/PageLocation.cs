using System.Collections;
using System.Numerics;
using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Play.Rules;
using Pairline.Game.Services;

namespace Pairline.Game.Play;

/// <summary>
/// The page on which one level is played: makes the level's board and gives it to the grid, passes the
/// strokes to the rules and shows what they report, keeps the stars, runs the win check after every
/// stroke, records a better result and opens the result page.
/// Level 1 is the tutorial: no buttons, no information bar, always three stars.
/// </summary>
public partial class PageLocation : Page<LevelRequest>, IGridPage, ILevelPage, IKeyHandler
{

    // Scene objects of the template.
    public GameObject Grid { get; internal set; } = null!;
    public Grid grid { get; internal set; } = null!;
    public GameObject LevelNumberUI { get; internal set; } = null!;
    public GameObject MovesUI { get; internal set; } = null!;
    public GameObject FillUI { get; internal set; } = null!;
    public GameObject HintAmountUI { get; internal set; } = null!;
    public GameObject Stars1UI { get; internal set; } = null!;
    public GameObject Stars2UI { get; internal set; } = null!;
    public GameObject Stars3UI { get; internal set; } = null!;
    public GameObject TopBorderUI { get; internal set; } = null!;
    public GameObject RightBorderUI { get; internal set; } = null!;
    public GameObject BottomBorderUI { get; internal set; } = null!;
    public GameObject LeftBorderUI { get; internal set; } = null!;
    public GameObject CircleUnderFinger { get; internal set; } = null!;
    public CircleUnderFinger circleUnderFinger { get; internal set; } = null!;
    public GameObject HintBtnTutorialUI { get; internal set; } = null!;
    public GameObject InfoUI { get; internal set; } = null!;
    public GameObject TutorialsUI2 { get; internal set; } = null!;
    public GameObject BtnsUI { get; internal set; } = null!;
    public GameObject? Tutorial1UI { get; internal set; }
    public GameObject? Tutorial2UI { get; internal set; }
    public GameObject? Tutorial3UI { get; internal set; }
    public GameObject? Tutorial4UI { get; internal set; }
    public GameObject? Tutorial5UI { get; internal set; }
    public GameObject? Tutorial6UI { get; internal set; }
    public GameObject? Tutorial7UI { get; internal set; }
    public GameObject? Tutorial8UI { get; internal set; }
    public GameObject? Tutorial9UI { get; internal set; }
    public GameObject? Tutorial10UI { get; internal set; }
    public GameObject? Tutorial11UI { get; internal set; }
    private GameObject?[] TutorialsUI = [];

    // What the page was opened with.
    public int pack_id => Request.PackId;
    public int level_id => Request.LevelId;
    public bool isNext => Request.IsNext;
    public LevelOrigin from => Request.From;

    private LevelData[] levelsData = [];
    private LevelData levelData = null!;
    public bool isTutorial { get; private set; }
    public int counterOfTutorial { get; private set; }

    // Copies of the level's grid data.
    public int w { get; private set; }
    public int h { get; private set; }
    public string[,] types { get; private set; } = new string[0, 0];
    public string[] typesUniq { get; private set; } = [];
    public int[,,] answersPositions { get; private set; } = new int[0, 0, 0];

    /// <summary>The level's board and stroke state, as the rules keep them.</summary>
    public Board board { get; private set; } = Board.Empty();

    public BoardCell?[,] lines => board.lines;
    public int cellsFinishedTotal => board.Stroke.cellsFinishedTotal;
    public int cellsFinishedCount => board.Stroke.cellsFinishedCount;
    public List<string> cellsFinishedTypes => board.Stroke.cellsFinishedTypes;
    public string selectedType => board.Stroke.selectedType;
    public string selectedTypePrev => board.Stroke.selectedTypePrev;
    public bool isStartMove => board.Stroke.isStartMove;
    public bool isHinting => board.Stroke.isHinting;
    public bool isFinished => board.Stroke.isFinished;

    public int stars { get; private set; }
    private int starsBest;
    public int[] movesRange { get; private set; } = new int[2];
    public int moves => board.Stroke.moves;
    private int movesBest;
    public int hintsUsed { get; private set; }
    public int emptyCellsStartSize => board.emptyCellsStartSize;

    private string levelNumber_i18n_text = "";
    private string moves_i18n_text = "";
    private string fill_i18n_text = "";
    private string hints_i18n_text = "";


    /// <summary>A restart has been asked for and its wait is running.</summary>
    private bool isRestarting;

    private readonly List<string> soundsPlayed = new();
    private SoundLog? soundLog;

    protected override void Start()
    {
        ListenToSounds();
        Feedback.SendPageVisit("location");
        SendLevelEvent(AnalyticsEvent.LevelStart);

        anim = GetComponent<Animator>()!;
        levelsData = Content.GetLevelsData();
        var level = Request.Decoded;
        if (level == null)
        {
            // A level the loaded packs do not hold: say so and leave rather than show an empty page behind the curtain.
            Scene.Log($"PageLocation: level {level_id} of pack {pack_id} is not loaded");
            Navigation.RecoverFromLevelNotOpened(Pages.Location);
            return;
        }
        levelData = level;

        levelNumber_i18n_text = TextOf(LevelNumberUI);
        moves_i18n_text = TextOf(MovesUI);
        fill_i18n_text = TextOf(FillUI);
        hints_i18n_text = TextOf(HintAmountUI);
        ResolveStaticTexts();

        grid = Grid.GetComponent<Grid>()!;
        w = levelData.w;
        h = levelData.h;
        types = levelData.types;
        typesUniq = levelData.typesUniq;
        answersPositions = levelData.answersPositions;
        board = Board.FromLevel(levelData);

        stars = 3;
        starsBest = Progress.GetLevelStars(level_id);
        movesRange = GetMovesRange(typesUniq.Length);
        movesBest = Progress.GetLevelMoves(level_id);

        isTutorial = level_id == 1;
        board.Stroke.JudgesStrokes = !isTutorial;
        // The level's size and the tutorial's message area decide the layout beside the board.
        GetComponent<CanvasLayout>()?.OnCanvasResized(Scene.CanvasSize);

        grid.SetPageLocation(this);
        grid.SetBoard(board);
        grid.SetIsColorblindOn(Settings.IsColorblindOn);
        grid.SetIsBlinkOn(Settings.IsBlinkOn);
        Grid.Name = "Grid";
        Grid.SetActive(true);

        circleUnderFinger = CircleUnderFinger.GetComponent<CircleUnderFinger>()!;
        circleUnderFinger.SetGlobalSize(Session.GetGlobalSize());

        if (isTutorial)
        {
            Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.TutorialStart);
            CreateTutorial();
            BtnsUI.SetActive(false);
            InfoUI.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (soundLog != null && soundLog.Listener == OnSoundPlayed)
        {
            soundLog.Listener = null;
        }
    }

    /// <summary>Move limits for three and for two stars.</summary>
    public static int[] GetMovesRange(int colours) => [colours, colours + colours / 2];

    /// <summary>The page's fixed captions and messages: templates without numbers.</summary>
    private void ResolveStaticTexts() => RenderFixedTexts(
        new[] { LevelNumberUI, MovesUI, FillUI, HintAmountUI }.Select(o => o?.GetComponent<Text>()), null);

    private static string TextOf(GameObject? o) => o?.GetComponent<Text>()?.Content ?? "";

    private void SetText(GameObject? o, string template, params int[] values)
    {
        if (o?.GetComponent<Text>() is { } t)
        {
            t.Content = Texts.ParseText(template, values);
        }
    }

    // ---- read access for cells, grid and layout ----

    public bool GetIsHinting() => isHinting;
    public Vector2 GetGlobalSize() => Session.GetGlobalSize();
    public bool GetIsTutorial() => isTutorial;
    public int GetCounterOfTutorial() => counterOfTutorial;
    public string GetLocalizedText(string key) => Texts.ParseText("i18n." + key, []);

    // ---- layout ----

    public void SetInfoUIPositionY(float y) => SetPositionY(InfoUI, y);
    public void SetTutorialsUIPositionY(float y) => SetPositionY(TutorialsUI2, y);
    public void SetBtnsUIPositionY(float y) => SetPositionY(BtnsUI, y);

    private Vector2? boardArea;

    /// <summary>Set by the page's layout: the box the board fills when the bars stand beside it.</summary>
    public void SetBoardArea(Vector2? area) => boardArea = area;

    public Vector2? GetBoardArea() => boardArea;

    /// <summary>After the page's layout changed: the built board fits itself again, the finger marker with it.</summary>
    public void RelayoutBoard()
    {
        if (grid == null || grid.GetCells().Length == 0)
        {
            return;
        }
        grid.Relayout();
        circleUnderFinger?.SetGlobalSize(Session.GetGlobalSize());
        circleUnderFinger?.SetWidthCell(grid.widthCell);
    }

    private static void SetPositionY(GameObject? o, float y)
    {
        if (o?.Rect is { } rect)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        }
    }

    /// <summary>Places one of the four bars around the grid.</summary>
    public void SetBorder(string type, float x, float y, float w, float h)
    {
        var bar = type switch
        {
            "top" => TopBorderUI,
            "right" => RightBorderUI,
            "bottom" => BottomBorderUI,
            "left" => LeftBorderUI,
            _ => null,
        };
        if (bar?.Rect is { } rect)
        {
            rect.Size = new Vector2(w, h);
            rect.AnchoredPosition = new Vector2(x, y);
        }
    }

    // ---- drawing and the level's beginning ----

    public void RenderAllModels()
    {
        grid.RenderAll();
        circleUnderFinger.SetWidthCell(grid.widthCell);
        RenderAll();
    }

    public void RenderAll()
    {
        RenderLevelNumberUI();
        RenderMovesUI();
        RenderFillUI();
        RenderHintAmountUI();
    }

    public void RenderLevelNumberUI() => SetText(LevelNumberUI, levelNumber_i18n_text, Progress.GetNumberOfLevelByPackParameters(pack_id, level_id));
    public void RenderMovesUI() => SetText(MovesUI, moves_i18n_text, moves, movesRange[0]);
    public void RenderFillUI()
    {
        // The fill changes on nearly every finger step: each percentage's text is made once per page.
        var fill = grid.GetFill();
        if (FillUI?.GetComponent<Text>() is not { } t)
        {
            return;
        }
        if (!string.Equals(fillTextsTemplate, fill_i18n_text, StringComparison.Ordinal))
        {
            fillTexts.Clear();
            fillTextsTemplate = fill_i18n_text;
        }
        if (!fillTexts.TryGetValue(fill, out var text))
        {
            fillTexts[fill] = text = Texts.ParseText(fill_i18n_text, [fill]);
        }
        t.Content = text;
    }

    private readonly Dictionary<int, string> fillTexts = new();
    private string? fillTextsTemplate;

    public void RenderHintAmountUI() => SetText(HintAmountUI, hints_i18n_text, Record.GetUserHint());

    /// <summary>The level begins: the curtain lifts, and on the 14th completed level the rate page is offered once a run.</summary>
    public void Begin()
    {
        Navigation.AnimationHidePageRelocation();
        AudioPlay(Sound.Level);
        if (Record.GetUserAllLevelsAmount() == main.levelsCompletedForRateUsPage && !Session.GetIsShowedRateUsPageInLocation())
        {
            Session.SetIsShowedRateUsPageInLocation(true);
            Navigation.GoPageRate(true);
        }
    }

    // ---- settings relayed by navigation ----

    public void ShowHideColorblind()
    {
        grid.SetIsColorblindOn(Settings.IsColorblindOn);
        grid.ShowHideColorblind();
    }

    public void ChangeIsBlinkOn() => grid.SetIsBlinkOn(Settings.IsBlinkOn);

    // ---- moves and stars ----

    /// <summary>Stars only go down during an attempt: more than c moves lose the third, more than c + c/2 the second.</summary>
    public void TryChangeStars()
    {
        if (isTutorial)
        {
            return;
        }
        var newStars = stars;
        if (moves > movesRange[0])
        {
            Stars3UI.SetActive(false);
            newStars = 2;
        }
        if (moves > movesRange[1])
        {
            Stars2UI.SetActive(false);
            stars = 1;
        }
        else
        {
            stars = newStars;
        }
        if (stars == 1 && !Record.GetUserIsTutorialHint() && Record.GetUserHint() > 0)
        {
            Record.SetUserIsTutorialHint(true);
            HintBtnTutorialUI.SetActive(true);
        }
    }

    // ---- win ----

    /// <summary>How long the finished board shows alone before the result page comes in over it.</summary>
    public const float WinShowSeconds = 0.75f;

    /// <summary>
    /// A win, once recorded: the finished board shows alone, then the result page comes over it.
    /// <paramref name="movesStored"/> is the level's best moves before the win.
    /// </summary>
    private IEnumerator ShowWin(int movesStored)
    {
        // The finished picture is the reward: it stays in view, lit line by line, before the result comes over it.
        grid.StartCoroutine(grid.Celebrate(WinShowSeconds, cellsFinishedTypes.ToArray()));
        yield return new WaitForSeconds(WinShowSeconds);
        SendLevelEvent(AnalyticsEvent.LevelComplete);
        Feedback.HideAnimNotificationsExcept("Achievements");
        AudioPlay(Sound.Win);
        Navigation.GoPageGoNextLevel(new ResultRequest(Request, stars, starsBest, moves, movesStored));
    }

    public bool CheckAllCellsFinished() => board.Stroke.CheckAllCellsFinished();

    public void AddAchievmentCat() => Results.Unlock(Game.Progress.Achievements.AchievementTypeUniq, 0);

    // ---- buttons ----

    /// <summary>Buttons refuse while a hint draws and once the level is won (the result page is on its way).</summary>
    private bool IsBusy => isHinting || isFinished || isRestarting;

    /// <summary>Back is refused on a tutorial not yet solved, and while busy; its button is drawn dimmed meanwhile.</summary>
    public bool RefusesGoBack => (isTutorial && HasModels && Progress.GetLevelStars(level_id) == 0) || IsBusy;

    /// <summary>Settings, shop and restart are refused on the tutorial and while busy.</summary>
    public bool RefusesLeaving => isTutorial || IsBusy;

    /// <summary>The hint is refused on the tutorial and while busy (a stroke in progress refuses it too, but only
    /// for as long as the finger is down, too briefly to draw the button dimmed).</summary>
    public bool RefusesHint => isTutorial || IsBusy;

    public void GoBackClick()
    {
        AudioPlay(Sound.Click);
        if (RefusesGoBack)
        {
            return;
        }
        SendLevelEvent(AnalyticsEvent.LevelQuit);
        AudioPlay(Sound.Move);
        Feedback.HideAnimNotifications();
        if (from == LevelOrigin.Menu)
        {
            Navigation.GoPageMenu();
        }
        else if (from == LevelOrigin.History)
        {
            var pack = Content.GetPackData(pack_id);
            if (pack != null)
            {
                Navigation.GoPageHistoryBack(pack.w, pack.h);
            }
        }
    }

    public void GoPageSettingsClick()
    {
        AudioPlay(Sound.Click);
        if (RefusesLeaving)
        {
            return;
        }
        AudioPlay(Sound.Move);
        Feedback.HideAnimNotifications();
        Navigation.GoPageSettings();
    }

    public void GoPageShopClick()
    {
        AudioPlay(Sound.Click);
        if (RefusesLeaving)
        {
            return;
        }
        AudioPlay(Sound.Move);
        HintBtnTutorialUI.SetActive(false);
        Feedback.HideAnimNotifications();
        Navigation.GoPageShop("hints");
    }

    /// <summary>Undo is refused on the tutorial, while busy, and with no stroke to take back.</summary>
    public bool RefusesUndo => isTutorial || IsBusy || !board.CanUndo;

    /// <summary>Takes the last stroke back; the moves stay as they are.</summary>
    public void UndoClick()
    {
        AudioPlay(Sound.Click);
        if (RefusesUndo || !board.Undo())
        {
            return;
        }
        AudioPlay(Sound.GameBreak);
        ApplyChanges();
    }

    /// <summary>How long the curtain takes to cover the level before it is set back to its beginning.</summary>
    public const float RestartCover = 0.25f;

    public void GoCurrPageLocationClick()
    {
        AudioPlay(Sound.Click);
        if (RefusesLeaving)
        {
            return;
        }
        isRestarting = true;
        SendLevelEvent(AnalyticsEvent.LevelRestart);
        Feedback.HideAnimNotifications();
        Navigation.AnimationShowPageRelocation();
        StartCoroutine(Restart());
    }

    // The level is set back on this page while the curtain covers it: the curtain's own time is all a restart costs.
    private IEnumerator Restart()
    {
        yield return new WaitForSeconds(RestartCover);
        if (isStartMove)
        {
            board.Stroke.CancelMove();
            board.Changes.Clear();
        }
        board.Reset();
        grid.Redraw(board.Changes);
        board.Changes.Clear();
        stars = 3;
        Stars2UI.SetActive(true);
        Stars3UI.SetActive(true);
        hintsUsed = 0;
        circleUnderFinger.HideAll();
        soundsPlayed.Clear();
        RenderAll();
        isRestarting = false;
        Feedback.SendPageVisit("location");
        SendLevelEvent(AnalyticsEvent.LevelStart);
        Navigation.AnimationHidePageRelocation();
        AudioPlay(Sound.Level);
    }

    // ---- keyboard: the same operations as the buttons, with their refusals ----

    public bool OnKey(string key)
    {
        switch (key)
        {
            case "R":
                GoCurrPageLocationClick();
                return true;
            case "H":
                HintClick();
                return true;
            case "Escape":
                GoBackClick();
                return true;
            case "Backspace" or "Ctrl+Z":
                UndoClick();
                return true;
            default:
                return false;
        }
    }

    // ---- sounds and analytics ----

    public void AudioPlay(Sound sound) => Feedback.AudioPlay(sound);
    public void AudioPlayGameStep() => AudioPlay(Sound.GameStep);
    public void AudioPlayGameBreak() => AudioPlay(Sound.GameBreak);

    /// <summary>The level parameters, in the order the analytics service expects them.</summary>
    public Dictionary<string, object> GetLevelParameters() => Analytics.LevelParameters(
        pack_id, level_id, moves, stars, movesBest, starsBest, hintsUsed,
        Record.GetUserHint(), Record.GetUserAllLevelsAmount(), Record.GetUserAllStarsAmount());

    /// <summary>A level event, sent with the level parameters.</summary>
    public void SendLevelEvent(AnalyticsEvent levelEvent) => Feedback.SendAnalyticsCustomEvent(levelEvent, GetLevelParameters());

    public void SendTutorialStep() =>
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.TutorialStep, new Dictionary<string, object> { ["step"] = counterOfTutorial });

    /// <summary>Every sound played while this page exists, for the state dump.</summary>
    public IReadOnlyList<string> GetSoundsPlayed() => soundsPlayed;

    private void ListenToSounds()
    {
        soundLog = Scene.Audio as SoundLog;
        if (soundLog == null)
        {
            soundLog = new SoundLog(Scene.Audio);
            Scene.Audio = soundLog;
        }
        soundLog.Listener = OnSoundPlayed;
    }

    private void OnSoundPlayed(string name) => soundsPlayed.Add(name);

    public override void Remove() => Scene.Destroy(GameObject);
}
