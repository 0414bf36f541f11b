namespace Lanternfall.Engine;

/// <summary>What a glide animates.</summary>
public enum GlideKind : byte
{
    /// <summary>A number held by the glide itself (<see cref="Glide.Value"/>), read by its step callback.</summary>
    Value,
    Number,
    Position,
    PositionInParent,
    Rotation,
    RotationInParent,
    Scale,
    AnchorOffset,
    Extent,
    Color,
    Alpha,
    GroupAlpha,
    SliderValue,
    Text,
}
