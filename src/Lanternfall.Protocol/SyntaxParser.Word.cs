namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>One word of the text; <see cref="row"/> and <see cref="col"/> are 0 unless positions were asked for.</summary>
    public sealed class Word
    {
        public enum Type
        {
            Name = 0,
            String = 1,
            Number = 2,
            Operator = 3,
            Special = 4,
        }

        public Type type;
        public string value;
        public int row;
        public int col;

        public Word(Type type, string value)
        {
            this.type = type;
            this.value = value;
        }

        public override string ToString() => $"{type} '{value}' ({row},{col})";
    }
}
