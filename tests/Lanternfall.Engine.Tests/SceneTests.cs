/*
 * Checks scene loading, lookup of objects by name or path, and copying of object trees. The
 * constructor registers two scenes, each building one object with a distinct name, so finding inA
 * or inB tells which scene's content is alive. Loading outside a frame acts at once, loading
 * inside one waits for its end, and an asynchronous load spreads over several frames.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

public sealed class SceneTests : EngineFixture
{
    public SceneTests()
    {
        Scenes.Register("A", _ => new SceneObject("inA").AttachComponent<Marker>());
        Scenes.Register("B", _ => new SceneObject("inB").AttachComponent<Marker>());
    }

    [Fact]
    public void LoadingAtOnceReplacesTheSceneButKeepsPersistentObjects()
    {
        Scenes.Load("A");
        var keep = new SceneObject("keep");
        EngineObject.KeepAcrossScenes(keep);
        var inA = SceneObject.Find("inA");
        // No frame has run since the load, so the scene's object was built inside the call.
        Assert.NotNull(inA);

        // Inside a frame the load waits for the frame's end.
        new SceneObject("loader").AttachComponent<Loader>().Target = "B";
        EngineLoop.Tick(1f / 60f);
        Assert.Equal("B", Scenes.CurrentScene.Name);
        // The old reference compares equal to null once its scene has been replaced.
        Assert.True(inA == null);
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.True(keep);
        Assert.True(keep.IsPersistent);
        Assert.Same(keep, SceneObject.Find("keep"));
    }

    [Fact]
    public void AsynchronousLoadReportsProgressAndFinishesInALaterFrame()
    {
        Scenes.Load("A");
        var op = Scenes.LoadAsync("B");
        var progress = new List<float>();
        var frames = 0;
        while (!op.IsDone)
        {
            // Until the operation is done, the old scene must stay current.
            Assert.Equal("A", Scenes.CurrentScene.Name);
            progress.Add(op.Progress);
            Frames(1);
            // Stops the loop with a failure if the load hangs.
            Assert.True(++frames < 10, "load never finished");
        }

        Assert.True(frames >= 2);
        Assert.Equal(1f, op.Progress);
        // Sorting changes nothing, so the progress never went backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal("B", Scenes.CurrentScene.Name);
    }

    [Fact]
    public void UnknownSceneIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => Scenes.Load("Nope"));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void FindWorksByNameAndPathOverActiveObjectsOnly()
    {
        Scenes.Load("A");
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Placement);
        var leaf = new SceneObject("leaf", mid.Placement);
        Assert.Same(leaf, SceneObject.Find("leaf"));
        Assert.Same(leaf, SceneObject.Find("root/mid/leaf"));
        Assert.Same(leaf.Placement, root.Placement.Find("mid/leaf"));
        // A bare name matches at any depth, but a path must begin at a root object, and mid is not
        // one.
        Assert.Null(SceneObject.Find("mid/leaf"));
        mid.SetShown(false);
        Assert.Null(SceneObject.Find("leaf"));
        // A search from a placement also sees hidden objects, unlike the scene-wide one.
        Assert.NotNull(root.Placement.Find("mid/leaf"));
    }

    [Fact]
    public void CopyingAnObjectCopiesItsSubtreeAndMapsInnerReferences()
    {
        var root = new SceneObject("panel");
        var child = new SceneObject("label", root.Placement);
        var outside = new SceneObject("outside");
        var marker = root.AttachComponent<Marker>();
        marker.Inner = child;
        marker.Outer = outside;
        // Set after attaching, so the original's CountAtOnCreate stays 0; that tells it from the 7
        // expected in the copy.
        marker.Count = 7;
        child.SetShown(false);
        root.Placement.PositionInParent = new System.Numerics.Vector3(1, 2, 3);

        var copy = EngineObject.Copy(root);
        Assert.Equal("panel(Clone)", copy.Name);
        var copied = copy.FindComponent<Marker>()!;
        Assert.NotSame(marker, copied);
        Assert.Equal(7, copied.Count);
        // A reference into the copied subtree points to the new child, while one that leads
        // outside keeps its target.
        Assert.Same(copy.Placement.ChildAt(0).SceneObject, copied.Inner);
        Assert.Same(outside, copied.Outer);
        Assert.False(copied.Inner!.IsShown);
        Assert.Equal(root.Placement.PositionInParent, copy.Placement.PositionInParent);

        // OnCreate of the copy saw its settings already in place.
        Assert.Equal(7, copied.CountAtOnCreate);
    }

    private sealed class Marker : Component
    {
        public SceneObject? Inner { get; set; }

        public SceneObject? Outer { get; set; }

        public int Count { get; set; }

        /// <summary>
        /// Starts at -1, so an OnCreate that never ran can't be mistaken for one that saw a count
        /// of 0.
        /// </summary>
        public int CountAtOnCreate { get; private set; } = -1;

        protected internal override void OnCreate() => CountAtOnCreate = Count;

        /// <summary>
        /// Runs before the copy's OnCreate. CountAtOnCreate is not copied, so its value comes from
        /// the copy's own OnCreate.
        /// </summary>
        protected internal override void CopyFrom(Component source, CopyContext context)
        {
            base.CopyFrom(source, context);
            var s = (Marker)source;
            // Map gives the counterpart of an object inside the copied tree and returns an outside
            // object as it is; plain assignment would tie the copy to the original's child.
            Inner = context.Map(s.Inner);
            Outer = context.Map(s.Outer);
            Count = s.Count;
        }
    }

    private sealed class Loader : Component
    {
        public string Target { get; set; } = string.Empty;

        /// <summary>
        /// Called from Update so that the request falls inside a running frame.
        /// </summary>
        protected internal override void Update() => Scenes.Load(Target);
    }
}
