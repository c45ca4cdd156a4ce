using System.Numerics;

namespace Pairline.Engine;

/// <summary>One pointer event; positions in canvas units, y upwards.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }

    /// <summary>Movement since the last event of this kind (drags).</summary>
    public Vector2 Delta { get; init; }

    /// <summary>The object the finger went down on.</summary>
    public GameObject? Pressed { get; init; }

    /// <summary>The topmost touch area under the pointer when the event happened.</summary>
    public GameObject? Under { get; init; }

    /// <summary>On a lift: a drag began during this press (a button inside a scrolled list may ignore such a lift).</summary>
    public bool Dragged { get; init; }

    /// <summary>True when the lift happened over <paramref name="obj"/> or one of its descendants.</summary>
    public bool IsOver(GameObject obj)
    {
        for (var o = Under; o != null; o = o.Parent)
        {
            if (o == obj)
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>Finger down on this object's touch area. Return whether it was handled.</summary>
public interface IPointerDownHandler
{
    bool OnPointerDown(PointerEvent e);
}

/// <summary>The held finger came over this object's touch area.</summary>
public interface IPointerEnterHandler
{
    bool OnPointerEnter(PointerEvent e);
}

/// <summary>The finger that went down on this object was lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    bool OnPointerUp(PointerEvent e);
}

public interface IBeginDragHandler
{
    bool OnBeginDrag(PointerEvent e);
}

public interface IDragHandler
{
    bool OnDrag(PointerEvent e);
}

public interface IEndDragHandler
{
    bool OnEndDrag(PointerEvent e);
}

/// <summary>The mouse wheel over this object's touch area (or one inside it); <paramref name="amount"/> in notches, positive away from the user.</summary>
public interface IScrollHandler
{
    bool OnScroll(PointerEvent e, float amount);
}

/// <summary>Keys of the desktop ("Escape", "Enter", letters "A".."Z"), offered front to back until handled.</summary>
public interface IKeyHandler
{
    bool OnKey(string key);
}
