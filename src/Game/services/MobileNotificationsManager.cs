namespace Pairline.Game.Services;

/// <summary>
/// Wraps the local-notification service. The reminders are scheduled by the controller; until they are
/// built this component holds nothing.
/// </summary>
public partial class MobileNotificationsManager : Component
{
}
