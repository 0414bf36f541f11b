using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object every frame. With a reference resolution (720 × 1280
/// by default) and <see cref="FitMatchMode.MatchWidthOrHeight"/>, the factor is
/// 2^lerp(log2(screen width / reference width), log2(screen height / reference height), match), so
/// <see cref="MatchWidthOrHeight"/> 0 fits the width, 1 fits the height, and values between blend them.
/// </summary>
public sealed class CanvasFit : UIComponent
{
    private float matchWidthOrHeight;

    public FitScaleMode FitScaleMode { get; set; } = FitScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);

    public FitMatchMode FitMatchMode { get; set; } = FitMatchMode.MatchWidthOrHeight;

    /// <summary>From 0 (match width) to 1 (match height).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor of <see cref="FitScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (FitScaleMode == FitScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }

        var rx = ReferenceResolution.X > 0 ? screenWidth / ReferenceResolution.X : 1f;
        var ry = ReferenceResolution.Y > 0 ? screenHeight / ReferenceResolution.Y : 1f;
        return FitMatchMode switch
        {
            FitMatchMode.Expand => MathF.Min(rx, ry),
            FitMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), matchWidthOrHeight)),
        };
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (CanvasFit)source;
        FitScaleMode = s.FitScaleMode;
        ReferenceResolution = s.ReferenceResolution;
        FitMatchMode = s.FitMatchMode;
        matchWidthOrHeight = s.matchWidthOrHeight;
        ScaleFactor = s.ScaleFactor;
    }
}
