namespace Platform.Tests.Animation;

/// <summary>Counts the events it receives without allocating, for allocation tests.</summary>
internal sealed class EventCounter : Behaviour
{
    public int Count { get; private set; }

    private void Ping() => Count++;

    private void ShowTreasureCount(int n) => Count += n > 0 ? 1 : 0;

    private void Say(string text) => Count += text.Length > 0 ? 1 : 0;

    private void Fade(float amount) => Count += amount > 0f ? 1 : 0;
}
