/*
 * Four event methods with different arguments all go through Note, which keeps the calls in order
 * of arrival.
 */
using Platform;

namespace Platform.Tests.Animation;

/// <summary>Receives animation events and notes each call as "name(argument)".</summary>
internal sealed class EventLog : Behaviour
{
    public List<string> Calls { get; set; } = [];

    public Action<string>? OnCall { get; set; }

    private void Ping() => Note("Ping()");

    public void ShowTreasureCount(int n) => Note($"ShowTreasureCount({n})");

    public void Say(string text) => Note($"Say({text})");

    public void Fade(float amount) => Note($"Fade({amount})");

    private void Note(string call)
    {
        Calls.Add(call);
        // Runs after the call is stored, so a listener that reads Calls finds it there.
        OnCall?.Invoke(call);
    }
}
