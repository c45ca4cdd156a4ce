/*
 * Supplies the template without which CreateNotifications returns early, leaving notifications
 * null.
 */
namespace Pairline.Game.Core;

public sealed partial class GameApp
{
    static partial void RegisterNotifications(Controller controller) =>
        controller.TemplateNotifications = Templates.NotificationsTemplate.Create();
}
