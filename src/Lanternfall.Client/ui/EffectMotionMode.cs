namespace Lanternfall.Client.Ui;

/// <summary>How an <see cref="EffectMotion"/> plays.</summary>
internal enum EffectMotionMode
{
    /// <summary>From the start to the end, once.</summary>
    Once,

    /// <summary>There and back for ever, the way back the way there in reverse.</summary>
    Reversing,

    /// <summary>There and back for ever, each way eased from its own start.</summary>
    BothWays,
}
