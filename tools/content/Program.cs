using System.CommandLine;
using Lanternfall.Tools.Content;

var source = new Argument<string>("source") { Description = "The content folder to describe." };
var output = new Option<string?>("--out") { Description = "Copy the content here and write the description files here (default: into the content folder itself).", HelpName = "DIR" };
var version = new Option<string?>("--version") { Description = "The content version, four integers such as 1.0.0.3 (default: the content folder's version.txt).", HelpName = "VERSION" };
var zip = new Option<string?>("--zip") { Description = "Also write the built content into a zip archive, below assets/ (an Android package's layout).", HelpName = "FILE" };
var quiet = new Option<bool>("--quiet") { Description = "Print nothing on success." };

var build = new Command("build", "Builds files.txt (path|md5|size, sorted) and version.txt for a content folder.")
{
    source, output, version, zip, quiet,
};
var root = new RootCommand("Content folder tools of Lanternfall.") { build };
build.SetAction(result =>
{
    try
    {
        var from = result.GetValue(source)!;
        var built = ContentBuilder.Build(from, result.GetValue(output) ?? from, result.GetValue(version));
        var archive = result.GetValue(zip);
        if (archive is not null)
        {
            ContentBuilder.WriteArchive(built, archive);
        }

        if (!result.GetValue(quiet))
        {
            Console.WriteLine($"{built.Folder}: {built.Entries.Count} files, {built.TotalSize} bytes, version {built.Version}, {built.Copied} copied");
        }

        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
    {
        Console.Error.WriteLine($"content: {e.Message}");
        return 1;
    }
});
return root.Parse(args).Invoke();
