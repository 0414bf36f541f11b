namespace Lanternfall.Engine;

/// <summary>
/// The shape of a motion's progress over its duration. "In" curves start slowly, "Out" curves end slowly,
/// "InOut" curves do both. <see cref="TweenRunner.DefaultEase"/> is <see cref="QuadOut"/> unless changed.
/// </summary>
public enum EaseCurve : byte
{
    Linear,
    SineIn,
    SineOut,
    SineInOut,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    QuartIn,
    QuartOut,
    QuartInOut,
    QuintIn,
    QuintOut,
    QuintInOut,
    ExpoIn,
    ExpoOut,
    ExpoInOut,
    CircIn,
    CircOut,
    CircInOut,
    BackIn,
    BackOut,
    BackInOut,
    ElasticIn,
    ElasticOut,
    ElasticInOut,
    BounceIn,
    BounceOut,
    BounceInOut,
}
