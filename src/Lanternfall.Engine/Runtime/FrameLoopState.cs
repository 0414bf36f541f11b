/*
 * Carries work from the EngineLoop calls that register, defer or destroy things to the frame step
 * that handles it.
 */
namespace Lanternfall.Engine;

/// <summary>The frame loop's lists of one engine run: hooks, components by callback, routines, what waits.</summary>
internal sealed class FrameLoopState
{
    public readonly List<IFrameHook>[] Hooks = CreateHookLists();
    public readonly ComponentSlots Updaters = new(late: false);
    public readonly ComponentSlots AfterUpdaters = new(late: true);
    public readonly List<Component> PendingStart = new(64);
    public readonly List<Component> Quitters = new(16);
    public readonly List<EngineObject> DestroyQueue = new(64);
    /// <summary>
    /// Filled while ConstructionDepth is above zero; closing the outermost scope goes through it in
    /// order, then clears it.
    /// </summary>
    public readonly List<Component> Deferred = new(64);
    public readonly List<Routine> Routines = new(64);
    public int ConstructionDepth;
    public bool InFrame;
    public bool IsInitialized;

    private static List<IFrameHook>[] CreateHookLists()
    {
        // A phase cast to int is the index here, so phase values must run from 0 without gaps:
        // five phases, Render at 4.
        var lists = new List<IFrameHook>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }

        return lists;
    }
}
