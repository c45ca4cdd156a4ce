using System.Text.Json.Nodes;

namespace Pairline.Game.Core;

// The state store's objects, the saver and loader templates, and the user part of the state dump.
public sealed partial class GameApp
{
    static partial void SetDataObjects(Data data, GameObject main, GameObject controller)
    {
        data.Main = main;
        data.Controller = controller;
    }

    static partial void RegisterSaverAndLoader(Controller controller)
    {
        controller.TemplateSaver = Templates.ProgressTemplates.Saver();
        controller.TemplateLoader = Templates.ProgressTemplates.Loader();
    }

    partial void DumpUser(JsonObject root) => root["user"] = Data.DumpUserJson();
}
