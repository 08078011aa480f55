namespace Platform.Animation;

/// <summary>
/// One key of an easing curve: at <see cref="Time"/> the curve has <see cref="Value"/>; the
/// tangents are slopes (value per unit of time) arriving at and leaving the key. An infinite
/// tangent holds the value until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
