/*
 * Runs tree operations on a chain of 20,000 nested objects, each the only child of the one before,
 * to prove that they work without recursion. Chain builds the objects through a delegate, so the
 * same code makes plain, unparented and UI chains, and DepthBelow counts them again with a loop.
 * The test bodies run through OnSmallStack, which waits for its thread and passes a failure back
 * to the test. Probe writes life cycle events to a log to show their order.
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
    /// The expected strings below contain n19999, the name of the last object, so they have to
    /// change together with this number.
    /// </summary>
    private const int Depth = 20_000;

    /// <summary>
    /// Runs the body on a thread with 256 KB of stack, about 13 bytes for each of the 20,000
    /// levels, which is less than a call needs. A stack overflow can't be caught in .NET, so a
    /// recursive walk ends the whole test process instead of reaching the catch.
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
                    // An exception that leaves a thread's body would end the process, so even a
                    // failed assertion is kept here and thrown again on the calling thread, as the
                    // inner exception.
                    failure = e;
                }
            },
            256 * 1024);
        thread.Start();
        // Join has to come before failure is read, and it keeps the test's own thread from using
        // the engine at the same time.
        thread.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("the walk failed", failure);
        }
    }

    /// <summary>
    /// Returns the objects from the top down. Each sits 1 to the right of its parent, so once they
    /// are nested the last one is at world x 20,000. The delegate may ignore the parent it gets.
    /// </summary>
    private static List<SceneObject> Chain(Func<string, Transform?, SceneObject> make)
    {
        var chain = new List<SceneObject>(Depth);
        Transform? parent = null;
        for (var i = 0; i < Depth; i++)
        {
            var go = make("n" + i, parent);
            go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            chain.Add(go);
            parent = go.Transform;
        }

        return chain;
    }

    /// <summary>
    /// Counts top itself and then follows the first child only, so the result is the depth only for
    /// a chain without branches.
    /// </summary>
    private static int DepthBelow(SceneObject top)
    {
        var depth = 1;
        for (var t = top.Transform; t.ChildCount > 0; t = t.GetChild(0))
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
            // Log is set after AddComponent returns, so an activation caused by adding the probe
            // doesn't reach the shared list, which starts with the switch-off below.
            chain[^1].AddComponent<Probe>().Log = log;
            chain[0].AddComponent<Probe>().Log = log;
            Assert.Equal(new Vector3(Depth, 0f, 0f), chain[^1].Transform.Position);

            chain[0].SetActive(false);
            Assert.False(chain[^1].ActiveInHierarchy);
            chain[0].SetActive(true);
            Assert.True(chain[^1].ActiveInHierarchy);
            Assert.Equal(["off n0", "off n19999", "on n0", "on n19999"], log);
            // The search starts at n1, below the first probe, so it has to go all the way down to
            // find one.
            Assert.Same(chain[^1].GetComponent<Probe>(), chain[1].GetComponentInChildren<Probe>());
            var probes = new List<Probe>();
            chain[0].GetComponentsInChildren(probes);
            Assert.Equal(2, probes.Count);
            // Looked up before the copy is made, because the copy contains an object of the same
            // name.
            Assert.Same(chain[^1], SceneObject.Find("n19999"));

            var copy = EngineObject.Copy(chain[0]);
            Assert.Equal(Depth, DepthBelow(copy));
            // The path is n1/n2 and so on down to n19999. It leaves out the top object because
            // Find starts from the copy's children.
            Assert.Equal(new Vector3(Depth, 0f, 0f), copy.Transform.Find(string.Join('/', chain.Skip(1).Select(c => c.Name)))!.Position);

            var doc = DocumentWriter.Save("deep", chain[0]);
            var loaded = Assert.Single(DocumentLoader.Copy(doc));
            Assert.Equal(Depth, DepthBelow(loaded));

            log.Clear();
            EngineObject.DestroyImmediate(chain[0]);
            // The list still holds the reference, so this is true only because == treats a
            // destroyed object as null; Assert.Null would look at the bare reference and fail.
            Assert.True(chain[^1] == null);
            Assert.Equal(["off n19999", "gone n19999", "off n0", "gone n0"], log); // children first
            EngineObject.DestroyImmediate(copy);
            EngineObject.DestroyImmediate(loaded);
        });
    }

    [Fact]
    public void ADeepChainBuiltByMovingObjectsUnderEachOtherStillRefusesACycle()
    {
        OnSmallStack(() =>
        {
            // The parent is ignored here, so all objects start as roots and the nesting comes from
            // SetParent alone.
            var chain = Chain((name, _) => new SceneObject(name));
            for (var i = 1; i < Depth; i++)
            {
                chain[i].Transform.SetParent(chain[i - 1].Transform, worldPositionStays: false);
            }

            Assert.Equal(Depth, DepthBelow(chain[0]));
            // The new parent is 19,999 levels below the moved object, so the check for a cycle has
            // to cover the whole chain.
            Assert.Throws<InvalidOperationException>(() => chain[0].Transform.SetParent(chain[^1].Transform));
            Assert.Throws<InvalidOperationException>(() => chain[^1].Transform.SetParent(chain[^1].Transform));

            // Moving the whole chain under a new root keeps every world position up to date.
            var top = new SceneObject("top");
            top.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
            // The local position is kept, so the new root's y of 5 is added to the x of 20,000
            // summed along the chain.
            chain[0].Transform.SetParent(top.Transform, worldPositionStays: false);
            Assert.Equal(new Vector3(Depth, 5f, 0f), chain[^1].Transform.Position);
            Assert.Same(top.Scene, chain[^1].Scene);
        });
    }

    [Fact]
    public void ADeepUiChainFollowsItsRootAndIsDrawn()
    {
        OnSmallStack(() =>
        {
            var canvas = SceneObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            var chain = Chain((name, parent) =>
            {
                var go = SceneObject.CreateUi(name, parent ?? canvas.Transform);
                var rt = (UIRect)go.Transform;
                // Anchors stretched over the parent and a zero SizeDelta give each object its
                // parent's size, so 300 x 200 added at the first one must arrive unchanged at the
                // last.
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = Vector2.Zero;
                return go;
            });
            chain[^1].AddComponent<Image>();
            ((UIRect)chain[0].Transform).SizeDelta = new Vector2(300f, 200f);
            Assert.Equal(((UIRect)canvas.Transform).Rect.Size + new Vector2(300f, 200f), ((UIRect)chain[^1].Transform).Rect.Size);

            // The list of graphics is read after a tick. Only the last object has an Image, so it
            // must be the single entry.
            EngineLoop.Tick(1f / 60f);
            Assert.Equal("n19999", Assert.Single(UiSystem.Graphics).Name);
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
