using System.Numerics;
using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// One toast: slides down from above the top edge, overshoots by 50 units, settles on the rest line,
/// stays <see cref="timeShowMax"/> seconds and slides back up. Showing it again while it rests makes it
/// shake and restarts its time. Positions are offsets from an anchor at the top edge, y upwards.
/// Toasts on screen together stack: each is drawn <see cref="StackShift"/> lower than its position, so
/// that it rests under the ones shown before it; its motion and timing stay its own.
/// </summary>
public class Notification : Common, IPointerDownHandler
{
    public GameObject TextUI { get; internal set; } = null!;
    public string type { get; internal set; } = "";
    private Notifications notifications = null!;
    private Action? callback;

    public bool isActived { get; private set; }
    public bool isShowing { get; private set; }
    public bool isHideing { get; private set; }
    public bool isAnimating { get; private set; }

    private float timeShow;
    private float timeShowMax = 3;

    private int typeSpeed = 1;
    private int typeVibrate = 1;
    private int counterVibrate;
    private int maxCounterVibrate = 5;

    private float speed1 = 2000;
    private float startY = 70;
    private float endY = -192;
    private float leftX = -15;
    private float rightX = 15;

    private string textOriginal = "";

    /// <summary>How far below its rest line this toast rests to clear the toasts above it (set by the manager).</summary>
    public float stackTarget { get; internal set; }

    /// <summary>The stacking distance now: it follows <see cref="stackTarget"/> smoothly when a toast above leaves.</summary>
    private float stackOffset;

    /// <summary>When it came on screen, in the order of all toasts: the earlier rest higher.</summary>
    public long shownOrder { get; private set; }

    /// <summary>Speed at which a stacked toast moves up into a place that came free.</summary>
    public const float StackSpeed = 1200;

    private static long shownCounter;
    private bool snapStack;
    private RectTransform rect = null!;
    private Vector2 position;
    private bool isSetUp;

    /// <summary>Achievement kinds hide higher: their card is taller than a message.</summary>
    public static float StartYOf(string type) => Notifications.IsAchievementKind(type) ? 105 : 70;

    protected override void Start() => SetUp();

    /// <summary>Idempotent: the manager may need a toast ready before its own creation step has run.</summary>
    public void SetUp()
    {
        if (isSetUp)
        {
            return;
        }
        isSetUp = true;
        rect = GameObject.Rect ?? GameObject.AddComponent<RectTransform>();
        speed1 = 2000;
        timeShowMax = 3;
        startY = StartYOf(type);
        endY = -192;
        leftX = -15;
        rightX = 15;
        var text = TextUI?.GetComponent<Text>();
        textOriginal = text?.Content ?? "";
        if (text != null && textOriginal.StartsWith("i18n.", StringComparison.Ordinal) && HasModels)
        {
            text.Content = Texts.ParseText(textOriginal, Array.Empty<int>());
        }
        SetPosition(0, startY);
    }

    public void SetNotifications(Notifications manager) => notifications = manager;

    public void SetCallback(Action? callback) => this.callback = callback;

    /// <summary>Fills the message template with one number.</summary>
    public void ChangeText(int parameter1)
    {
        var text = TextUI?.GetComponent<Text>();
        if (text != null)
        {
            text.Content = Texts.ParseText(textOriginal, new[] { parameter1 });
        }
    }

    /// <summary>The message template followed by a text of its own (a reason, a file name).</summary>
    public void ChangeText(string detail)
    {
        SetUp();
        var text = TextUI?.GetComponent<Text>();
        if (text != null)
        {
            text.Content = Texts.ParseText(textOriginal, Array.Empty<int>()) + " " + detail;
        }
    }

    /// <summary>Where the toast is in its own motion (without the stacking).</summary>
    public Vector2 Position => position;

    public bool IsOnScreen => isShowing || isActived || isHideing;

    /// <summary>Its height on the canvas, for the stacking.</summary>
    public float Height => rect?.Size.Y ?? 0;

    /// <summary>
    /// How much lower than its position it is drawn: the whole stacking distance at the rest line, none
    /// above the top edge, so it slides in and out of its place in the stack.
    /// </summary>
    public float StackShift => stackOffset * Math.Clamp((startY - position.Y) / (startY - endY), 0, 1);

    private void SetPosition(float x, float y)
    {
        position = new Vector2(x, y);
        Place();
    }

    private void Place()
    {
        // Every toast places itself every frame; one resting where it was placed, on the same canvas, is left
        // alone (there are a score of them, and the placing walks the layout).
        var target = position - new Vector2(0, StackShift);
        if (target == placedAt && GameObject.LocalPosition == placedLocal && Scene.CanvasSize == placedCanvas)
        {
            return;
        }
        rect.AnchoredPosition = target;
        (placedAt, placedLocal, placedCanvas) = (target, GameObject.LocalPosition, Scene.CanvasSize);
    }

