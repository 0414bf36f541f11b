using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Draws an input field's caret and selection over its text component. It sits in the same rectangle as the
/// text, just above it, takes no hits, and rebuilds its mesh only when the caret blinks or moves.
/// </summary>
internal sealed class TextEntryCaret : MaskedVisual
{
    /// <summary>The caret's width in canvas units.</summary>
    public const float CaretWidth = 2f;

    private TextEntry? owner;
    private UIRect? textRect;
    private (bool Visible, int Caret, int Start, int End, string Text, int Layout) shown;

    public void Attach(TextEntry field, UIRect text)
    {
        owner = field;
        textRect = text;
        TakesPointer = false;
        MatchText();
        Refresh();
    }

    /// <summary>Marks the mesh for a rebuild when what it shows changed.</summary>
    public void Refresh()
    {
        if (owner is null || owner.IsDestroyed)
        {
            return;
        }

        var (start, end) = owner.Selection;
        var state = (owner.CaretVisible, owner.CaretIndex, start, end, owner.TextView?.Value ?? string.Empty, UIRect.LayoutVersion);
        if (state != shown)
        {
            shown = state;
            MarkMeshChanged();
        }
    }

    protected internal override void Update()
    {
        if (owner is null || owner.IsDestroyed || textRect is null || textRect.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }

        MatchText();
        Refresh();
    }

    protected override void BuildMesh(MeshBuilder vh)
    {
        vh.Clear();
        if (owner is null || owner.IsDestroyed || !owner.IsFocused)
        {
            return;
        }

        var (start, end) = owner.Selection;
        if (start != end)
        {
            AddSelection(vh, start, end);
        }
        else if (owner.CaretVisible && owner.TryGetCaretPlace(owner.CaretIndex, out var x, out var top, out var bottom))
        {
            var colour = owner.TextView?.Color ?? Color.Black;
            AddQuad(vh, x, bottom, x + CaretWidth, top, colour);
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        // A copied field makes its own caret when focused; a copied caret has no field to follow.
        base.CopyFrom(source, context);
    }

    private static void AddQuad(MeshBuilder vh, float x0, float y0, float x1, float y1, Color colour)
    {
        Color8 c = colour;
        vh.AddQuad(
            new MeshVertex(new Vector3(x0, y0, 0f), c, new Vector2(0f, 0f)),
            new MeshVertex(new Vector3(x0, y1, 0f), c, new Vector2(0f, 1f)),
            new MeshVertex(new Vector3(x1, y1, 0f), c, new Vector2(1f, 1f)),
            new MeshVertex(new Vector3(x1, y0, 0f), c, new Vector2(1f, 0f)));
    }

    private void AddSelection(MeshBuilder vh, int start, int end)
    {
        // One band per line the selection touches; a band that runs into a line break reaches the right edge.
        var i = start;
        while (i < end)
        {
            if (!owner!.TryGetCaretPlace(i, out var x0, out var top, out var bottom))
            {
                return;
            }

            var j = i + 1;
            while (j < end && owner.TryGetCaretPlace(j, out _, out var t, out _) && t == top)
            {
                j++;
            }

            owner.TryGetCaretPlace(j, out var x1, out var nextTop, out _);
            if (nextTop != top)
            {
                x1 = textRect?.Rect.MaxX ?? x0 + CaretWidth;
            }

            AddQuad(vh, x0, bottom, MathF.Max(x1, x0 + CaretWidth), top, owner.SelectionColor);
            i = j;
        }
    }

    private void MatchText()
    {
        if (UIRect is not { } rt || textRect is null)
        {
            return;
        }

        if (rt.AnchorLow != textRect.AnchorLow || rt.AnchorHigh != textRect.AnchorHigh || rt.Pivot != textRect.Pivot
            || rt.Extent != textRect.Extent)
        {
            rt.SetPlacement(textRect.AnchorLow, textRect.AnchorHigh, textRect.Pivot, textRect.Extent);
        }

        if (rt.AnchorOffset != textRect.AnchorOffset)
        {
            rt.AnchorOffset = textRect.AnchorOffset;
        }
    }
}
