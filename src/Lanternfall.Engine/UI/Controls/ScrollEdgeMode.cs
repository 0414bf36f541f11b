namespace Lanternfall.Engine;

/// <summary>What a scroll view does at the edges of its content.</summary>
public enum ScrollEdgeMode
{
    /// <summary>The content may move anywhere.</summary>
    Free,

    /// <summary>The content may be pulled past an edge, with growing resistance, and springs back when let go.</summary>
    Spring,

    /// <summary>The content stops at the edges.</summary>
    Hard,
}
