/*
 * Turns finger, wheel and focus movement into positions of one content container. The owner calls
 * Create or ReCreate with the sizes, which sets the travel and decides whether there is anything
 * to scroll. A drag runs through BeginDrag, Drag and EndDrag; the last sets isAnim, and Update
 * then snaps to currentPage or glides on until it clears the flag. TurnPage starts the same snap
 * without a finger, while ScrollBy moves a free list at once. Horizontal content moves from 0 to
 * negative x, vertical content from 0 to positive y, and all the limits follow from that.
 */
using System.Numerics;
using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// The one drag scroller of the game: moves a content container inside its area, paged (snapping to whole
/// pages, with optional page dots) or free (following the finger, then gliding). The owner lays out the
/// elements and tells the scroller their number, size and spacing; the scroller only moves the container
/// and keeps the current page. It sits on the area object, whose touch area catches drags that start on
/// empty space; drags that start on an element inside the content reach it through the element's parents.
/// </summary>
public class Scroller : Common, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IScrollArea
{
    /// <summary>Finger travel in the scroller's direction before the content moves.</summary>
    public const float DragThreshold = 15;

    /// <summary>Snap speed in units per second.</summary>
    public const float SnapSpeed = 2000;

    /// <summary>Units a wheel notch moves a free list.</summary>
    public const float WheelStep = 120;

    // Settings of the template.
    public GameObject? ScrollElementsContainer { get; internal set; }
    public GameObject? ScrollPointsContainer { get; internal set; }
    public Template? ScrollPoint_template { get; internal set; }
    public bool isUsePoint { get; internal set; }
    public bool isFreeDrag { get; internal set; }
    public bool isPagesDrag { get; internal set; }
    public bool isHorizontalDrag { get; internal set; }
    public bool isVerticalDrag { get; internal set; }

    // State.
    private float elasticity = 10;
    public GameObject[] scrollPoints { get; private set; } = [];
    /// <summary>
    /// The page that a snap aims for. It can change during a drag, before the content has got
    /// there.
    /// </summary>
    public int currentPage { get; internal set; }
    private int widthElement;
    private int heightElement;
    private int offsetWidth;
    private int offsetHeight;
    private int amountElementsInWidth;
    private int amountElementsInHeight;
    private int amountElements;
    public int amountPages { get; private set; }
    private float widthContainer;
    private float heightContainer;
    private float widthElements;
    private float heightElements;
    /// <summary>
    /// How far a free list can move: its length less the area's. Content of 750 in an area of 600
    /// gives 150.
    /// </summary>
    public float widthElementsMinusWidthContainer { get; private set; }
    public float heightElementsMinusHeightContainer { get; private set; }
    private float startAnchoredPositionX;
    private float startAnchoredPositionY;
    private float endAnchoredPositionX;
    private float endAnchoredPositionY;
    /// <summary>
    /// Finger travel since BeginDrag, with its sign. It is compared with DragThreshold and with a
    /// quarter of a page, so going back with the finger reduces it.
    /// </summary>
    private float sumDeltaX;
    private float sumDeltaY;
    /// <summary>
    /// Glide speed in units per second, set by EndDrag and worn down by GlideStep.
    /// </summary>
    public float endDeltaX { get; private set; }
    private float endDeltaY;
    /// <summary>
    /// True while a snap or glide runs; it is also what makes UpdateDue ask for updates.
    /// </summary>
    public bool isAnim { get; private set; }
    /// <summary>
    /// True only after the finger has passed DragThreshold, not from the first touch. Until EndDrag
    /// it holds off TurnPage, ScrollBy and Reveal.
    /// </summary>
    public bool isDraged { get; internal set; }
    /// <summary>
    /// False when the content fits its area; drags, wheel steps and Reveal then do nothing.
    /// </summary>
    public bool isWorking { get; private set; } = true;
    /// <summary>
    /// Page turns are counted from this page, so one drag moves at most one page from where it
    /// began, however far it goes.
    /// </summary>
    private int currentPageOnBeginDrag;

