using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// A scrolling list or grid of light entries (<see cref="Item"/>), of which only those that overlap the view
/// hold a scene object, taken from a pool of copies of the item template. It works on its first child, the
/// view (with the scroll view), the view's first child, the content, and the content's first child, the
/// template; content and template are anchored and pivoted at their top-left corner. The script hears of
/// entries through the callbacks "onItemShow", "onItemHide" and "onItemRefresh", each called with the
/// entry and then the entry's arguments.
/// </summary>
public class UIList : Proxy
{
    private const string ShowName = "onItemShow";
    private const string HideName = "onItemHide";
    private const string RefreshName = "onItemRefresh";

    private readonly List<Item> items = [];
    private readonly Action<Vector2> onScroll;
    private Direction dir = Direction.Vertical;
    private int gid = -1;
    private Pool<SceneObject>? pool;
    private UIRect? rtView;
    private UIRect? rtPrefab;
    private UIRect? rtContent;
    private ScrollView? sr;
    private int capacity;
    private bool initialized;
    private bool resized;
    private bool dirties;

    // The positions of the entries the last position pass marked dirty or found visible, in order, valid
    // while version (bumped by every change of the list or of an entry's marks from outside) stays.
    private int[] candidates = [];
    private int candidateCount;
    private int version;
    private int candidateVersion = -1;

    private MotionHandle slide;
    private Action? slideDone;
    private SlideSteps? slideSteps;

    public UIList()
    {
        onScroll = _ => refresh(false);
    }

    /// <summary>The scroll axis and how entries fill lines.</summary>
    public enum Direction
    {
        /// <summary>Scrolls vertically; entries fill rows left to right, rows go down.</summary>
        Vertical = 0,

        /// <summary>Scrolls horizontally; entries fill columns top to bottom, columns go right.</summary>
        Horizontal = 1,
    }

    /// <summary>Placement across the scroll axis.</summary>
    public enum Align
    {
        /// <summary>Lines start at the left and top padding.</summary>
        Normal = 0,

        /// <summary>Each line is centred across the scroll direction.</summary>
        Center = 1,

        /// <summary>The order across the scroll direction is mirrored.</summary>
        Invert = 2,
    }

    /// <summary>The scroll axis. Changed after initialization, the scroll view follows.</summary>
    public Direction direction
    {
        get => dir;
        set
        {
            dir = value;
            if (initialized)
            {
                ApplyScrollAxis();
            }
        }
    }

    public Align align { get; set; } = Align.Normal;

    /// <summary>Margins inside the content.</summary>
    public RectPadding padding { get; set; } = new();

    /// <summary>x: gap between neighbouring columns; y: gap between neighbouring rows.</summary>
    public Vector2 spacing { get; set; }

    /// <summary>Item objects made up front; −1: one screen of cells plus two lines, computed at initialization.</summary>
    public int poolSize { get; set; } = -1;

    /// <summary>Most entries kept: adding beyond it removes the first entry. Negative: no limit.</summary>
    public int maxSize { get; set; } = -1;

    /// <summary>Kept for scripts; the list does not use it.</summary>
    public float refreshThreshold { get; set; } = 0.1f;

    /// <summary>Set to 0 at initialization; nothing else.</summary>
    public float debugSize { get; set; }

    /// <summary>The item template (found at initialization).</summary>
    public SceneObject? prefab { get; set; }

    /// <summary>The view (found at initialization).</summary>
    public SceneObject? view { get; set; }

    /// <summary>The content (found at initialization).</summary>
    public SceneObject? content { get; set; }

    /// <summary>The content's rectangle.</summary>
    public UIRect? RectContent => rtContent;

    /// <summary>Entries per line, as of the last content-size pass.</summary>
    public int Capacity => capacity;

    /// <summary>The pool of item objects; null before initialization.</summary>
    public Pool<SceneObject>? ItemPool => pool;

