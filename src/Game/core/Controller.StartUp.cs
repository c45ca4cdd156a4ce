namespace Pairline.Game.Core;

// Start-up: the permanent objects of the screen, in a fixed order, then loading.
public partial class Controller
{
    /// <summary>Level to open instead of the first page (a command-line option).</summary>
    public (int Pack, int Level)? openLevelOnStart;

    protected override void Start()
    {
        main = Main!.GetComponent<Main>()!;
        data = Data!.GetComponent<Data>()!;
        audio = Audio?.GetComponent<Audio>();
        mobileNotificationsManager = MobileNotificationsManager?.GetComponent<MobileNotificationsManager>();
        googlePlay = GooglePlay?.GetComponent<GooglePlay>();
        CreateLayers();
        CreateBlackout();
        CreatePageRelocation();
    }

    public void CreateLayers()
    {
        Layers = new List<GameObject>(main.layersSize);
        for (var i = 0; i < main.layersSize; i++)
        {
            var layer = Scene.Instantiate(TemplateLayer!, Canvas);
            Layers.Add(CreateElement(layer, 0, 0, i, "Layer_" + i, Canvas));
        }
    }

    public void CreateBlackout()
    {
        var obj = Scene.Instantiate(TemplateBlackout!, Layers[main.layerBlackout]);
        if (obj.GetComponent<TouchArea>() is { } touch)
        {
            touch.Size = Scene.CanvasSize;
        }
        Blackout = CreateElement(obj, 0, 0, main.layerBlackout, "Blackout", Layers[main.layerBlackout]);
        Blackout.SetActive(false);
    }

    public void CreatePageRelocation()
    {
        var obj = InstantiateWithModels(TemplatePageRelocation!, Layers[main.layerPageRelocation]);
        if (obj.GetComponent<TouchArea>() is { } touch)
        {
            touch.Size = Scene.CanvasSize;
        }
        PageRelocation = CreateElement(obj, 0, 0, main.layerPageRelocation, "PageRelocation", Layers[main.layerPageRelocation]);
        pageRelocation = obj.GetComponent<PageRelocation>();
    }

    public System.Text.Json.Nodes.JsonArray DumpPages()
    {
        var pages = new System.Text.Json.Nodes.JsonArray();
        foreach (var slot in ExistingPages())
        {
            pages.Add(new System.Text.Json.Nodes.JsonObject
            {
                ["name"] = slot.Name,
                ["active"] = slot.Object!.ActiveSelf,
            });
        }
        return pages;
    }
}