    // A snap or glide started by the wheel or a key keeps its direction flags here, as a drag end does.
    private Vector2 lastDelta;

    public void Create(int currentPage, int amountPages, float widthContainer, float heightContainer, int amountElements,
        int amountElementsInWidth, int amountElementsInHeight, int widthElement, int heightElement, int offsetWidth, int offsetHeight)
    {
        this.currentPage = currentPage;
        this.amountPages = amountPages;
        this.widthContainer = widthContainer;
        this.heightContainer = heightContainer;
        this.amountElements = amountElements;
        this.amountElementsInWidth = amountElementsInWidth;
        this.amountElementsInHeight = amountElementsInHeight;
        this.widthElement = widthElement;
        this.heightElement = heightElement;
        this.offsetWidth = offsetWidth;
        this.offsetHeight = offsetHeight;
        // With no pages or no elements only the arguments are stored: the travel, isWorking and
        // the content's position keep their earlier values.
        if (amountPages == 0 || amountElements == 0)
        {
            return;
        }
        if (isUsePoint)
        {
            CreatePoints();
        }
        isWorking = true;
        // Each element counts with its gap, the last one too: 3 elements of 210 with gaps of 40
        // make 750, not 710.
        widthElements = amountElementsInWidth * (widthElement + offsetWidth);
        heightElements = amountElementsInHeight * (heightElement + offsetHeight);
        widthElementsMinusWidthContainer = widthElements - widthContainer;
        heightElementsMinusHeightContainer = heightElements - heightContainer;
        // Tests the length of all pages together. With both directions enabled, one that fits is
        // enough to switch off the scroller.
        if ((isHorizontalDrag && widthElements * amountPages - widthContainer <= 0)
            || (isVerticalDrag && heightElements * amountPages - heightContainer <= 0))
        {
            isWorking = false;
        }
        ForseAnim();
    }

    /// <summary>Removes the old page dots, then <see cref="Create"/>.</summary>
    public void ReCreate(int currentPage, int amountPages, float widthContainer, float heightContainer, int amountElements,
        int amountElementsInWidth, int amountElementsInHeight, int widthElement, int heightElement, int offsetWidth, int offsetHeight)
    {
        // The old dots have to go first, because CreatePoints replaces the array that holds the
        // only list of them here.
        RemovePoints();
        // A snap or glide of the old content must not carry the new one away.
        isAnim = false;
        Create(currentPage, amountPages, widthContainer, heightContainer, amountElements, amountElementsInWidth,
            amountElementsInHeight, widthElement, heightElement, offsetWidth, offsetHeight);
    }

    public int GetCurrentPage() => currentPage;

    public bool GetIsDraged() => isDraged;

    /// <summary>Puts the content at the current page at once.</summary>
    public void ForseAnim()
    {
        // Page 2 of a 1080 wide area puts x at -2160. A direction that is not enabled keeps its
        // coordinate.
        var p = GetPosition();
        SetPosition(new Vector2(isHorizontalDrag ? -widthContainer * currentPage : p.X,
            isVerticalDrag ? heightContainer * currentPage : p.Y));
    }

    private void CreatePoints()
    {
        if (ScrollPoint_template == null || ScrollPointsContainer == null)
        {
            return;
        }
        scrollPoints = new GameObject[amountPages];
        var b = 0;
        for (var i = 0; i < amountPages; i++)
        {
            var dot = Scene.Instantiate(ScrollPoint_template, ScrollPointsContainer, "ScrollPoint");
            if (i == 0)
            {
                // Taken from the first dot only, so all dots are expected to be equally wide;
                // without a rect it is 0 and they all land at x 0.
                b = (int)(dot.Rect?.Size.X ?? 0);
            }
            // Centres a row of dots with gaps as wide as a dot. For a width of 20 and 3 pages it
            // is 10 - 50 + 40 * i, which gives -40, 0 and 40.
            var x = b / 2 - b * (2 * amountPages - 1) / 2 + 2 * b * i;
            dot.LocalPosition = new Vector3(x, 0, 0);
            scrollPoints[i] = dot;
        }
        RenderPoints();
    }

