using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>The click area of one row of the log panel: a tap shows the row's message in the detail window.</summary>
public sealed class DebugPannelItem : Component, IClickTarget
{
    /// <summary>The row number, 0 to 127.</summary>
    public int index;

    public DebugPannel? dp;

    /// <summary>The row's text.</summary>
    public Text? txt;

    public void OnPointerClick(PointerEvent eventData) => dp?.onClickText(index);
}
