using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object every frame. With a reference resolution (720 × 1280
/// by default) and <see cref="ScreenMatchMode.MatchWidthOrHeight"/>, the factor is
/// 2^lerp(log2(screen width / reference width), log2(screen height / reference height), match), so
/// <see cref="MatchWidthOrHeight"/> 0 fits the width, 1 fits the height, and values between blend them.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    private float matchWidthOrHeight;

    public UiScaleMode UiScaleMode { get; set; } = UiScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>From 0 (match width) to 1 (match height).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor of <see cref="UiScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == UiScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }

        var rx = ReferenceResolution.X > 0 ? screenWidth / ReferenceResolution.X : 1f;
        var ry = ReferenceResolution.Y > 0 ? screenHeight / ReferenceResolution.Y : 1f;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), matchWidthOrHeight)),
        };
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (CanvasScaler)source;
        UiScaleMode = s.UiScaleMode;
        ReferenceResolution = s.ReferenceResolution;
        ScreenMatchMode = s.ScreenMatchMode;
        matchWidthOrHeight = s.matchWidthOrHeight;
        ScaleFactor = s.ScaleFactor;
    }
}