    private Vector2 placedAt = new(float.NaN);
    private Vector3 placedLocal;
    private Vector2 placedCanvas;

    public void Show()
    {
        SetUp();
        if (isShowing && isAnimating)
        {
            return;
        }
        if (!IsOnScreen)
        {
            shownOrder = Interlocked.Increment(ref shownCounter);
            // A toast coming in goes straight for its place in the stack.
            snapStack = true;
        }
        timeShow = 0;
        isShowing = true;
        isHideing = false;
        typeSpeed = 1;
        typeVibrate = 1;
        counterVibrate = 0;
        maxCounterVibrate = 5;
    }

    /// <summary>Removes the toast at once.</summary>
    public void Hide()
    {
        SetUp();
        isActived = false;
        isShowing = false;
        isHideing = false;
        isAnimating = false;
        callback?.Invoke();
        stackOffset = stackTarget = 0;
        SetPosition(0, startY);
    }

    /// <summary>Slides the toast out, unless it is already on its way.</summary>
    public void HideAnim()
    {
        if (isHideing && isAnimating)
        {
            return;
        }
        if (!IsOnScreen)
        {
            // Out of sight there is nothing to slide: its slide-out ends at once. Marked as leaving, it would
            // count as on screen for a frame and push the toasts that are there far down the stack.
            callback?.Invoke();
            return;
        }
        isHideing = true;
        isActived = false;
        isShowing = false;
    }

    public bool OnPointerDown(PointerEvent e)
    {
        HideAnim();
        return true;
    }


    /// <summary>Off screen nothing; resting, the end of its time on screen; sliding, shaking or restacking, every frame.</summary>
    protected override double UpdateDue =>
        !IsOnScreen ? Never
        : isActived && !isShowing && !isHideing && stackOffset == stackTarget && !snapStack ? Scene.Time + Math.Max(0, timeShowMax - timeShow)
        : Scene.Time;

    protected override void Update(float deltaTime) => Step(deltaTime);

    /// <summary>One frame of the toast's motion.</summary>
    public void Step(float dt)
    {
        StepStack(dt);
        if (isActived)
        {
            timeShow += dt;
            if (timeShow >= timeShowMax)
            {
                isHideing = true;
                isActived = false;
                isShowing = false;
            }
        }
        if (isShowing)
        {
            isAnimating = true;
            if (isActived)
            {
                Vibrate(dt);
            }
            else
            {
                SlideIn(dt);
            }
        }
        if (isHideing)
        {
            isAnimating = true;
            SlideOut(dt);
        }
    }

    private void StepStack(float dt)
    {
        if (!IsOnScreen || snapStack)
        {
            stackOffset = stackTarget;
            snapStack = false;
        }
        else if (stackOffset != stackTarget)
        {
            var step = StackSpeed * dt;
            stackOffset = MathF.Abs(stackTarget - stackOffset) <= step ? stackTarget : stackOffset + MathF.Sign(stackTarget - stackOffset) * step;
        }
        Place();
    }

    private void SlideIn(float dt)
    {
        var y = Position.Y;
        if (typeSpeed == 1)
        {
            y -= speed1 * dt;
            if (y <= endY - 50)
            {
                y = endY - 50;
                typeSpeed = 2;
            }
        }
        else
        {
            y += speed1 / 1.5f * dt;
            if (y >= endY)
            {
                y = endY;
                isAnimating = false;
                isActived = true;
                isShowing = false;
            }
        }
        SetPosition(0, y);
    }

    private void SlideOut(float dt)
    {
        var y = Position.Y + speed1 * 2 * dt;
        if (y >= startY)
        {
            isHideing = false;
            stackOffset = stackTarget = 0;
            SetPosition(0, startY);
            isAnimating = false;
            callback?.Invoke();
            return;
        }
        SetPosition(0, y);
    }

    private void Vibrate(float dt)
    {
        var speed = speed1 / 3;
        var p = Position;
        var x = p.X;
        switch (typeVibrate)
        {
            case 1:
                x -= speed * dt;
                if (x <= leftX)
                {
                    x = leftX;
                    typeVibrate = 2;
                    counterVibrate++;
                }
                break;
            case 2:
                x += speed * dt;
                if (x >= rightX)
                {
                    x = rightX;
                    typeVibrate = 1;
                    counterVibrate++;
                }
                break;
            default:
                if (x <= 0)
                {
                    x += speed * dt;
                    if (x >= 0)
                    {
                        x = 0;
                        isShowing = false;
                        isAnimating = false;
                    }
                }
                else
                {
                    x -= speed * dt;
                    if (x <= 0)
                    {
                        x = 0;
                        isShowing = false;
                        isAnimating = false;
                    }
                }
                break;
        }
        if (typeVibrate != 0 && counterVibrate >= maxCounterVibrate)
        {
            typeVibrate = 0;
        }
        SetPosition(x, p.Y);
    }
}