    private void RemovePoints()
    {
        foreach (var dot in scrollPoints)
        {
            Scene.Destroy(dot);
        }
        scrollPoints = [];
    }

    private void RenderPoints()
    {
        if (!isUsePoint)
        {
            return;
        }
        for (var i = 0; i < scrollPoints.Length; i++)
        {
            var children = scrollPoints[i].Children;
            // The first child is the look of other pages and the second that of the current one; a
            // dot with fewer than two children is left alone.
            if (children.Count >= 2)
            {
                children[0].SetActive(i != currentPage);
                children[1].SetActive(i == currentPage);
            }
        }
    }

    /// <summary>
    /// Reads the anchored position if the container has a rect and the local one if not.
    /// SetPosition makes the same choice, and the two must agree, since each move adds to what was
    /// read.
    /// </summary>
    private Vector2 GetPosition()
    {
        var c = ScrollElementsContainer;
        if (c == null)
        {
            return Vector2.Zero;
        }
        if (c.Rect is { } rt)
        {
            return rt.AnchoredPosition;
        }
        return new Vector2(c.LocalPosition.X, c.LocalPosition.Y);
    }

    private void SetPosition(Vector2 p)
    {
        var c = ScrollElementsContainer;
        if (c == null)
        {
            return;
        }
        if (c.Rect is { } rt)
        {
            rt.AnchoredPosition = p;
        }
        else
        {
            c.LocalPosition = new Vector3(p.X, p.Y, c.LocalPosition.Z);
        }
    }

    /// <summary>The content position relative to its anchor (x to the right, y upward).</summary>
    public Vector2 GetContentPosition() => GetPosition();

    public bool OnBeginDrag(PointerEvent e)
    {
        // The three drag handlers return true even when the content fits and the call inside
        // ignores the drag.
        BeginDrag();
        return true;
    }

    public bool OnDrag(PointerEvent e)
    {
        Drag(e.Delta.X, e.Delta.Y);
        return true;
    }

    public bool OnEndDrag(PointerEvent e)
    {
        EndDrag(e.Delta.X, e.Delta.Y);
        return true;
    }

    public void BeginDrag()
    {
        if (!isWorking)
        {
            return;
        }
        var p = GetPosition();
        startAnchoredPositionX = p.X;
        startAnchoredPositionY = p.Y;
        // Stops a running snap or glide, so the finger catches the content where it is instead of
        // competing with Update.
        isAnim = false;
        sumDeltaX = 0;
        sumDeltaY = 0;
        currentPageOnBeginDrag = currentPage;
    }