    /// <summary>True while <see cref="slideTo"/> moves the content.</summary>
    public bool IsSliding => slide.IsActive;

    /// <summary>Appends an entry with the script's arguments; it is laid out at the next refresh.</summary>
    public Item addItem(params object?[] args)
    {
        resized = true;
        var item = new Item { Owner = this, Dirty = true, Visible = false, Id = ++gid, Args = args };
        version++;
        items.Add(item);
        if (maxSize >= 0 && items.Count > maxSize)
        {
            removeItem(items[0]);
        }

        return item;
    }

    /// <summary>Removes the entry; one that is shown is hidden first and its object goes back to the pool.</summary>
    public void removeItem(Item? item)
    {
        if (item is null)
        {
            return;
        }

        resized = true;
        var at = items.IndexOf(item);
        if (at < 0)
        {
            return;
        }

        if (item.Go is not null)
        {
            Detach(item);
        }

        items.Remove(item);
        item.Owner = null;
        version++;
    }

    public void removeAt(int index) => removeItem(items[index]);

    /// <summary>Hides every shown entry, removes all entries (ids start again at 0) and refreshes.</summary>
    public void clear()
    {
        // A callback that changes the list here fails with the enumerator's collection-changed error.
        foreach (var item in items)
        {
            if (item.Go is not null)
            {
                Detach(item);
            }
        }

        foreach (var item in items)
        {
            item.Owner = null;
        }

        gid = -1;
        items.Clear();
        version++;
        refresh(true);
    }

    public void refresh(bool force = true)
    {
        refreshContentSize();
        refreshPositions();
        refreshView(force);
    }

    /// <summary>Recomputes the entries per line and the content's size; returns the entries per line, or 0 when nothing was recomputed.</summary>
    public int refreshContentSize()
    {
        EnsureInitialized();
        if (!resized || !HasRects)
        {
            return 0;
        }

        var viewSize = rtView!.Rect.Size;
        var cell = rtPrefab!.Rect.Size;
        var vertical = dir == Direction.Vertical;
        var across = vertical ? viewSize.X : viewSize.Y;
        var crossPadding = vertical ? padding.left + padding.right : padding.top + padding.bottom;
        var gap = vertical ? spacing.X : spacing.Y;
        var cellAcross = vertical ? cell.X : cell.Y;
        capacity = Fit(gap + across - crossPadding, cellAcross + gap);

        var count = items.Count;
        var lines = capacity > 0 ? (count / capacity) + (count % capacity > 0 ? 1 : 0) : 0;
        var size = vertical
            ? new Vector2(viewSize.X, MathF.Max(viewSize.Y, (lines * (cell.Y + spacing.Y)) + padding.top + padding.bottom - spacing.Y))
            : new Vector2(MathF.Max(viewSize.X, (lines * (cell.X + spacing.X)) + padding.left + padding.right - spacing.X), viewSize.Y);
        rtContent!.Extent = size;
        return capacity;
    }

