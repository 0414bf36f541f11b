namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>
    /// A tokenizer that hands each word to the parser the moment it is cut, with its position, instead of
    /// collecting the whole list first. The order and positions of the words are the same; since the tokenizer
    /// never fails, so are the failures. Words then die young instead of living through the whole file, which
    /// halves the collector's work on large files.
    /// </summary>
    private sealed class WordFeed : SyntaxParser
    {
        private readonly ProtocolParser target;
        private readonly string fileName;

        public WordFeed(ProtocolParser target, string fileName)
        {
            this.target = target;
            this.fileName = fileName;
            collectsWords = false;
        }

        public override void onWord(Word w)
        {
            (w.row, w.col) = position;
            try
            {
                target.get(w);
            }
            catch (Exception e)
            {
                throw new ProtocolFileException(fileName, w.row, w.col, e);
            }
        }
    }
}
