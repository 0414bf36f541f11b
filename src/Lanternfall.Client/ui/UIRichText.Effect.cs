using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

public partial class UIRichText
{
    /// <summary>
    /// One effect span: its kind, its range in the parsed text, how deeply it is nested and the values written
    /// in its tag. A value record, copied into the stack, the list and the drawing calls.
    /// </summary>
    public struct Effect
    {
        public Tags tag;

        /// <summary>First character in the parsed text; while an engine tag is open, the index of its "&lt;" in the source.</summary>
        public int ia;

        /// <summary>End of the span in the parsed text (exclusive).</summary>
        public int ib;

        /// <summary>Tags of any kind open when this one opened, modulo 256.</summary>
        public byte deep;

        public float w;

        public float h;

        public float size;

        public int precision;

        public Color color;

        public Color color2;

        /// <summary>The names written in an image tag.</summary>
        public string[]? args;

        public override readonly string ToString() => $"{tag} {ia}..{ib} deep {deep}";
    }
}
