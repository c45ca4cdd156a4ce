using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Core;

namespace Pairline.Game.Tests.Core;

/// <summary>A page for tests: keeps its creation parameters and what it saw at its creation step; takes touches.</summary>
internal sealed class TestPage : Common, IPointerDownHandler
{
    public object?[] Parameters = [];
    public object?[]? ParametersAtStart;
    public bool ModelsAtStart;
    public int Touches;

    protected override void Start()
    {
        ParametersAtStart = Parameters;
        ModelsAtStart = controller != null && data != null && main != null && Controller == controller.GameObject;
    }

    public bool OnPointerDown(PointerEvent e)
    {
        Touches++;
        return true;
    }

    public static Template Template(string name) => new(name, root =>
    {
        root.AddComponent<RectTransform>().Size = new Vector2(1080, 1920);
        root.AddComponent<TestPage>();
        root.AddComponent<TouchArea>();
    });

    public static void RegisterAll(Controller c, params string[] names)
    {
        foreach (var name in names.Length == 0 ? Pairline.Game.Core.Controller.PageNames : names)
        {
            c.RegisterPage<TestPage>(name, Template(name), (p, args) => p.Parameters = args);
        }
    }
}

/// <summary>A reset window for tests: closing does what the real one does.</summary>
internal sealed class TestWindow : Common
{
    public void Close()
    {
        data.DecrementWindowsSize(1);
        controller.RemoveWindow("Reset");
        Remove();
    }

    public static Template Template() => new("WindowReset", root =>
    {
        root.AddComponent<RectTransform>().Size = new Vector2(800, 600);
        root.AddComponent<TestWindow>();
        root.AddComponent<TouchArea>();
    });
}