    /// <summary>
    /// Takes the movement since the last call, not since the start. The new position is worked out
    /// and limited on each call but applied only once isDraged is set, so travel below the
    /// threshold is dropped. Steps of 6, 6 and 6 add up to 18, and only the third moves the
    /// content, by 6.
    /// </summary>
    public void Drag(float dx, float dy)
    {
        if (!isWorking)
        {
            return;
        }
        sumDeltaX += dx;
        sumDeltaY += dy;
        var p = GetPosition();
        var x = p.X;
        var y = p.Y;
        if (isHorizontalDrag)
        {
            if (!isDraged && (sumDeltaX > DragThreshold || sumDeltaX < -DragThreshold))
            {
                isDraged = true;
            }
            // Content never goes right of 0. To the left a paged list stops at its last page,
            // which is -2160 for 3 pages of 1080, and a free list stops at the end of its travel.
            x = MathF.Min(x + dx, 0);
            if (isPagesDrag && x < -widthContainer * (amountPages - 1))
            {
                x = -widthContainer * (amountPages - 1);
            }
            if (isFreeDrag && x < -widthElementsMinusWidthContainer)
            {
                x = -widthElementsMinusWidthContainer;
            }
        }
        if (isVerticalDrag)
        {
            if (!isDraged && (sumDeltaY > DragThreshold || sumDeltaY < -DragThreshold))
            {
                isDraged = true;
            }
            // The mirror image of the horizontal limits: y grows from 0 toward the end of the
            // list.
            y = MathF.Max(y + dy, 0);
            if (isPagesDrag && y > heightContainer * (amountPages - 1))
            {
                y = heightContainer * (amountPages - 1);
            }
            if (isFreeDrag && y > heightElementsMinusHeightContainer)
            {
                y = heightElementsMinusHeightContainer;
            }
        }
        if (!isDraged)
        {
            return;
        }
        SetPosition(new Vector2(x, y));
        if (!isPagesDrag)
        {
            return;
        }
        if (isHorizontalDrag)
        {
            // More than a quarter of the width turns the page: past 270 units for a width of 1080.
            // Since the count starts from the first page of the drag, moving the finger back under
            // 270 restores that page before it is lifted.
            var page = currentPageOnBeginDrag;
            if (sumDeltaX < 0 && -sumDeltaX > widthContainer / 4)
            {
                page++;
            }
            if (sumDeltaX > 0 && sumDeltaX > widthContainer / 4)
            {
                page--;
            }
            // The inner Max keeps the upper limit from falling below 0, on which Clamp would
            // throw.
            page = Math.Clamp(page, 0, Math.Max(0, amountPages - 1));
            if (page != currentPage)
            {
                // Changes only the page number and the dots; the content stays under the finger
                // until EndDrag starts the snap.
                SetCurrentPage(page);
                return;
            }
        }
        if (isVerticalDrag)
        {
            var page = currentPageOnBeginDrag;
            if (sumDeltaY > heightContainer / 4)
            {
                page++;
            }
            if (sumDeltaY < 0 && -sumDeltaY > heightContainer / 4)
            {
                page--;
            }
            page = Math.Clamp(page, 0, Math.Max(0, amountPages - 1));
            if (page != currentPage)
            {
                SetCurrentPage(page);
            }
        }
    }

    public void EndDrag(float dx, float dy)
    {
        if (!isWorking)
        {
            return;
        }
        // Makes the last finger step the glide speed: a step of 12 units gives 120 units per
        // second.
        endDeltaX = 10 * dx;
        endDeltaY = 10 * dy;
        sumDeltaX = 0;
        sumDeltaY = 0;
        var p = GetPosition();
        endAnchoredPositionX = p.X;
        endAnchoredPositionY = p.Y;
        lastDelta = new Vector2(dx, dy);
        // Set even if the finger stayed below the threshold, because BeginDrag may have stopped a
        // snap halfway that still has to finish.
        isAnim = true;
        isDraged = false;
    }

    /// <summary>
    /// Does not move the content. A caller that is not inside a drag must also set isAnim.
    /// </summary>
    private void SetCurrentPage(int page)
    {
        currentPage = page;
        RenderPoints();
    }

