namespace Nomlings.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes (value per unit
/// of time) with which the curve arrives at and leaves it. An infinite slope holds the value
/// flat up to the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A key as designers write it in content: a missing tangent is filled in so that the curve
/// passes smoothly through its neighbours (and stays flat at a peak or a dip).
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float? InTangent = null, float? OutTangent = null);
