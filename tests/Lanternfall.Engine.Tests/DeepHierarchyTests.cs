/*
 * Builds parent-to-child chains of 20,000 objects and runs the engine's tree walks over them on a
 * thread with a 256 KiB stack. OnSmallStack supplies the thread and hands a failure back to the
 * test, Chain builds the objects through a delegate that the test chooses, and DepthBelow counts
 * the links again. The first test places, switches, searches, copies, saves and destroys a chain,
 * the second builds one by reparenting, and the third follows UI layout and drawing. Probe writes
 * its callbacks into a list shared with the first test, which pins down their order.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests;

/// <summary>
/// Hierarchies far deeper than any call stack allows frames for: each walk over the tree must go without
/// recursion. The walks run on a thread with a small stack, so that a recursive one fails here for certain.
/// </summary>
public sealed class DeepHierarchyTests : EngineFixture
{
    /// <summary>
    /// The small stack leaves about 13 bytes per level (262,144 / 20,000), less than a call frame
    /// takes. The name of the last object, n19999, is spelled out in the tests and has to change
    /// with this number.
    /// </summary>
    private const int Depth = 20_000;

    /// <summary>
    /// An exception that escapes a thread's body ends the process, so it is caught, kept in failure
    /// and thrown again as an inner exception once Join has returned. A stack overflow cannot be
    /// caught and stops the whole test run.
    /// </summary>
    private static void OnSmallStack(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(
            () =>
            {
                try
                {
                    body();
                }
                catch (Exception e)
                {
                    failure = e;
                }
            },
            256 * 1024);
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("the walk failed", failure);
        }
    }

    /// <summary>
    /// Each object sits one unit along x from its parent. For plain objects made under the given
    /// parent, object i therefore has world x = i + 1, and the last one has x = Depth. The first
    /// call gets a null parent.
    /// </summary>
    private static List<SceneObject> Chain(Func<string, Placement?, SceneObject> make)
    {
        var chain = new List<SceneObject>(Depth);
        Placement? parent = null;
        for (var i = 0; i < Depth; i++)
        {
            var go = make("n" + i, parent);
            go.Placement.PositionInParent = new Vector3(1f, 0f, 0f);
            chain.Add(go);
            parent = go.Placement;
        }

        return chain;
    }

    /// <summary>
    /// Follows first children in a loop and counts top itself, so an object without children gives
    /// 1. Further siblings are not seen.
    /// </summary>
    private static int DepthBelow(SceneObject top)
    {
        var depth = 1;
        for (var t = top.Placement; t.ChildTotal > 0; t = t.ChildAt(0))
        {
            depth++;
        }

        return depth;
    }

    [Fact]
    public void ADeepChainIsPlacedCopiedSwitchedSavedLoadedAndDestroyed()
    {
        var log = new List<string>();
        OnSmallStack(() =>
        {
            var chain = Chain((name, parent) => new SceneObject(name, parent));
            // Log is set only after AttachComponent returns, so the first activation goes to the
            // probe's own default list and the shared log begins with an "off" entry.
            chain[^1].AttachComponent<Probe>().Log = log;
            chain[0].AttachComponent<Probe>().Log = log;
            Assert.Equal(new Vector3(Depth, 0f, 0f), chain[^1].Placement.Position);

            chain[0].SetShown(false);
            Assert.False(chain[^1].IsShownInTree);
            chain[0].SetShown(true);
            Assert.True(chain[^1].IsShownInTree);
            Assert.Equal(["off n0", "off n19999", "on n0", "on n19999"], log);
            // Starting at chain[1] leaves out the probe on chain[0], so the only match is at the
            // far end.
            Assert.Same(chain[^1].FindComponent<Probe>(), chain[1].FindComponentBelow<Probe>());
            var probes = new List<Probe>();
            chain[0].FindComponentsBelow(probes);
            Assert.Equal(2, probes.Count);
            Assert.Same(chain[^1], SceneObject.Find("n19999"));

            var copy = EngineObject.Copy(chain[0]);
            Assert.Equal(Depth, DepthBelow(copy));
            // Find takes a path relative to the copy, so the root's name is skipped and the 19,999
            // names below it are joined.
            Assert.Equal(new Vector3(Depth, 0f, 0f), copy.Placement.Find(string.Join('/', chain.Skip(1).Select(c => c.Name)))!.Position);

            var doc = DocumentWriter.Save("deep", chain[0]);
            var loaded = Assert.Single(DocumentLoader.Copy(doc));
            Assert.Equal(Depth, DepthBelow(loaded));

            log.Clear();
            EngineObject.DestroyAtOnce(chain[0]);
            // The list still holds the reference, so this relies on the engine's own ==, which
            // treats a destroyed object as null. Assert.Null would look at the bare reference and
            // fail.
            Assert.True(chain[^1] == null);
            Assert.Equal(["off n19999", "gone n19999", "off n0", "gone n0"], log); // children first
            EngineObject.DestroyAtOnce(copy);
            EngineObject.DestroyAtOnce(loaded);
        });
    }

    [Fact]
    public void ADeepChainBuiltByMovingObjectsUnderEachOtherStillRefusesACycle()
    {
        OnSmallStack(() =>
        {
            // The parent is ignored here, so the chain starts out as Depth separate roots.
            var chain = Chain((name, _) => new SceneObject(name));
            for (var i = 1; i < Depth; i++)
            {
                // With keepWorldPlace false the offset (1, 0, 0) in the parent stays as it is, so
                // the x positions add up as the links are made.
                chain[i].Placement.MoveUnder(chain[i - 1].Placement, keepWorldPlace: false);
            }

            Assert.Equal(Depth, DepthBelow(chain[0]));
            // Putting the top under its deepest descendant would close a loop, which shows only
            // after following 19,999 parent links.
            Assert.Throws<InvalidOperationException>(() => chain[0].Placement.MoveUnder(chain[^1].Placement));
            Assert.Throws<InvalidOperationException>(() => chain[^1].Placement.MoveUnder(chain[^1].Placement));

            // Moving the whole chain under a new root keeps every world position up to date.
            var top = new SceneObject("top");
            top.Placement.PositionInParent = new Vector3(0f, 5f, 0f);
            chain[0].Placement.MoveUnder(top.Placement, keepWorldPlace: false);
            Assert.Equal(new Vector3(Depth, 5f, 0f), chain[^1].Placement.Position);
            Assert.Same(top.Scene, chain[^1].Scene);
        });
    }

    [Fact]
    public void ADeepUIChainFollowsItsRootAndIsDrawn()
    {
        OnSmallStack(() =>
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AttachComponent<Canvas>();
            var chain = Chain((name, parent) =>
            {
                var go = SceneObject.CreateUI(name, parent ?? canvas.Placement);
                var rt = (UIRect)go.Placement;
                // Anchors from zero to one with no extent make a rect as large as its parent, so a
                // new size at the top has to travel down the whole chain.
                rt.AnchorLow = Vector2.Zero;
                rt.AnchorHigh = Vector2.One;
                rt.Extent = Vector2.Zero;
                return go;
            });
            chain[^1].AttachComponent<Image>();
            ((UIRect)chain[0].Placement).Extent = new Vector2(300f, 200f);
            Assert.Equal(((UIRect)canvas.Placement).Rect.Size + new Vector2(300f, 200f), ((UIRect)chain[^1].Placement).Rect.Size);

            // The only visual is the Image on the last object, so the tick must reach the end of
            // the chain to list it.
            EngineLoop.Tick(1f / 60f);
            Assert.Equal("n19999", Assert.Single(UISystem.Visuals).Name);
        });
    }

    private sealed class Probe : Component
    {
        public List<string> Log { get; set; } = [];

        protected internal override void OnActivate() => Log.Add("on " + Name);

        protected internal override void OnDeactivate() => Log.Add("off " + Name);

        protected internal override void OnDestroyed() => Log.Add("gone " + Name);
    }
}
