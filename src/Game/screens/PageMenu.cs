using Pairline.Game.Core;
using Pairline.Game.Templates;

namespace Pairline.Game.Screens;

/// <summary>
/// The main menu: the main button plays the next level; held long enough (after a first completed level)
/// it opens the size choice. Every navigation plays "Hide" first and asks for the next page when it ends.
/// </summary>
public class PageMenu : Page<NoRequest>, IKeyHandler, IUpdateScreens
{
    /// <summary>
    /// A size is used directly as an array index, so the per-size arrays have SizeMax + 1 = 16
    /// slots and Start's loops touch only 5 to 15.
    /// </summary>
    public const int SizeMin = 5;
    public const int SizeMax = 15;
    public static readonly int[] PhoneSizes = [5, 6, 7, 8, 9, 10, 11, 12];
    public static readonly int[] TabletSizes = [11, 12, 13, 14, 15];

    // Elements set by the template.
    public GameObject TutorialAboutPressedBgUI { get; internal set; } = null!;
    public GameObject PhoneSizeUI { get; internal set; } = null!;
    public GameObject TabletSizeUI { get; internal set; } = null!;
    public GameObject? NextLevelSizeUI { get; internal set; }
    public GameObject? ProgressUI { get; internal set; }
    public GameObject? TotalUI { get; internal set; }
    public GameObject? ShowSizeChoiceBtnUI { get; internal set; }
    public GameObject? TabletSwitchRunnerUI { get; internal set; }
    public GameObject? TabletSwitchPillUI { get; internal set; }
    public PageMenu_GoPageLocationByParametersBtn? MainBtn { get; internal set; }

    // Per size: the label and lock mark; 11 and 12 also appear in the tablet set and share the same counts.
    private readonly GameObject?[] levelsUI = new GameObject?[SizeMax + 1];
    private readonly GameObject?[] lockUI = new GameObject?[SizeMax + 1];
    private readonly List<GameObject>[] mirrorLevelsUI = NewLists();
    private readonly List<GameObject>[] mirrorLockUI = NewLists();
    /// <summary>
    /// Templates as they stood before any count was written into them; RenderLevelsLabel parses
    /// these again on each render.
    /// </summary>
    private readonly string[] textOriginal = new string[SizeMax + 1];

    private int amountCompletedLevelsForIsCanPressMainBtn = 1;
    private int amountPressedMainBtnForHideTutorial = 3;
    public bool isCanPressMainBtn { get; private set; }
    public bool isShowTutorialAboutPressMainBtn { get; private set; }
    public float timerPressingForShowPressedUI { get; private set; } = 0.8f;
    public bool isLoadedPhoneLevels { get; private set; }
    private bool isLoadedTabletLevels;
    private bool[] isNeedUpdateLevelsIDLength = new bool[16];
    private bool isShowedPressed;
    public bool isAnimSwitchSize { get; private set; }

    /// <summary>
    /// -1 means no update has run yet, so the first one can't be taken for a return from an
    /// overlay.
    /// </summary>
    private long lastUpdateFrame = -1;
    /// <summary>
    /// Read once, when Start renders the fixed texts, so a text added later would not get its size.
    /// </summary>
    private readonly Dictionary<Text, (int w, int h)> sizeTexts = new();

    /// <summary>The name of a size button, filled with its size when the page renders.</summary>
    public void AddSizeText(Text text, int w, int h) => sizeTexts[text] = (w, h);

