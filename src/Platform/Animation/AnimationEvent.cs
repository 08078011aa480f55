namespace Platform.Animation;

/// <summary>
/// A call a clip makes when its playhead passes <see cref="Time"/> (seconds into the clip): the
/// method <see cref="FunctionName"/> of every component on the animator's object that has one,
/// taking nothing, or one string, float or int (given the matching parameter below).
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    /// <summary>Passed to a receiving method that takes a string.</summary>
    public string StringParameter { get; init; } = "";

    /// <summary>Passed to a receiving method that takes a float.</summary>
    public float FloatParameter { get; init; }

    /// <summary>Passed to a receiving method that takes an int.</summary>
    public int IntParameter { get; init; }
}
