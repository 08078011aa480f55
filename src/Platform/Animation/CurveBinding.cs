namespace Platform.Animation;

/// <summary>
/// A curve of a clip and what it drives: <see cref="Path"/> names the target below the animator's
/// object with slash-separated child names ("" is the animator's object itself).
/// </summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, EasingCurve Curve);
