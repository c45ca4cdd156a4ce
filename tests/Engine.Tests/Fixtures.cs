using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>Small builders shared by the engine tests.</summary>
internal static class Fixtures
{
    /// <summary>A plain group under the canvas whose local units are canvas units from the bottom-left corner.</summary>
    public static GameObject Board(Scene scene, string name = "Board")
    {
        var board = scene.CreateObject(name, scene.Canvas);
        board.LocalPosition = new Vector3(-scene.CanvasSize.X / 2, -scene.CanvasSize.Y / 2, 0);
        return board;
    }

    /// <summary>An object with a rectangle of <paramref name="w"/> x <paramref name="h"/> centred at (x, y).</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float w, float h, float z = 0)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Size = new Vector2(w, h);
        o.LocalPosition = new Vector3(x, y, z);
        return o;
    }

    /// <summary>A touchable box that writes its pointer events into <paramref name="log"/>.</summary>
    public static Probe Area(GameObject parent, string name, float x, float y, float w, float h, List<string> log, float z = 0)
    {
        var o = Box(parent, name, x, y, w, h, z);
        o.AddComponent<TouchArea>();
        return o.AddComponent(new Probe(log));
    }
}

/// <summary>Records every pointer event it gets as "name:event".</summary>
internal class Probe : Component, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    private readonly List<string> log;

    public Probe(List<string> log) => this.log = log;

    /// <summary>What this probe got, with the events.</summary>
    public List<(string What, PointerEvent Event)> Events { get; } = new();

    public Action<PointerEvent>? OnEnter { get; set; }

    protected bool Note(string what, PointerEvent e)
    {
        log.Add($"{GameObject.Name}:{what}");
        Events.Add((what, e));
        return true;
    }

    public bool OnPointerDown(PointerEvent e) => Note("down", e);

    public bool OnPointerEnter(PointerEvent e)
    {
        Note("enter", e);
        OnEnter?.Invoke(e);
        return true;
    }

    public bool OnPointerUp(PointerEvent e) => Note(e.IsOver(GameObject) ? "up-over" : "up-away", e);

}

/// <summary>A probe that is also a drag area.</summary>
internal sealed class DragProbe(List<string> log) : Probe(log), IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool OnBeginDrag(PointerEvent e) => Note("begin", e);

    public bool OnDrag(PointerEvent e) => Note("drag", e);

    public bool OnEndDrag(PointerEvent e) => Note("end", e);
}

/// <summary>A component whose steps run given actions.</summary>
internal sealed class Hooks : Component
{
    public Action? OnStart { get; set; }
    public Action<float>? OnUpdate { get; set; }
    public Action? OnDestroyed { get; set; }

    protected override void Start() => OnStart?.Invoke();

    protected override void Update(float deltaTime) => OnUpdate?.Invoke(deltaTime);

    protected override void OnDestroy() => OnDestroyed?.Invoke();
}

/// <summary>A button-like handler: down and lift only.</summary>
internal sealed class Tapper : Component, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<string> log;

    public Tapper(List<string> log) => this.log = log;

    public bool OnPointerDown(PointerEvent e)
    {
        log.Add($"{GameObject.Name}:down");
        return true;
    }

    public bool OnPointerUp(PointerEvent e)
    {
        log.Add($"{GameObject.Name}:{(e.IsOver(GameObject) ? "up-over" : "up-away")}{(e.Dragged ? "-dragged" : "")}");
        return true;
    }
}
