namespace Pairline.Game.Core;

// The settings page, the reset window and the rate page join the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageSettings(Controller controller) =>
        controller.RegisterPage<PageSettings>(Pages.Settings, Templates.SettingsTemplates.PageSettings());

    static partial void RegisterWindowReset(Controller controller) =>
        controller.TemplateWindowReset = Templates.SettingsTemplates.WindowReset();

    static partial void RegisterPageRate(Controller controller) =>
        controller.RegisterPage<PageRate, RateRequest>(Pages.Rate, Templates.SettingsTemplates.PageRate(),
            (page, r) => page.SetIsOnLocation(r.IsOnLocation));
}
