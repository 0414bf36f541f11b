using System.Text;

namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>A file being parsed: its parser, its tokenizer and, while one is read, its include statement.</summary>
    private sealed class OpenFile
    {
        private OpenFile(ProtocolParser parser, string baseName, string fileName, WordFeed feed)
        {
            Parser = parser;
            BaseName = baseName;
            FileName = fileName;
            Feed = feed;
        }

        public ProtocolParser Parser { get; }

        public string BaseName { get; }

        public string FileName { get; }

        public WordFeed Feed { get; }

        public PendingInclude? Include { get; set; }

        /// <summary>Reads the parser's file and readies its tokenizer; fails on a cycle through the open files.</summary>
        public static OpenFile Start(ProtocolParser parser, List<OpenFile> open, HashSet<string> openNames, HashSet<string> wordTable)
        {
            var baseName = ProtocolParser.BaseName(parser.name);
            var fileName = baseName + Extension;
            if (!openNames.Add(baseName))
            {
                var chain = new StringBuilder("include cycle: ");
                foreach (var f in open.SkipWhile(f => f.BaseName != baseName))
                {
                    chain.Append(f.FileName).Append(" -> ");
                }

                throw new ProtocolException(chain.Append(fileName).ToString());
            }

            try
            {
                if (fileName.Contains('\0'))
                {
                    // The file system would reject the name with an argument error; to the user it is a missing file.
                    throw new FileNotFoundException("A protocol file name cannot contain a null character.", fileName);
                }

                var feed = new WordFeed(parser, fileName);
                try
                {
                    feed.Start(parser.path + fileName, wordTable);
                }
                catch
                {
                    feed.Release();
                    throw;
                }

                return new OpenFile(parser, baseName, fileName, feed);
            }
            catch
            {
                openNames.Remove(baseName);
                throw;
            }
        }
    }
}