    /// <summary>Recomputes every entry's position and visibility; returns how many entries changed.</summary>
    public int refreshPositions()
    {
        EnsureInitialized();
        candidateCount = 0;
        candidateVersion = version;
        if (capacity < 1 || !HasRects)
        {
            return 0;
        }

        var viewSize = rtView!.Rect.Size;
        var w = rtPrefab!.Rect.Width;
        var h = rtPrefab.Rect.Height;
        var p = rtContent!.AnchorOffset;
        var contentSize = rtContent.Rect.Size;
        var vertical = dir == Direction.Vertical;
        var sx = spacing.X;
        var sy = spacing.Y;
        var pl = padding.left;
        var pr = padding.right;
        var pt = padding.top;
        var pb = padding.bottom;
        var mode = align;

        // Where the entry's rectangle lands in view coordinates: only the scroll axis moves.
        var shiftX = vertical ? 0f : p.X;
        var shiftY = vertical ? -p.Y : 0f;

        // Centring: every full line starts at the same place; the last one may be shorter.
        var gapAcross = vertical ? sx : sy;
        var cellAcross = vertical ? w : h;
        var contentAcross = vertical ? contentSize.X : contentSize.Y;
        var centre = (contentAcross * 0.5f) + ((vertical ? pl : pt) / 2) - ((vertical ? pr : pb) / 2);

        var entries = CollectionsMarshal.AsSpan(items);
        var count = entries.Length;
        var cap = capacity;
        if (candidates.Length < count)
        {
            candidates = new int[Math.Max(count, candidates.Length * 2)];
        }

        var changed = 0;
        var line = 0;
        var slot = 0;
        var start = 0f;
        for (var k = 0; k < count; k++)
        {
            if (slot == 0 && mode == Align.Center)
            {
                var n = count < cap * (line + 1) ? count - (cap * line) : cap;
                start = centre - ((((gapAcross + cellAcross) * n) - gapAcross) * 0.5f);
            }

            var item = entries[k];
            var column = vertical ? slot : line;
            var row = vertical ? line : slot;
            var x = item.X;
            var y = item.Y;
            switch (mode)
            {
                case Align.Normal:
                    x = ((w + sx) * column) + pl;
                    y = ((h + sy) * row) + pt;
                    break;
                case Align.Center:
                    if (vertical)
                    {
                        x = start + ((w + sx) * column);
                        y = pt + ((h + sy) * row);
                    }
                    else
                    {
                        x = pl + ((w + sx) * column);
                        y = start + ((h + sy) * row);
                    }

                    break;
                case Align.Invert:
                    x = ((w + sx) * column) + pr;
                    y = ((h + sy) * row) + pb;
                    if (vertical)
                    {
                        x = viewSize.X - x - w;
                    }
                    else
                    {
                        y = viewSize.Y - y - h;
                    }

                    break;
            }

            // Strict overlap with the view: an entry that only touches its edge stays out.
            var left = x + shiftX;
            var top = y + shiftY;
            var visible = left < viewSize.X && left + w > 0f && top < viewSize.Y && top + h > 0f;

            // An entry whose object does not match its visibility yet (a view pass has not run since it came
            // into view or left it) stays marked, so that a second position pass cannot make the view miss it.
            var moved = x != item.X || y != item.Y;
            var dirty = moved || visible != item.Visible || visible != (item.Go is not null);
            if (moved)
            {
                item.X = x;
                item.Y = y;
            }

            if (visible != item.Visible)
            {
                item.Visible = visible;
            }

            if (dirty != item.Dirty)
            {
                item.Dirty = dirty;
            }

            if (dirty)
            {
                changed++;
            }

            // The view pass needs only these: the entries to show, hide or refill.
            if (dirty || visible)
            {
                candidates[candidateCount++] = k;
            }

            if (++slot == cap)
            {
                slot = 0;
                line++;
            }
        }

        if (changed > 0)
        {
            dirties = true;
        }

        return changed;
    }

    /// <summary>
    /// Gives objects to the entries that came into view, takes them from those that left, and tells the
    /// script; forced, it also asks the script to refill every visible entry.
    /// </summary>
    public void refreshView(bool force = false)
    {
        if ((!dirties && !force) || capacity <= 0)
        {
            return;
        }

        // The entries the last position pass marked or found visible are the only ones with work, as long as
        // the list and their marks were left alone since; otherwise every entry is looked at.
        // Objects of entries that left the view go back first, so that the ones coming in find them free
        // in the pool instead of making extra objects while the list scrolls.
        if (candidateVersion == version)
        {
            for (var c = 0; c < candidateCount && candidateVersion == version; c++)
            {
                HideEntry(candidates[c]);
            }
        }
        else
        {
            for (var k = 0; k < items.Count; k++)
            {
                HideEntry(k);
            }
        }

        if (candidateVersion == version)
        {
            for (var c = 0; c < candidateCount && capacity > 0; c++)
            {
                var k = candidates[c];
                ViewEntry(k, force);
                if (candidateVersion != version)
                {
                    // A callback changed the list: carry on over every entry after this one.
                    for (k++; k < items.Count && capacity > 0; k++)
                    {
                        ViewEntry(k, force);
                    }

                    return;
                }
            }
        }
        else
        {
            for (var k = 0; k < items.Count && capacity > 0; k++)
            {
                ViewEntry(k, force);
            }
        }
    }

