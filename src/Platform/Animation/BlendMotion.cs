using System.Numerics;

namespace Platform.Animation;

/// <summary>A clip of a 2D blend state and the parameter values (x, y) at which it plays alone.</summary>
public sealed record BlendMotion(Vector2 Position, AnimationClip Clip);
