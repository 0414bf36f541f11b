using System.Buffers;
using System.Text;

namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>
    /// A tokenizer that hands each word to the parser the moment it is cut, with its position, instead of
    /// collecting the whole list first. The order and positions of the words are the same; since the tokenizer
    /// never fails, so are the failures. The parser keeps the texts of the words, never the words, so one word
    /// object serves the whole file; the file's characters live in a pooled buffer until the file is done.
    /// </summary>
    private sealed class WordFeed : SyntaxParser
    {
        private const int WordTableBytesPerWord = 64;

        private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

        private readonly ProtocolParser target;
        private readonly string fileName;
        private readonly Word word = new(Word.Type.Name, string.Empty);
        private char[]? chars;

        public WordFeed(ProtocolParser target, string fileName)
        {
            this.target = target;
            this.fileName = fileName;
            collectsWords = false;
        }

        /// <summary>Reads the file (UTF-8, as File.ReadAllText reads a file without a byte order mark of another encoding).</summary>
        public void Start(string file, HashSet<string> wordTable)
        {
            byte[]? bytes = null;
            try
            {
                using var handle = File.OpenHandle(file);
                var size = RandomAccess.GetLength(handle);
                if (size > int.MaxValue / 2)
                {
                    throw new IOException("The protocol file " + fileName + " is too large.");
                }

                bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, (int)size));
                var read = 0;
                int n;
                while (read < bytes.Length && (n = RandomAccess.Read(handle, bytes.AsSpan(read), read)) > 0)
                {
                    read += n;
                }

                var data = bytes.AsSpan(0, read);
                if (data.Length >= 2 && ((data[0] == 0xFF && data[1] == 0xFE) || (data[0] == 0xFE && data[1] == 0xFF)))
                {
                    // A UTF-16 or UTF-32 file: rare enough to go the general way.
                    var text = File.ReadAllText(file);
                    chars = ArrayPool<char>.Shared.Rent(Math.Max(1, text.Length));
                    text.CopyTo(chars);
                    begin(chars, text.Length, wordTable);
                    return;
                }

                if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                {
                    data = data[3..];
                }

                // About one distinct word per 64 bytes in a large file: the table is made at that size once
                // instead of grown through every size below it.
                wordTable.EnsureCapacity(wordTable.Count + (data.Length / WordTableBytesPerWord));
                chars = ArrayPool<char>.Shared.Rent(Math.Max(1, Utf8.GetMaxCharCount(data.Length)));
                begin(chars, Utf8.GetChars(data, chars), wordTable);
            }
            finally
            {
                if (bytes != null)
                {
                    ArrayPool<byte>.Shared.Return(bytes);
                }
            }
        }

        /// <summary>Gives the file's characters back; the words cut from them are strings of their own.</summary>
        public void Release()
        {
            if (chars != null)
            {
                ArrayPool<char>.Shared.Return(chars);
                chars = null;
            }
        }

        /// <summary>Feeds characters until the text ends (true) or an include statement waits to be read (false).</summary>
        public bool Run()
        {
            var text = chars!;
            var length = currentText.Length;
            feedingText = true;
            try
            {
                while (i < length)
                {
                    get(text[i]);
                    i++;
                    if (target.pendingInclude != null)
                    {
                        return false;
                    }
                }
            }
            finally
            {
                feedingText = false;
            }

            return true;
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

        private protected override Word makeWord(Word.Type type, string value)
        {
            word.type = type;
            word.value = value;
            return word;
        }
    }
}
