using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Lays out and draws every canvas once per frame, in the <see cref="FramePhase.Layout"/> phase (it hooks in
/// when the first canvas is enabled and out when the last goes): root canvases are fitted to the screen,
/// dirty meshes are rebuilt, and <see cref="DrawList"/> and <see cref="Visuals"/> are filled afresh. In a
/// frame where nothing changes it allocates nothing.
/// </summary>
public static class UISystem
{
    /// <summary>What the backend draws this frame.</summary>
    public static UIDrawList DrawList => S.DrawList;

    /// <summary>Every active visual in drawing order as of the last rebuild; the last one is on top.</summary>
    public static IReadOnlyList<Visual> Visuals => S.Visuals;

    /// <summary>The enabled canvases, roots and nested.</summary>
    public static IReadOnlyList<Canvas> Canvases => S.Canvases;

    private static UIState S => EngineContext.Current.UI;

    /// <summary>Lays out, rebuilds and fills the draw list now (the Layout phase calls it every frame).</summary>
    public static void Rebuild() => S.Rebuild();

    internal static void Register(Canvas canvas) => S.Register(canvas);

    internal static void Unregister(Canvas canvas) => S.Unregister(canvas);
}
