using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object every frame. With a reference resolution (720 × 1280
/// by default) and <see cref="MatchRuleKind.HeightWeight"/>, the factor is
/// 2^lerp(log2(screen width / reference width), log2(screen height / reference height), match), so
/// <see cref="HeightWeight"/> 0 fits the width, 1 fits the height, and values between blend them.
/// </summary>
public sealed class CanvasFit : UIComponent
{
    private float heightWeight;

    public FitRuleKind FitRuleKind { get; set; } = FitRuleKind.ScaleToScreen;

    public Vector2 DesignSize { get; set; } = new(720f, 1280f);

    public MatchRuleKind MatchRuleKind { get; set; } = MatchRuleKind.HeightWeight;

    /// <summary>From 0 (match width) to 1 (match height).</summary>
    public float HeightWeight
    {
        get => heightWeight;
        set => heightWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor of <see cref="FitRuleKind.FixedPixels"/>.</summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (FitRuleKind == FitRuleKind.FixedPixels)
        {
            return Zoom;
        }

        var rx = DesignSize.X > 0 ? screenWidth / DesignSize.X : 1f;
        var ry = DesignSize.Y > 0 ? screenHeight / DesignSize.Y : 1f;
        return MatchRuleKind switch
        {
            MatchRuleKind.Expand => MathF.Min(rx, ry),
            MatchRuleKind.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), heightWeight)),
        };
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (CanvasFit)source;
        FitRuleKind = s.FitRuleKind;
        DesignSize = s.DesignSize;
        MatchRuleKind = s.MatchRuleKind;
        heightWeight = s.heightWeight;
        Zoom = s.Zoom;
    }
}
