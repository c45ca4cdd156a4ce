namespace Pairline.Game.Core;

// The settings page, the reset window and the rate page join the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageSettings(Controller controller) =>
        controller.RegisterPage<PageSettings>("PageSettings", Templates.SettingsTemplates.PageSettings());

    static partial void RegisterWindowReset(Controller controller) =>
        controller.TemplateWindowReset = Templates.SettingsTemplates.WindowReset();

    static partial void RegisterPageRate(Controller controller) =>
        controller.RegisterPage<PageRate>("PageRate", Templates.SettingsTemplates.PageRate(), (page, a) => page.SetIsOnLocation((bool)a[0]!));
}
