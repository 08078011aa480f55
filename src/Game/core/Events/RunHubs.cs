using Platform;

namespace VTCore.Events;

/// <summary>
/// The handler lists of the static hubs, kept per game run: each hub keeps its lists in an object of
/// the current runtime's services, so two games in one process never hear each other.
/// </summary>
internal static class RunHubs
{
    /// <summary>The current run's lists, for a subscription; outside a run there is nothing to subscribe to.</summary>
    public static T Of<T>() where T : class, new() =>
        (Runtime.Current ?? throw new InvalidOperationException("No game runtime is running on this thread, so there is no event to subscribe to.")).Services.Get<T>();

    /// <summary>The current run's lists, or null outside a run (a send then reaches nobody, an unsubscribe changes nothing).</summary>
    public static T? Find<T>() where T : class, new() => Runtime.Current?.Services.Get<T>();
}