    /// <summary>Asks the script to refill one visible entry.</summary>
    public void refreshItem(Item? item)
    {
        if (item is null || !items.Contains(item))
        {
            Log.Error("refresh item error , item with index " + (item?.index ?? -1).ToString(CultureInfo.InvariantCulture) + " not exist");
            return;
        }

        if (item.Visible)
        {
            invokeProxy(RefreshName, item, item.Args);
        }
    }

    /// <summary>The live list of entries.</summary>
    public List<Item> getItemList() => items;

    public int getItemCount() => items.Count;

    public Item getItem(int index) => items[index];

    /// <summary>Calls <paramref name="callback"/> for each entry in order; changing the list meanwhile fails.</summary>
    public void loopItems(Action<Item> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var item in items)
        {
            callback(item);
        }
    }

    /// <summary>Jumps the scroll position so that the entry (or, with none, the start) is at the view's start.</summary>
    public void moveTo(Item? item)
    {
        EnsureInitialized();
        if (!HasRects)
        {
            return;
        }

        StopSlide();
        sr?.Halt();

        // Entries added since the last refresh count: the target and the limit are those of the layout with them.
        refreshContentSize();
        refreshPositions();
        var target = Target(item);
        rtContent!.AnchorOffset = dir == Direction.Vertical ? new Vector2(0f, target) : new Vector2(-target, 0f);
        refresh(false);
    }

    /// <summary>
    /// Moves the scroll position to the entry (or, with none, the start) over <paramref name="time"/> seconds,
    /// refreshing at every step, then calls <paramref name="luaFunc"/>. A later slide or jump replaces it.
    /// </summary>
    public void slideTo(Item? item, Action? luaFunc = null, float time = 0.5f)
    {
        EnsureInitialized();
        if (!HasRects)
        {
            return;
        }

        sr?.Halt();
        refreshContentSize();
        refreshPositions();
        var target = Target(item);
        StopSlide();
        var p = rtContent!.AnchorOffset;
        var to = dir == Direction.Vertical ? p with { Y = target } : p with { X = -target };
        slideDone = luaFunc;
        if (time <= 0f)
        {
            rtContent.AnchorOffset = to;
            FinishSlide();
            return;
        }

        slideSteps ??= new SlideSteps(this);
        slide = Tweening.Runner.AnimateAnchorOffset(rtContent, to, time)
            .WithEase(EaseCurve.QuadOut)
            .WhenStepped(slideSteps)
            .WhenDone(slideSteps.Done)
            .Handle;
    }

    /// <summary>Slides to the last entry over half a second, when there is one.</summary>
    public void slideToEnd(Action? luaFunc)
    {
        if (items.Count > 0)
        {
            slideTo(items[^1], luaFunc, 0.5f);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        EnsureInitialized();
    }


    protected override void OnDestroyed()
    {
        StopSlide();
        if (initialized)
        {
            if (!EngineObject.IsNull(sr))
            {
                sr!.OnChange.Unlisten(onScroll);
            }

            clear();
            pool?.destroy();
        }

        base.OnDestroyed();
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (UIList)source;
        dir = s.dir;
        align = s.align;
        padding = new RectPadding(s.padding.left, s.padding.right, s.padding.top, s.padding.bottom);
        spacing = s.spacing;
        poolSize = s.poolSize;
        maxSize = s.maxSize;
        refreshThreshold = s.refreshThreshold;
    }

    private bool HasRects => !EngineObject.IsNull(rtContent) && !EngineObject.IsNull(rtView) && !EngineObject.IsNull(rtPrefab);

    private static int Fit(float length, float step)
    {
        // trunc toward zero; a cell of no size fits nowhere rather than everywhere.
        if (!(step > 0f) || float.IsNaN(length))
        {
            return 0;
        }

        var n = length / step;
        return n >= int.MaxValue ? int.MaxValue : (int)n;
    }

    private void EnsureInitialized()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        try
        {
            initializeComponent();
        }
        catch
        {
            initialized = false;
            throw;
        }
    }

    private void initializeComponent()
    {
        debugSize = 0f;
        initProxy(ShowName, HideName, RefreshName);

        view = FirstChild(SceneObject, "view");
        content = FirstChild(view, "content");
        prefab = FirstChild(content, "item template");
        rtView = UIRect(view);
        rtContent = UIRect(content);
        rtPrefab = UIRect(prefab);
        sr = view.FindComponent<ScrollView>();
        if (sr is not null)
        {
            sr.Content ??= rtContent;
            sr.Viewport ??= rtView;
        }

        prefab.SetShown(false);

        if (poolSize == -1)
        {
            var viewSize = rtView.Rect.Size;
            var cell = rtPrefab.Rect.Size;
            var ax = dir == Direction.Horizontal ? 2 : 0;
            var ay = dir == Direction.Vertical ? 2 : 0;
            poolSize = Fit(ax + ((spacing.X + viewSize.X - padding.left - padding.right) / (cell.X + spacing.X)), 1f)
                * Fit(ay + ((spacing.Y + viewSize.Y - padding.top - padding.bottom) / (cell.Y + spacing.Y)), 1f);
        }

        var template = prefab;
        var parent = content.Placement;
        pool = new Pool<SceneObject>(
            poolSize,
            () =>
            {
                var copy = EngineObject.Copy(template, parent);
                copy.SetShown(false);
                return copy;
            },
            static go => EngineObject.Destroy(go),
            static go =>
            {
                if (!EngineObject.IsNull(go))
                {
                    go.SetShown(true);
                }
            },
            static go =>
            {
                if (!EngineObject.IsNull(go))
                {
                    go.SetShown(false);
                }
            });
        pool.create();

        if (sr is not null)
        {
            ApplyScrollAxis();
            sr.OnChange.Listen(onScroll);
        }

        refresh(true);
    }

    private static SceneObject FirstChild(SceneObject parent, string what)
        => parent.Placement.ChildTotal > 0
            ? parent.Placement.ChildAt(0).SceneObject
            : throw new InvalidOperationException($"UIList: '{parent.Name}' has no child to be the {what}.");

    private static UIRect UIRect(SceneObject go)
        => go.Placement as UIRect ?? throw new InvalidOperationException($"UIList: '{go.Name}' is not a UI object.");

    private void ApplyScrollAxis()
    {
        if (EngineObject.IsNull(sr))
        {
            return;
        }

        sr!.Horizontal = dir == Direction.Horizontal;
        sr.Vertical = dir == Direction.Vertical;
    }

    private float Target(Item? item)
    {
        if (item is null)
        {
            return 0f;
        }

        var vertical = dir == Direction.Vertical;
        var target = vertical ? item.Y : item.X;
        var limit = vertical ? rtContent!.Rect.Height - rtView!.Rect.Height : rtContent!.Rect.Width - rtView!.Rect.Width;
        return MathF.Min(target, limit);
    }

    // A step of the slide's tween: the entries follow the content, and a finger on the list takes over.
    private void StepSlide()
    {
        if (!HasRects || (sr is not null && sr.IsDragging))
        {
            StopSlide();
            return;
        }

        refresh(false);
    }

    private void FinishSlide()
    {
        var done = slideDone;
        slide = default;
        slideDone = null;
        if (HasRects)
        {
            refresh(false);
        }

        done?.Invoke();
    }

    private void StopSlide()
    {
        slide.Kill();
        slide = default;
        slideDone = null;
    }

    private void HideEntry(int k)
    {
        var item = items[k];
        if (item.Dirty && !item.Visible && item.Go is not null)
        {
            item.Index = k;
            Detach(item);
        }
    }

    private void ViewEntry(int k, bool force)
    {
        var item = items[k];
        if (item.Dirty)
        {
            item.Index = k;
            if (item.Visible)
            {
                var go = item.Go ??= pool?.fetch();
                if (go is not null)
                {
                    go.Name = item.ObjectName;
                    ((UIRect)go.Placement).AnchorOffset = new Vector2(item.X, -item.Y);
                }

                invokeProxy(ShowName, item, item.Args);
            }
            else if (item.Go is not null)
            {
                Detach(item);
            }
        }

        if (item.Visible && force)
        {
            invokeProxy(RefreshName, item, item.Args);
        }
    }

    private void Detach(Item item)
    {
        invokeProxy(HideName, item, item.Args);
        var go = item.Go;
        item.Go = null;
        item.Visible = false;
        if (go is not null)
        {
            pool?.drop(go);
        }
    }

    /// <summary>One entry: the script's arguments and where the entry sits in the content.</summary>
    public sealed class Item
    {
        // The list works on the fields; the properties are for scripts, and a script that changes an entry's
        // marks or object makes the list's next view pass look at every entry again.
        internal int Id;
        internal int Index;
        internal bool Visible;
        internal bool Dirty;
        internal float X;
        internal float Y;
        internal SceneObject? Go;
        internal object?[]? Args;
        internal UIList? Owner;
        private string? objectName;
        private int objectNameId;

        /// <summary>Unique id: 0 for the first entry after creation or a clear, then 1, 2, ...</summary>
        public int id
        {
            get => Id;
            set => Id = value;
        }

        /// <summary>Position in the list, as of the last view pass that handled the entry.</summary>
        public int index
        {
            get => Index;
            set => Index = value;
        }

        /// <summary>Overlaps the view.</summary>
        public bool visible
        {
            get => Visible;
            set
            {
                Visible = value;
                Touched();
            }
        }

        /// <summary>Its visibility or position changed in the last position pass.</summary>
        public bool dirty
        {
            get => Dirty;
            set
            {
                Dirty = value;
                Touched();
            }
        }

        /// <summary>Left edge, rightward from the content's left edge.</summary>
        public float x
        {
            get => X;
            set => X = value;
        }

        /// <summary>Top edge, downward from the content's top edge.</summary>
        public float y
        {
            get => Y;
            set => Y = value;
        }

        /// <summary>Its object while shown, else none.</summary>
        public SceneObject? go
        {
            get => Go;
            set
            {
                Go = value;
                Touched();
            }
        }

        /// <summary>The script's arguments.</summary>
        public object?[]? args
        {
            get => Args;
            set => Args = value;
        }

        /// <summary>"item" and the id: made once per id, so scrolling back over an entry makes no new text.</summary>
        internal string ObjectName
        {
            get
            {
                if (objectName is null || objectNameId != Id)
                {
                    objectName = "item" + Id.ToString(CultureInfo.InvariantCulture);
                    objectNameId = Id;
                }

                return objectName;
            }
        }

        public override string ToString() => $"UIList.Item {Id} at {Index}";

        private void Touched()
        {
            if (Owner is not null)
            {
                Owner.version++;
            }
        }
    }


    /// <summary>The slide's step and done calls, made once per list so that a slide allocates nothing.</summary>
    private sealed class SlideSteps(UIList list) : IMotionCallback
    {
        public IMotionCallback Done { get; } = new DoneCall(list);

        public void Run(Motion motion) => list.StepSlide();

        private sealed class DoneCall(UIList list) : IMotionCallback
        {
            public void Run(Motion motion) => list.FinishSlide();
        }
    }
}
