/*
 * Command line front end with two subcommands, whose actions return the process exit code: 0 for
 * success, 1 for a failure while working, 2 for options that do not fit together. The build action
 * runs strictly in order: check the options, let ContentBuilder describe (and perhaps copy) the
 * folder, sign the result, zip it, then print a summary. The keygen action makes the key file that
 * build later reads through --sign. The argument and option objects declared at the top are also
 * the keys by which the actions look up parsed values.
 */
using System.CommandLine;
using Lanternfall.Tools.Content;

var source = new Argument<string>("source") { Description = "The content folder to describe." };
var output = new Option<string?>("--out") { Description = "Copy the content here and write the description files here (default: into the content folder itself).", HelpName = "DIR" };
var version = new Option<string?>("--version") { Description = "The content version, four integers such as 1.0.0.3 (default: the content folder's version.txt).", HelpName = "VERSION" };
var zip = new Option<string?>("--zip") { Description = "Also write the built content into a zip archive, below assets/ (an Android package's layout).", HelpName = "FILE" };
var quiet = new Option<bool>("--quiet") { Description = "Print nothing on success." };
var sign = new Option<string?>("--sign") { Description = "Sign the content (files.txt.signed: the game, the version, the SHA-256 of files.txt and of every file) with the Ed25519 key in this file (made by 'keygen'); needs --game.", HelpName = "KEYFILE" };
var game = new Option<string?>("--game") { Description = "With --sign: the game the signed content is for, as the client's ContentGameId setting names it.", HelpName = "ID" };

var build = new Command("build", "Builds files.txt (path|md5|size, sorted) and version.txt for a content folder.")
{
    source, output, version, zip, quiet, sign, game,
};
var keyFile = new Argument<string>("keyfile") { Description = "Where to write the private key (base64); it must not exist yet." };
var keygen = new Command("keygen", "Makes an Ed25519 key pair for signing content; prints the public key for the client's ContentPublicKey setting.")
{
    keyFile,
};
var root = new RootCommand("Content folder tools of Lanternfall.") { build, keygen };
keygen.SetAction(result =>
{
    try
    {
        var path = result.GetValue(keyFile)!;
        var (privateKey, publicKey) = ContentSigning.GenerateKey();
        // CreateNew throws an IOException when the file exists, so a second run cannot overwrite a
        // key whose public half clients already hold.
        using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(privateKey);
        }

        if (!OperatingSystem.IsWindows())
        {
            // Leaves reading and writing to the owner only, which is mode 600.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Console.WriteLine(publicKey);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"content: {e.Message}");
        return 1;
    }
});
build.SetAction(result =>
{
    try
    {
        var from = result.GetValue(source)!;
        var key = result.GetValue(sign);
        var gameId = result.GetValue(game);
        // Checked before Build, so a refused command line leaves the disk untouched.
        if (key is not null && gameId is null)
        {
            Console.Error.WriteLine("content: --sign needs --game ID, the game the signed content is for (the client's ContentGameId setting).");
            return 2;
        }

        if (gameId is not null && !ContentSigning.IsGameId(gameId))
        {
            Console.Error.WriteLine($"content: the game id must be 1 to 128 letters, digits or '.', '-', '_'; got '{gameId}'.");
            return 2;
        }

        // Without --out the source is also the output, which Build treats as in place: it copies
        // nothing and writes only the description files.
        var built = ContentBuilder.Build(from, result.GetValue(output) ?? from, result.GetValue(version));
        if (key is not null)
        {
            // Must follow Build, because Sign reads version.txt and files.txt back from the output
            // folder and hashes each listed file there.
            ContentSigning.Sign(built.Folder, File.ReadAllText(key), gameId!);
        }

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
        // Covers a bad version or key text (FormatException) and an output folder inside the
        // source (ArgumentException) besides disk errors; other exceptions are not handled here.
        Console.Error.WriteLine($"content: {e.Message}");
        return 1;
    }
});
return root.Parse(args).Invoke();
