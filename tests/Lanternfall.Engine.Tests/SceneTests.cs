using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

public sealed class SceneTests : EngineFixture
{
    public SceneTests()
    {
        SceneManager.Register("A", _ => new GameObject("inA").AddComponent<Marker>());
        SceneManager.Register("B", _ => new GameObject("inB").AddComponent<Marker>());
    }

    [Fact]
    public void LoadingAtOnceReplacesTheSceneButKeepsPersistentObjects()
    {
        SceneManager.LoadScene("A");
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var inA = GameObject.Find("inA");
        Assert.NotNull(inA);

        // Inside a frame the load waits for the frame's end.
        new GameObject("loader").AddComponent<Loader>().Target = "B";
        EngineLoop.Tick(1f / 60f);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.True(inA == null);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.True(keep);
        Assert.True(keep.IsPersistent);
        Assert.Same(keep, GameObject.Find("keep"));
    }

    [Fact]
    public void AsynchronousLoadReportsProgressAndFinishesInALaterFrame()
    {
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B");
        var progress = new List<float>();
        var frames = 0;
        while (!op.IsDone)
        {
            Assert.Equal("A", SceneManager.ActiveScene.Name);
            progress.Add(op.Progress);
            Frames(1);
            Assert.True(++frames < 10, "load never finished");
        }

        Assert.True(frames >= 2);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(progress.Order(), progress);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void UnknownSceneIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void FindWorksByNameAndPathOverActiveObjectsOnly()
    {
        SceneManager.LoadScene("A");
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        Assert.Same(leaf, GameObject.Find("leaf"));
        Assert.Same(leaf, GameObject.Find("root/mid/leaf"));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Null(GameObject.Find("mid/leaf"));
        mid.SetActive(false);
        Assert.Null(GameObject.Find("leaf"));
        Assert.NotNull(root.Transform.Find("mid/leaf"));
    }

    [Fact]
    public void CopyingAnObjectCopiesItsSubtreeAndMapsInnerReferences()
    {
        var root = new GameObject("panel");
        var child = new GameObject("label", root.Transform);
        var outside = new GameObject("outside");
        var marker = root.AddComponent<Marker>();
        marker.Inner = child;
        marker.Outer = outside;
        marker.Count = 7;
        child.SetActive(false);
        root.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);

        var copy = EngineObject.Instantiate(root);
        Assert.Equal("panel(Clone)", copy.Name);
        var copied = copy.GetComponent<Marker>()!;
        Assert.NotSame(marker, copied);
        Assert.Equal(7, copied.Count);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.Inner);
        Assert.Same(outside, copied.Outer);
        Assert.False(copied.Inner!.ActiveSelf);
        Assert.Equal(root.Transform.LocalPosition, copy.Transform.LocalPosition);

        // Awake of the copy saw its settings already in place.
        Assert.Equal(7, copied.CountAtAwake);
    }

    private sealed class Marker : Component
    {
        public GameObject? Inner { get; set; }

        public GameObject? Outer { get; set; }

        public int Count { get; set; }

        public int CountAtAwake { get; private set; } = -1;

        protected internal override void Awake() => CountAtAwake = Count;

        protected internal override void CopyFrom(Component source, CopyContext context)
        {
            base.CopyFrom(source, context);
            var s = (Marker)source;
            Inner = context.Map(s.Inner);
            Outer = context.Map(s.Outer);
            Count = s.Count;
        }
    }

    private sealed class Loader : Component
    {
        public string Target { get; set; } = string.Empty;

        protected internal override void Update() => SceneManager.LoadScene(Target);
    }
}
