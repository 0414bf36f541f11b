namespace Lanternfall.Client.UI;

public partial class UIRichText
{
    /// <summary>
    /// What the last parse and layout found for one character of the parsed text. A depth of 0 means both a
    /// top-level span and no span at all.
    /// </summary>
    public struct CharInfo
    {
        /// <summary>Drawn with its own alpha; false inside image spans and past the characters that fit.</summary>
        public bool visible;

        public byte outlineDeep;

        public byte gradientDeep;

        public byte shadowDeep;

        public byte underlineDeep;

        public byte strickoutDeep;

        public byte clickDeep;

        /// <summary>The laid-out line holding the character.</summary>
        public int line;
    }
}