    /// <summary>Brings an element of the content into view (the keyboard focus moved onto it): its page, or just far enough.</summary>
    public void Reveal(GameObject element)
    {
        // The finger has priority: during a drag the focus does not move the content.
        if (GameObject.Rect is not { } rect || !isWorking || isDraged)
        {
            return;
        }
        var area = rect.WorldRect();
        var box = element.Rect?.WorldRect() ?? element.GetComponent<TouchArea>()?.WorldBox() ?? default;
        const float margin = 20;
        if (isPagesDrag && isHorizontalDrag && widthContainer > 0 && ScrollElementsContainer != null)
        {
            // Counted from the content's origin, so a page still sliding in does not shift the count.
            var (origin, _) = ScrollElementsContainer.WorldTransform();
            // An element centred 1500 units right of the content's origin, with pages of 1080,
            // gives 1.38 and so page 1.
            var page = Math.Clamp((int)MathF.Floor((box.Center.X - origin.X) / widthContainer), 0, Math.Max(0, amountPages - 1));
            if (page != currentPage)
            {
                SetCurrentPage(page);
                endDeltaX = 0;
                endDeltaY = 0;
                isAnim = true;
            }
            return;
        }
        if (!isFreeDrag)
        {
            return;
        }
        if (isVerticalDrag)
        {
            // Y is the lower edge. An element reaching 50 units below the area scrolls the list by
            // 70, the margin included; ScrollBy cuts this short at the end of the list. One that
            // sticks out on both sides is aligned by its lower edge.
            if (box.Y < area.Y)
            {
                ScrollBy(area.Y - box.Y + margin);
            }
            else if (box.Top > area.Top)
            {
                ScrollBy(-(box.Top - area.Top + margin));
            }
        }
        if (isHorizontalDrag)
        {
            // A positive amount moves the content left and so brings in what lies beyond the right
            // edge.
            if (box.Right > area.Right)
            {
                ScrollBy(box.Right - area.Right + margin);
            }
            else if (box.X < area.X)
            {
                ScrollBy(-(area.X - box.X + margin));
            }
        }
    }

    /// <summary>
    /// Turns to the next (+1) or previous (-1) page and snaps there, as a drag past a quarter page does;
    /// the desktop's keys and mouse wheel use it on paged scrollers.
    /// </summary>
    public bool Step(int direction) => isPagesDrag && isHorizontalDrag && TurnPage(direction);

    public bool TurnPage(int direction)
    {
        // The test for zero pages also protects the Clamp below, which would throw with an upper
        // limit of -1.
        if (!isWorking || !isPagesDrag || isDraged || amountPages == 0)
        {
            return false;
        }
        // Only the sign counts, so a direction of 3 still turns one page. At the first or last
        // page the number does not change and the result is false.
        var page = Math.Clamp(currentPage + Math.Sign(direction), 0, amountPages - 1);
        if (page == currentPage)
        {
            return false;
        }
        SetCurrentPage(page);
        // Clears the speed left by an earlier drag, so only the snap moves the content.
        endDeltaX = 0;
        endDeltaY = 0;
        isAnim = true;
        return true;
    }

    /// <summary>
    /// Moves a free list by <paramref name="delta"/> units along its direction (positive: toward its end),
    /// kept inside its travel; the desktop's mouse wheel uses it.
    /// </summary>
    public bool ScrollBy(float delta)
    {
        if (!isWorking || isPagesDrag || !isFreeDrag || isDraged)
        {
            return false;
        }
        // A glide still running would go on pulling the content away from the place set here.
        isAnim = false;
        var p = GetPosition();
        if (isHorizontalDrag)
        {
            // The sign is reversed because x falls toward the end of the list. Max keeps the
            // limits in order when the content is shorter than the area.
            p.X = Math.Clamp(p.X - delta, -MathF.Max(0, widthElementsMinusWidthContainer), 0);
        }
        if (isVerticalDrag)
        {
            p.Y = Math.Clamp(p.Y + delta, 0, MathF.Max(0, heightElementsMinusHeightContainer));
        }
        SetPosition(p);
        // True means that the call was accepted, not that the content moved: at the end of the
        // list the position stays the same.
        return true;
    }

    /// <summary>The wheel: one notch turns a page of a paged scroller or moves a free list by <see cref="WheelStep"/>.</summary>
    public bool OnScroll(PointerEvent e, float amount)
    {
        if (amount == 0)
        {
            return false;
        }
        // Wheel down (negative) goes toward the end of the list.
        if (isPagesDrag)
        {
            // Here the size of the wheel movement is ignored, while a free list multiplies it: an
            // amount of -2 scrolls 240 units.
            return TurnPage(amount < 0 ? 1 : -1);
        }
        return ScrollBy(-amount * WheelStep);
    }


