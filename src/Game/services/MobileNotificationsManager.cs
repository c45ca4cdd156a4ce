namespace Pairline.Game.Services;

/// <summary>
/// Wraps the local-notification service. Scheduling the reminders arrives with the reminder service;
/// until then nothing is scheduled.
/// </summary>
public partial class MobileNotificationsManager : Component
{
    public virtual void ScheduleReturnReminders(Controller controller)
    {
    }
}
