namespace VTCore;

/// <summary>Local push notifications; this build schedules none.</summary>
public sealed class LocalPushNotification
{
    public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey)
    {
        _ = inMilisecons;
        _ = title;
        _ = messageBody;
        _ = cancelKey;
    }
}