    /// <summary>
    /// At rest it asks for no updates, so whatever starts a movement must set isAnim.
    /// </summary>
    protected override double UpdateDue => isAnim ? Scene.Time : Never;

    protected override void Update(float deltaTime)
    {
        if (!isAnim)
        {
            return;
        }
        if (isPagesDrag)
        {
            SnapStep(deltaTime);
        }
        // Tests isAnim again, because SnapStep may just have finished and a glide would then move
        // the content off its page.
        if (isFreeDrag && isAnim)
        {
            GlideStep(deltaTime);
        }
    }

    private void SnapStep(float deltaTime)
    {
        var s = deltaTime * SnapSpeed;
        var p = GetPosition();
        var x = p.X;
        var y = p.Y;
        var targetX = -widthContainer * currentPage;
        var targetY = heightContainer * currentPage;
        // These remember from which side the target is approached, as that decides which
        // comparison means it was reached or passed.
        bool movedUpX = false, movedUpY = false;
        if (isHorizontalDrag)
        {
            if (x < targetX)
            {
                // At 0.016 seconds a step is 32 units. Going down from -1070 to -1080 would end at
                // -1102, so the arrival test below puts it on the target. Content already in place
                // takes a step and is put back before it is drawn.
                x += s;
                movedUpX = true;
            }
            else
            {
                x -= s;
            }
        }
        if (isVerticalDrag)
        {
            if (y < targetY)
            {
                y += s;
                movedUpY = true;
            }
            else
            {
                y -= s;
            }
        }
        if (isHorizontalDrag && ((movedUpX && x >= targetX) || (!movedUpX && x <= targetX)))
        {
            x = targetX;
            isAnim = false;
        }
        else if (isVerticalDrag && ((movedUpY && y >= targetY) || (!movedUpY && y <= targetY)))
        {
            y = targetY;
            isAnim = false;
        }
        else if (!isHorizontalDrag && !isVerticalDrag)
        {
            // With no direction enabled nothing could arrive, so the animation is ended here.
            isAnim = false;
        }
        SetPosition(new Vector2(x, y));
    }

    private void GlideStep(float deltaTime)
    {
        var p = GetPosition();
        var x = p.X;
        var y = p.Y;
        var stop = false;
        if (isHorizontalDrag)
        {
            var v = endDeltaX;
            x += v * deltaTime;
            // Each update takes 10 from the speed, whatever its deltaTime. A speed of 120 lasts 12
            // updates, about 13 units at 60 updates a second.
            endDeltaX = v > 0 ? v - elasticity : v + elasticity;
            // The ends are hard stops: the content is put on the limit and the glide ends, with no
            // bounce.
            if (x > 0)
            {
                x = 0;
                stop = true;
            }
            else if (x < -widthElementsMinusWidthContainer)
            {
                x = -widthElementsMinusWidthContainer;
                stop = true;
            }
            // The speed has reached or crossed zero. A finger lifted without moving has speed 0,
            // which becomes 10 above and so stops on the first update.
            if ((v > 0 && endDeltaX <= 0) || (v <= 0 && endDeltaX >= 0))
            {
                stop = true;
            }
        }
        if (isVerticalDrag)
        {
            var v = endDeltaY;
            y += v * deltaTime;
            endDeltaY = v > 0 ? v - elasticity : v + elasticity;
            if (y < 0)
            {
                y = 0;
                stop = true;
            }
            else if (y > heightElementsMinusHeightContainer)
            {
                y = heightElementsMinusHeightContainer;
                stop = true;
            }
            if ((v > 0 && endDeltaY <= 0) || (v <= 0 && endDeltaY >= 0))
            {
                stop = true;
            }
        }
        // Both directions share one stop flag, so the first to finish ends the glide for both.
        if (stop || (!isHorizontalDrag && !isVerticalDrag))
        {
            isAnim = false;
        }
        SetPosition(new Vector2(x, y));
    }
}
