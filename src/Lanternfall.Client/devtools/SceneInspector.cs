/*
 * Shows the scene tree and one object's values in a panel over the game, and passes typed edits on
 * to SceneInspection. Create makes the canvas and runs Build, which must come before Open, Choose
 * or paging because they use the controls it makes. While the panel is open, Update moves the
 * outline each frame and calls Refresh on a countdown; Refresh collects the rows again, keeps
 * firstRow in range and redraws the rows and values. Screen row i stands for rows[firstRow + i],
 * and drawing, paging and clicks all rely on that. Choose and Apply end in a refresh too, so their
 * effect shows at once.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The scene inspector: a panel over the lower part of the game (a canvas of its own, under the error screen)
/// with the scene tree on the left and the chosen object's components and values on the right, an edit line
/// ("text Hello", "color #ff0000", "lua.gems 99") below, and the object under the pointer (or the chosen one)
/// outlined on the game screen. The tree and the values are read again a few times a second while it is open.
/// </summary>
public sealed class SceneInspector : Component
{
    public const string ObjectName = "DevSceneInspector";

    /// <summary>Above the game's canvases and the testers' log panel, under the error screen.</summary>
    public const int DrawOrder = 19000;

    /// <summary>Rows of the tree shown at once.</summary>
    public const int TreeRows = 18;

    /// <summary>
    /// In reference pixels. The parts placed in Build must fit: the 18 rows start at 48 and end at
    /// 48 + 18 * 24 = 480, the status line starts at 488 and the edit line ends at 510 + 44 = 554.
    /// </summary>
    private const float PanelHeight = 560f;
    private const float RowHeight = 24f;
    /// <summary>
    /// At 60 frames a second this is four refreshes a second.
    /// </summary>
    private const int RefreshFrames = 15;
    private const float OutlineWidth = 3f;

    private static readonly Color Backdrop = new(0.06f, 0.08f, 0.12f, 0.92f);
    private static readonly Color TitleColor = new(0.55f, 0.8f, 1f, 1f);
    private static readonly Color RowColor = new(0.88f, 0.9f, 0.92f, 1f);
    private static readonly Color InactiveRowColor = new(0.55f, 0.57f, 0.6f, 1f);
    private static readonly Color ChosenBack = new(0.25f, 0.45f, 0.8f, 0.6f);
    private static readonly Color HoverOutline = new(1f, 0.85f, 0.1f, 1f);
    private static readonly Color ChosenOutline = new(0.3f, 0.8f, 1f, 1f);

    /// <summary>
    /// The tree as the last Refresh saw it; the game may have changed since, up to the next one.
    /// </summary>
    private readonly List<SceneTreeRow> rows = [];
    private readonly List<HitResult> hits = [];
    /// <summary>
    /// Runs parallel to rowBacks: the same index is the name and the background of one screen row.
    /// </summary>
    private readonly Text[] rowTexts = new Text[TreeRows];
    private readonly Image[] rowBacks = new Image[TreeRows];
    /// <summary>
    /// Bottom, top, left and right edge, in the order SetOutline places them.
    /// </summary>
    private readonly Image[] outline = new Image[4];
    /// <summary>
    /// Shared by ShowRows and Refresh, so neither may hold text in it across a call to the other.
    /// </summary>
    private readonly StringBuilder scratch = new(1024);
    private readonly Vector3[] corners = new Vector3[4];
    private Canvas? canvas;
    /// <summary>
    /// Index in rows of the top screen row, from 0 to rows.Count - TreeRows, or 0 when all the rows
    /// fit.
    /// </summary>
    private int firstRow;
    private int framesToRefresh;

    public SceneObject? Panel { get; private set; }

    /// <summary>
    /// False before Build as well, when there is no panel yet.
    /// </summary>
    public bool IsOpen => Panel is { IsShown: true };

    /// <summary>The object whose values are shown and edited.</summary>
    public SceneObject? Chosen { get; private set; }

    /// <summary>The object outlined: the one under the pointer, else the chosen one.</summary>
    public SceneObject? Outlined { get; private set; }

    public IReadOnlyList<SceneTreeRow> Rows => rows;

    public Text? TitleText { get; private set; }

    public Text? ValuesText { get; private set; }

    public Text? StatusText { get; private set; }

    public TextEntry? EditLine { get; private set; }

    /// <summary>Makes the inspector, closed, on its own canvas that survives scene loads.</summary>
    public static SceneInspector Create()
    {
        var root = SceneObject.CreateUI(ObjectName);
        // Being kept across scenes puts the inspector into the persistent scene that Collect
        // walks, which is why Refresh passes IsOwn as the skip.
        KeepAcrossScenes(root);
        var canvas = root.AttachComponent<Canvas>();
        canvas.DrawOrder = DrawOrder;
        root.AttachComponent<CanvasFit>().HeightWeight = 0f;
        InputRouter.EnsureCurrent();
        var inspector = root.AttachComponent<SceneInspector>();
        // Set by hand because SetOutline needs the canvas for its zoom and draws nothing without
        // it.
        inspector.canvas = canvas;
        inspector.Build(root.Placement);
        return inspector;
    }

    public void Open()
    {
        Panel!.SetShown(true);
        // Update does nothing while closed, so the rows may be long out of date; read them now
        // instead of waiting for the countdown.
        Refresh();
    }

    public void Close()
    {
        Panel!.SetShown(false);
        // The outline edges are children of the root, not of the panel, so hiding the panel would
        // leave them on the screen.
        SetOutline(null, default);
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Chooses the object to show (and scrolls the tree to it).</summary>
    public void Choose(SceneObject? obj)
    {
        Chosen = obj;
        // Refreshed before the search, so that an object made since the last refresh is found. An
        // object that is not in the tree gives -1 and the list stays where it is.
        Refresh();
        var at = rows.FindIndex(r => r.Object == obj);
        if (at >= 0 && (at < firstRow || at >= firstRow + TreeRows))
        {
            // Puts the object about mid-list: at row 50 the list starts at 41, which makes it the
            // tenth row shown. An object already in view does not move the list.
            firstRow = Math.Max(0, at - (TreeRows / 2));
            ShowRows();
        }
    }

    /// <summary>Applies an edit line ("text Hello", "color=#ff0000") to the chosen object; null when done, else what is wrong.</summary>
    public string? Apply(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        string? error;
        // Checked here because the chosen object can be destroyed between two refreshes.
        if (Chosen is not { IsDestroyed: false } chosen)
        {
            error = "choose an object in the tree first";
        }
        else if (!SceneInspection.TrySplitEdit(line, out var property, out var value))
        {
            error = "write a value's name and the new value, e.g. text Hello";
        }
        else
        {
            error = SceneInspection.Set(chosen, property, value);
        }

        if (StatusText is not null)
        {
            StatusText.Value = error ?? "set: " + line.Trim();
            StatusText.Color = error is null ? TitleColor : new Color(1f, 0.5f, 0.45f, 1f);
        }

        // Shows the value as the object now holds it, which can differ from the text typed, as
        // with a clamped alpha. Refresh does not touch the status line, so the message stays.
        Refresh();
        return error;
    }

    public void PageUp() => Scroll(-TreeRows);

    public void PageDown() => Scroll(TreeRows);

    /// <summary>Whether the object is part of the inspector itself (left out of the tree and of the outline).</summary>
    public bool IsOwn(SceneObject obj) => obj.Placement.Root == SceneObject.Placement;

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (--framesToRefresh <= 0)
        {
            Refresh();
        }

        // Done each frame, not only on refresh, so that the outline follows the pointer and moving
        // objects. With nothing under the pointer it falls back to the chosen object.
        Outlined = UnderPointer() ?? (Chosen is { IsDestroyed: false } c ? c : null);
        // Pointing at the chosen object keeps the chosen color; a null target hides the edges.
        SetOutline(Outlined, Outlined == Chosen ? ChosenOutline : HoverOutline);
    }

    private SceneObject? UnderPointer()
    {
        if (InputRouter.Current is not { } events)
        {
            return null;
        }

        hits.Clear();
        events.PointerHitAll(Input.PointerPosition, hits);
        // The first hit with an object decides, so the result rests on the order the router gives.
        // A hit without an object is passed over.
        foreach (var hit in hits)
        {
            if (hit.SceneObject is { } obj && !IsOwn(obj))
            {
                return obj;
            }

            if (hit.SceneObject is { } own && IsOwn(own))
            {
                // The pointer is over the panel: nothing of the game under it counts.
                return null;
            }
        }

        return null;
    }

    private void Refresh()
    {
        // Reset here rather than in Update, so that a refresh from Open, Choose or Apply also
        // starts the wait anew.
        framesToRefresh = RefreshFrames;
        SceneInspection.Collect(rows, IsOwn);
        if (Chosen is { IsDestroyed: true })
        {
            Chosen = null;
        }

        // The tree may have shrunk since the last refresh. With 100 rows the highest first row is
        // 82; with 10 rows it is 0.
        firstRow = Math.Clamp(firstRow, 0, Math.Max(0, rows.Count - TreeRows));
        ShowRows();
        // Only after ShowRows, which uses the same builder for the row names.
        scratch.Clear();
        if (Chosen is { } chosen)
        {
            SceneInspection.Describe(chosen, scratch);
        }
        else
        {
            scratch.Append("Choose an object in the tree.\n\nValues to edit: ").Append(SceneInspection.Properties);
        }

        ValuesText!.Value = scratch.ToString();
    }

    private void ShowRows()
    {
        // Counted from 1 for the reader: with 100 rows and firstRow 18 it says 19-36.
        TitleText!.Value = string.Create(CultureInfo.InvariantCulture, $"Scene inspector   {rows.Count} objects   {firstRow + 1}-{Math.Min(rows.Count, firstRow + TreeRows)}");
        for (var i = 0; i < TreeRows; i++)
        {
            var index = firstRow + i;
            var shown = index < rows.Count;
            // The label's parent is the row's button, so hiding it takes the background and the
            // click away together with the name.
            rowTexts[i].SceneObject.Placement.Parent!.SceneObject.SetShown(shown);
            if (!shown)
            {
                continue;
            }

            var row = rows[index];
            scratch.Clear();
            // Two spaces a level, stopping at 12 levels (24 spaces) so that deeply nested names
            // still show in the narrow column.
            scratch.Append(' ', Math.Min(row.Depth, 12) * 2).Append(row.Object.Name);
            rowTexts[i].Value = scratch.ToString();
            // Dimmed also when the object itself is on but a parent is hidden.
            rowTexts[i].Color = row.Object.IsShownInTree ? RowColor : InactiveRowColor;
            rowBacks[i].Color = row.Object == Chosen ? ChosenBack : Color.Clear;
        }
    }

    private void Scroll(int by)
    {
        // The last page stays full: with 30 rows, paging down from 0 stops at 12, not 18. The rows
        // are redrawn from the list as it is, without reading the scene again.
        firstRow = Math.Clamp(firstRow + by, 0, Math.Max(0, rows.Count - TreeRows));
        ShowRows();
    }

    private void ChooseRow(int i)
    {
        // The row number is turned into a list index only at the click: screen row 3 with firstRow
        // 18 chooses rows[21].
        if (firstRow + i < rows.Count)
        {
            Choose(rows[firstRow + i].Object);
        }
    }

    private void SetOutline(SceneObject? target, Color color)
    {
        // Only a UIRect has the corners needed; any other object can be chosen but gets no
        // outline.
        if (target is null || target.Placement is not UIRect rect || canvas is null)
        {
            foreach (var edge in outline)
            {
                // The entries are null until Build has filled the array.
                edge?.SceneObject.SetShown(false);
            }

            return;
        }

        // World space of a screen canvas is screen pixels; this canvas is scaled by its fit.
        rect.WorldCorners(corners);
        // Dividing turns screen pixels into this canvas's own units: at zoom 1.5 a corner at 300
        // is placed at 200. A zoom of zero or less counts as 1, which avoids dividing by zero.
        var scale = canvas.Zoom <= 0f ? 1f : canvas.Zoom;
        // Corners 0 and 2 are taken as opposite ones; the minimum and maximum keep the size
        // positive when the object is mirrored by a negative scale.
        var min = new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)) / scale;
        var max = new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)) / scale;
        // All four edges lie inside the rectangle, so the top one starts OutlineWidth below max.Y
        // and the right one as far left of max.X.
        Place(outline[0], new Vector2(min.X, min.Y), new Vector2(max.X - min.X, OutlineWidth), color);
        Place(outline[1], new Vector2(min.X, max.Y - OutlineWidth), new Vector2(max.X - min.X, OutlineWidth), color);
        Place(outline[2], new Vector2(min.X, min.Y), new Vector2(OutlineWidth, max.Y - min.Y), color);
        Place(outline[3], new Vector2(max.X - OutlineWidth, min.Y), new Vector2(OutlineWidth, max.Y - min.Y), color);
    }

    /// <summary>
    /// Relies on the zero anchors and pivot that Build gives the edges: the offset then counts from
    /// the canvas's lower left corner and the extent is the plain size.
    /// </summary>
    private static void Place(Image edge, Vector2 at, Vector2 size, Color color)
    {
        edge.SceneObject.SetShown(true);
        var r = (UIRect)edge.Placement;
        r.AnchorOffset = at;
        r.Extent = size;
        edge.Color = color;
    }

    private void Build(Placement root)
    {
        // Laid out on the 720 x 1280 reference screen: the panel along the bottom, the outline anywhere.
        for (var i = 0; i < outline.Length; i++)
        {
            var edge = SceneObject.CreateUI("Outline" + i.ToString(CultureInfo.InvariantCulture), root);
            var r = (UIRect)edge.Placement;
            r.AnchorLow = Vector2.Zero;
            r.AnchorHigh = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            outline[i] = edge.AttachComponent<Image>();
            // An edge that took the pointer would be hit as the inspector's own object, and
            // UnderPointer would then drop the very object it surrounds.
            outline[i].TakesPointer = false;
            edge.SetShown(false);
        }

        var panel = SceneObject.CreateUI("Panel", root);
        var rect = (UIRect)panel.Placement;
        rect.AnchorLow = Vector2.Zero;
        // Anchored to both sides at the bottom, so the panel takes the full width, while the upper
        // edge offset alone gives its height.
        rect.AnchorHigh = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.EdgeLow = Vector2.Zero;
        rect.EdgeHigh = new Vector2(0f, PanelHeight);
        panel.AttachComponent<Image>().Color = Backdrop;
        Panel = panel;

        TitleText = Label(panel.Placement, "Title", 12f, 8f, 440f, 30f, 20, TitleColor);
        Button(panel.Placement, "Up", "Up", 468f, 6f, 70f, Color.White, PageUp);
        Button(panel.Placement, "Down", "Down", 544f, 6f, 80f, Color.White, PageDown);
        Button(panel.Placement, "Close", "Close", 630f, 6f, 80f, Color.White, Close);
        for (var i = 0; i < TreeRows; i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable and every
            // row would choose index TreeRows.
            var index = i;
            var row = Button(panel.Placement, "Row" + i.ToString(CultureInfo.InvariantCulture), string.Empty, 8f, 48f + (i * RowHeight), 348f, Color.Clear, () => ChooseRow(index));
            // Removes the button's first child, its built-in label, as the row gets a left-aligned
            // label of its own just below.
            EngineObject.Destroy(row.SceneObject.Placement.ChildAt(0).SceneObject);
            rowBacks[i] = (Image)row.TargetVisual!;
            rowTexts[i] = Label(row.Placement, "Name", 4f, 0f, 340f, RowHeight, 16, RowColor);
        }

        ValuesText = Label(panel.Placement, "Values", 366f, 48f, 346f, 436f, 15, RowColor);
        // Replaces the single-line settings that Label gives, since the values run over many
        // lines.
        ValuesText.WidthOverflow = WidthOverflowMode.Wrap;
        ValuesText.Alignment = TextAlign.TopLeft;
        StatusText = Label(panel.Placement, "Status", 12f, 488f, 696f, 20f, 14, TitleColor);
        EditLine = ControlKit.CreateTextEntry(panel.Placement, "Edit", "text Hello   color #ff0000   lua.key value", 560f, 44f);
        Pin((UIRect)EditLine.Placement, 8f, 510f, 560f, 44f);
        EditLine.OnEditEnd.Listen(line =>
        {
            // Leaving the field empty is not an edit and leaves the status alone. The Set button
            // passes even an empty line, which Apply answers with a hint.
            if (line.Length > 0)
            {
                Apply(line);
            }
        });
        Button(panel.Placement, "Set", "Set", 576f, 510f, 136f, Color.White, () => Apply(EditLine.Text));
        panel.SetShown(false);
    }

    /// <summary>Places a child from the panel's top-left corner, in reference pixels.</summary>
    private static void Pin(UIRect rect, float x, float top, float width, float height)
    {
        rect.AnchorLow = new Vector2(0f, 1f);
        rect.AnchorHigh = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        // Y grows upward from the anchor, so a distance down from the top is negative: a top of 48
        // becomes -48.
        rect.AnchorOffset = new Vector2(x, -top);
        rect.Extent = new Vector2(width, height);
    }

    private static Text Label(Placement parent, string name, float x, float top, float width, float height, int size, Color color)
    {
        var go = SceneObject.CreateUI(name, parent);
        Pin((UIRect)go.Placement, x, top, width, height);
        var text = go.AttachComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlign.Left;
        text.WidthOverflow = WidthOverflowMode.Overflow;
        text.HeightOverflow = HeightOverflowMode.Truncate;

        // Names and values are shown as written, angle brackets included.
        text.ReadsTags = false;
        // Keeps the text out of pointer hits, so that a row's name does not stand in the way of
        // the button it lies on.
        text.TakesPointer = false;
        return text;
    }

    private static Button Button(Placement parent, string name, string label, float x, float top, float width, Color face, Action onClick)
    {
        // The name sets the height: one that starts with "Row" gets RowHeight, any other gets 34.
        // Both lines must agree, and a new button's name should be chosen with this in mind.
        var button = ControlKit.CreateButton(parent, name, label, width, name.StartsWith("Row", StringComparison.Ordinal) ? RowHeight : 34f);
        Pin((UIRect)button.Placement, x, top, width, name.StartsWith("Row", StringComparison.Ordinal) ? RowHeight : 34f);
        ((Image)button.TargetVisual!).Color = face;
        button.OnClick.Listen(onClick);
        return button;
    }
}