    private static List<GameObject>[] NewLists()
    {
        // A new array of lists holds only nulls, and each slot needs its own list, or a mirror
        // added for size 11 would turn up under every size.
        var lists = new List<GameObject>[SizeMax + 1];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<GameObject>();
        }
        return lists;
    }

    /// <summary>
    /// These properties are views of one array slot for setting elements by name; a set replaces
    /// the first element and leaves the mirrors alone.
    /// </summary>
    public GameObject? LevelsUI_5 { get => levelsUI[5]; set => levelsUI[5] = value; }
    public GameObject? LevelsUI_6 { get => levelsUI[6]; set => levelsUI[6] = value; }
    public GameObject? LevelsUI_7 { get => levelsUI[7]; set => levelsUI[7] = value; }
    public GameObject? LevelsUI_8 { get => levelsUI[8]; set => levelsUI[8] = value; }
    public GameObject? LevelsUI_9 { get => levelsUI[9]; set => levelsUI[9] = value; }
    public GameObject? LevelsUI_10 { get => levelsUI[10]; set => levelsUI[10] = value; }
    public GameObject? LevelsUI_11 { get => levelsUI[11]; set => levelsUI[11] = value; }
    public GameObject? LevelsUI_12 { get => levelsUI[12]; set => levelsUI[12] = value; }
    public GameObject? LevelsUI_13 { get => levelsUI[13]; set => levelsUI[13] = value; }
    public GameObject? LevelsUI_14 { get => levelsUI[14]; set => levelsUI[14] = value; }
    public GameObject? LevelsUI_15 { get => levelsUI[15]; set => levelsUI[15] = value; }

    public GameObject? LockUI_5 { get => lockUI[5]; set => lockUI[5] = value; }
    public GameObject? LockUI_6 { get => lockUI[6]; set => lockUI[6] = value; }
    public GameObject? LockUI_7 { get => lockUI[7]; set => lockUI[7] = value; }
    public GameObject? LockUI_8 { get => lockUI[8]; set => lockUI[8] = value; }
    public GameObject? LockUI_9 { get => lockUI[9]; set => lockUI[9] = value; }
    public GameObject? LockUI_10 { get => lockUI[10]; set => lockUI[10] = value; }
    public GameObject? LockUI_11 { get => lockUI[11]; set => lockUI[11] = value; }
    public GameObject? LockUI_12 { get => lockUI[12]; set => lockUI[12] = value; }
    public GameObject? LockUI_13 { get => lockUI[13]; set => lockUI[13] = value; }
    public GameObject? LockUI_14 { get => lockUI[14]; set => lockUI[14] = value; }
    public GameObject? LockUI_15 { get => lockUI[15]; set => lockUI[15] = value; }

    /// <summary>
    /// Null until Start has run; after that, an empty string if the size has no label or the label
    /// has no Text.
    /// </summary>
    public string textOriginal_levelsUI_5 => textOriginal[5];
    public string textOriginal_levelsUI_6 => textOriginal[6];
    public string textOriginal_levelsUI_7 => textOriginal[7];
    public string textOriginal_levelsUI_8 => textOriginal[8];
    public string textOriginal_levelsUI_9 => textOriginal[9];
    public string textOriginal_levelsUI_10 => textOriginal[10];
    public string textOriginal_levelsUI_11 => textOriginal[11];
    public string textOriginal_levelsUI_12 => textOriginal[12];
    public string textOriginal_levelsUI_13 => textOriginal[13];
    public string textOriginal_levelsUI_14 => textOriginal[14];
    public string textOriginal_levelsUI_15 => textOriginal[15];

    /// <summary>The label and lock mark of one size; a second set that shows the same size adds its own as mirrors.</summary>
    public void SetSizeElements(int size, GameObject label, GameObject lockMark)
    {
        // The first caller for a size supplies the template text that Start keeps, and mirrors are
        // later given that same text. For example, a second call for 11 leaves levelsUI[11] as it
        // is and adds to mirrorLevelsUI[11].
        if (levelsUI[size] == null)
        {
            levelsUI[size] = label;
            lockUI[size] = lockMark;
        }
        else
        {
            mirrorLevelsUI[size].Add(label);
            mirrorLockUI[size].Add(lockMark);
        }
    }

    /// <summary>Every label element of a size (the first one and its mirrors).</summary>
    public IEnumerable<GameObject> GetLevelsUI(int size) =>
        levelsUI[size] is { } first ? mirrorLevelsUI[size].Prepend(first) : mirrorLevelsUI[size];

    /// <summary>
    /// The first lock mark and its mirrors, paired with GetLevelsUI so that both sets change
    /// together.
    /// </summary>
    public IEnumerable<GameObject> GetLockUI(int size) =>
        lockUI[size] is { } first ? mirrorLockUI[size].Prepend(first) : mirrorLockUI[size];

    protected override void Start()
    {
        Feedback.SendPageVisit("menu");

        anim = GetComponent<Animator>()!;
        if (Session.GetIsFirstAnimPageMenu())
        {
            anim.Speed = 0.4f;
            Session.SetIsFirstAnimPageMenu(false);
        }

        for (var size = SizeMin; size <= SizeMax; size++)
        {
            textOriginal[size] = levelsUI[size]?.GetComponent<Text>()?.Content ?? "";
        }

        isLoadedPhoneLevels = false;
        isLoadedTabletLevels = false;

        isCanPressMainBtn = false;
        var count = 0;
        foreach (var stars in Record.GetUserLevelsStars())
        {
            if (stars > 0)
            {
                count++;
                if (count >= amountCompletedLevelsForIsCanPressMainBtn)
                {
                    isCanPressMainBtn = true;
                    break;
                }
            }
        }

        isShowTutorialAboutPressMainBtn = isCanPressMainBtn && Record.GetUserCounterOfTutor() < amountPressedMainBtnForHideTutorial;

        SetIsNeedUpdateLevelsIDLength(false, 0);

        if (isShowTutorialAboutPressMainBtn)
        {
            TutorialAboutPressedBgUI.SetActive(true);
        }

        RenderStaticTexts();
        RenderNextLevelSize();
        RenderProgress();
        RenderTabletSwitch();
        ShowSizeChoiceBtnUI?.SetActive(isCanPressMainBtn);
    }

    /// <summary>
    /// Under the main button, the size it plays: levels solved of those open, and the stars earned there;
    /// under the title, the whole game's solved levels and stars.
    /// </summary>
    private void RenderProgress()
    {
        if (TotalUI?.GetComponent<Text>() is { } total)
        {
            total.Content = Texts.ParseText(total.Content, [Record.GetUserAllLevelsAmount(), Record.GetUserAllStarsAmount()]);
        }
        if (ProgressUI?.GetComponent<Text>() is not { } text)
        {
            return;
        }
        var pack = Record.GetUserNextPlayLevelID() == 0 ? null : Content.GetPackData(Record.GetUserNextPlayPackID());
        var (w, h) = pack != null ? (pack.w, pack.h) : (SizeMin, SizeMin);
        var ids = Progress.GetQueueParametersLevelsID(w, h);
        var solved = 0;
        var stars = 0;
        foreach (var id in ids)
        {
            var s = Progress.GetLevelStars(id);
            solved += s > 0 ? 1 : 0;
            stars += s;
        }
        text.Content = Texts.ParseText(text.Content, [w, h, solved, ids.Length, stars, stars]);
    }

    public void ShowSizeChoiceClick()
    {
        if (!isCanPressMainBtn || isShowedPressed || anim.IsInState(AnimState.Hide))
        {
            return;
        }
        Feedback.AudioPlay(Sound.Click);
        ShowPressedUI();
    }


    // It only notices that the page was hidden for a while.
    protected override double UpdateDue => Never;

    protected override void Update(float deltaTime)
    {
        // Shown again after an overlay hid it: the page comes back through its show animation.
        if (lastUpdateFrame >= 0 && Scene.FrameCount - lastUpdateFrame > 1)
        {
            PlayState(AnimState.Show);
        }
        lastUpdateFrame = Scene.FrameCount;
    }

    /// <summary>Translates the fixed texts of the template; the size labels keep their template until rendered.</summary>
    private void RenderStaticTexts()
    {
        var labels = new List<GameObject?> { NextLevelSizeUI, ProgressUI, TotalUI };
        for (var size = SizeMin; size <= SizeMax; size++)
        {
            labels.AddRange(GetLevelsUI(size));
        }
        // A size button's name ("7 x 7") takes its size; other fixed texts take no values.
        RenderFixedTexts(labels.Select(o => o?.GetComponent<Text>()),
            text => sizeTexts.TryGetValue(text, out var size) ? [size.w, size.h] : []);
    }

    /// <summary>The size of the level the main button plays, under "Play".</summary>
    private void RenderNextLevelSize()
    {
        if (NextLevelSizeUI?.GetComponent<Text>() is not { } text)
        {
            return;
        }
        // No stored next level: the main button's choice is not fixed, so no size is promised.
        var pack = Record.GetUserNextPlayLevelID() == 0 ? null : Content.GetPackData(Record.GetUserNextPlayPackID());
        if (pack == null)
        {
            NextLevelSizeUI.SetActive(false);
            return;
        }
        text.Content = Texts.ParseText(text.Content, [pack.w, pack.h]);
        NextLevelSizeUI.SetActive(true);
    }

    private void RenderTabletSwitch()
    {
        var on = Settings.IsTabletSwitchOn;
        if (TabletSwitchRunnerUI != null)
        {
            TabletSwitchRunnerUI.AnimOffset = new System.Numerics.Vector2(on ? 30 : -30, 0);
        }
        if (TabletSwitchPillUI?.GetComponent<Image>() is { } pill)
        {
            pill.Color = on ? Look.Accent : Look.GridLine;
        }
    }

    public void SetIsLoadedPhoneLevels(bool value) => isLoadedPhoneLevels = value;

    public void SetIsLoadedTabletLevels(bool value) => isLoadedTabletLevels = value;

    /// <summary>
    /// Size 0 replaces the flags of all sizes at once, sizes 1 to 15 set one flag, and anything
    /// else is ignored.
    /// </summary>
    public void SetIsNeedUpdateLevelsIDLength(bool isNeed, int size)
    {
        if (size == 0)
        {
            isNeedUpdateLevelsIDLength = new bool[16];
            Array.Fill(isNeedUpdateLevelsIDLength, isNeed);
        }
        else if (size > 0 && size < isNeedUpdateLevelsIDLength.Length)
        {
            isNeedUpdateLevelsIDLength[size] = isNeed;
        }
    }

    /// <summary>
    /// A size outside the array counts as up to date instead of throwing.
    /// </summary>
    public bool GetIsNeedUpdateLevelsIDLength(int size) =>
        size >= 0 && size < isNeedUpdateLevelsIDLength.Length && isNeedUpdateLevelsIDLength[size];

    public bool GetIsShowedPressed() => isShowedPressed;

    public int GetQueueParametersLevelsIDLength(int w, int h) => Progress.GetQueueParametersLevelsIDLength(w, h);

    /// <summary>The network state changed: the counts may be stale.</summary>
    public void UpdateScreens()
    {
        // The loaded flags must be cleared first, or the render below would return early with the
        // old counts. Only the set now chosen is counted again here; the other keeps its cleared
        // flag and is counted when it is next shown.
        SetIsLoadedPhoneLevels(false);
        SetIsLoadedTabletLevels(false);
        SetIsNeedUpdateLevelsIDLength(true, 0);
        if (GetIsShowedPressed())
        {
            ReRenderLevels();
        }
    }

    private void RenderLevelsLabel(int size)
    {
        var ids = Progress.GetQueueParametersLevelsID(size, size);
        if (ids.Length > 0)
        {
            var completed = 0;
            foreach (var id in ids)
            {
                if (Progress.GetLevelStars(id) > 0)
                {
                    completed++;
                }
            }
            var content = Texts.ParseText(textOriginal[size], [completed, ids.Length]);
            foreach (var label in GetLevelsUI(size))
            {
                label.SetActive(true);
                if (label.GetComponent<Text>() is { } text)
                {
                    text.Content = content;
                }
            }
            foreach (var mark in GetLockUI(size))
            {
                mark.SetActive(false);
            }
        }
        else
        {
            foreach (var label in GetLevelsUI(size))
            {
                label.SetActive(false);
            }
            foreach (var mark in GetLockUI(size))
            {
                mark.SetActive(true);
            }
        }
    }

    private void RenderPhoneLevels()
    {
        // Counting walks through every level of eight sizes, so it is done once until
        // UpdateScreens clears the flag.
        if (isLoadedPhoneLevels)
        {
            return;
        }
        foreach (var size in PhoneSizes)
        {
            RenderLevelsLabel(size);
        }
        isLoadedPhoneLevels = true;
    }

    private void RenderTabletLevels()
    {
        if (isLoadedTabletLevels)
        {
            return;
        }
        foreach (var size in TabletSizes)
        {
            RenderLevelsLabel(size);
        }
        isLoadedTabletLevels = true;
    }

    /// <summary>Shows a set at rest (a switch animation may have left it slid away).</summary>
    private static void ShowSet(GameObject set)
    {
        set.SetActive(true);
        // A slide cut short can leave the set shifted or half transparent; being active alone
        // would not make it visible in its place.
        set.AnimOffset = System.Numerics.Vector2.Zero;
        if (set.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1;
        }
    }

    public void ReRenderLevels()
    {
        if (Settings.IsTabletSwitchOn)
        {
            RenderTabletLevels();
            ShowSet(TabletSizeUI);
            PhoneSizeUI.SetActive(false);
        }
        else
        {
            RenderPhoneLevels();
            ShowSet(PhoneSizeUI);
            TabletSizeUI.SetActive(false);
        }
    }

    public void ShowPressedUI()
    {
        PlayState(AnimState.ShowPressed);
        isShowedPressed = true;
        ShowSizeChoiceBtnUI?.SetActive(false);
        // In a wide window the size choice stands beside the main button.
        GetComponent<CanvasLayout>()?.OnCanvasResized(Scene.CanvasSize);
        ReRenderLevels();
        TutorialAboutPressedBgUI.SetActive(false);
        if (isShowTutorialAboutPressMainBtn)
        {
            Record.IncrementUserCounterOfTutor(1);
            Saving.Save();
        }
    }

    /// <summary>Speed back to normal: the slow first show is over.</summary>
    private void ResetSpeed()
    {
        anim.Speed = 1;
        Session.SetIsFirstAnimPageMenu(false);
    }

    public void GoPageLocationByParametersClick(int w, int h, bool isNext)
    {
        if (!anim.IsInState(AnimState.Hide))
        {
            LeaveThenGo(Pages.Location, () => Navigation.GoPageLocationByParameters(w, h, isNext, LevelOrigin.Menu), withCurtain: true);
        }
    }

    /// <summary>The other pages: ignored while a hide is under way; else the menu leaves, then goes.</summary>
    private void GoAfterHide(PageKind page, Action go)
    {
        if (!anim.IsInState(AnimState.Hide))
        {
            LeaveThenGo(page, () => GoIfAvailable(page, go));
        }
    }

    protected override void PlayHide(AnimState hide)
    {
        ResetSpeed();
        PlayState(hide);
    }

    public void GoPageShopClick() => GoAfterHide(Pages.Shop, () => Navigation.GoPageShop("packs"));

    public void GoWindowHistoryClick() => GoAfterHide(Pages.History, () => Navigation.GoPageHistory(0, 0));

    public void GoWindowSettingsClick() => GoAfterHide(Pages.Settings, Navigation.GoPageSettings);

    public void GoPageAchievementsClick() => GoAfterHide(Pages.Achievements, () => Navigation.GoPageAchievements("time"));

    public void GoPageRateClick() => GoAfterHide(Pages.Rate, () => Navigation.GoPageRate(false));

    public void GoSupportClick()
    {
        Feedback.AudioPlay(Sound.Click);
        Links.GoSupport();
    }

    public void TabletSwitchClick()
    {
        Feedback.AudioPlay(Sound.Click);
        Settings.IsTabletSwitchOn = !Settings.IsTabletSwitchOn;
        Saving.Save();
        if (isAnimSwitchSize)
        {
            return;
        }
        StartSwitchAnimation();
    }

    private void StartSwitchAnimation()
    {
        isAnimSwitchSize = true;
        var toTablet = Settings.IsTabletSwitchOn;
        if (toTablet)
        {
            RenderTabletLevels();
        }
        else
        {
            RenderPhoneLevels();
        }
        RenderTabletSwitchPill();
        PhoneSizeUI.SetActive(true);
        TabletSizeUI.SetActive(true);
        anim.Play(toTablet ? AnimState.SwitchToTablet : AnimState.SwitchToPhone);
    }

    private void RenderTabletSwitchPill()
    {
        if (TabletSwitchPillUI?.GetComponent<Image>() is { } pill)
        {
            pill.Color = Settings.IsTabletSwitchOn ? Look.Accent : Look.GridLine;
        }
    }

    /// <summary>
    /// The end of the slide to the tablet set. The flag is cleared before SettleSwitch, which may
    /// start a slide back and set it again; clearing it afterwards would lose track of that slide.
    /// </summary>
    public void HidePhoneSizeUI()
    {
        PhoneSizeUI.SetActive(false);
        isAnimSwitchSize = false;
        SettleSwitch(towardTablet: true);
    }

    public void HideTabletSizeUI()
    {
        TabletSizeUI.SetActive(false);
        isAnimSwitchSize = false;
        SettleSwitch(towardTablet: false);
    }

    /// <summary>A tap during the slide changed the stored choice again: slide on to the set now chosen,
    /// so that the set shown always matches the stored choice.</summary>
    private void SettleSwitch(bool towardTablet)
    {
        if (Settings.IsTabletSwitchOn != towardTablet)
        {
            StartSwitchAnimation();
        }
        else
        {
            RenderTabletSwitch();
        }
    }

    /// <summary>Plays a page state; a switch slide it cuts short is finished at once, so its end is never lost.</summary>
    private void PlayState(AnimState state)
    {
        if (isAnimSwitchSize)
        {
            isAnimSwitchSize = false;
            ReRenderLevels();
            RenderTabletSwitch();
        }
        anim.Play(state);
    }

    public void AfterShowAnimation() => ResetSpeed();

    /// <summary>A page that is not part of the game yet: say so once and come back.</summary>
    private void GoIfAvailable(string page, Action go)
    {
        if (Navigation.IsPageRegistered(page))
        {
            go();
            return;
        }
        Scene.Log($"PageMenu: {page} is not available yet");
        PlayState(AnimState.Show);
    }

    /// <summary>Enter plays the main button; Escape is left to others (the menu has no back).</summary>
    public bool OnKey(string key)
    {
        if (key == "Enter" && MainBtn != null)
        {
            // Tap acts as a press and lift with no hold between them, so Enter can play a level
            // but never open the size choice.
            MainBtn.Tap();
            return true;
        }
        return false;
    }
}
