namespace Platform;

/// <summary>A wait that ends on the first frame its condition holds; a condition that holds when yielded does not wait at all.</summary>
public sealed class WaitCondition(Func<bool> condition)
{
    /// <summary>Checked once a frame in frame step 5; the sequence resumes the first frame it is true.</summary>
    public Func<bool> Condition { get; } = condition;
}
