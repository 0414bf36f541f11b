/*
 * Turns the update service's command-line options into a running UpdateServiceHost and a process
 * exit code, for both the "update" subcommand and the "all" command. A run first settles the
 * content folder: either one given ready-built, or one merged, built and optionally signed below a
 * temporary folder. It then starts the host, switches on the requested faults through host.Faults
 * and waits for shutdown. Malformed option values return 2, expected failures 1 and a normal stop
 * 0.
 */
using System.CommandLine;
using Lanternfall.Tools.Content;

namespace Lanternfall.Tools.DevServer.Update;

/// <summary>The "update" subcommand, and the update service's options of the "all" command.</summary>
public static class UpdateServiceCommand
{
    public const int DefaultPort = 9801;

    public static Command Create()
    {
        var set = new UpdateServiceOptionSet(prefix: "--");
        var command = new Command("update", "Run the update service: version answer, resource manifest and content files.");
        set.AddTo(command);
        // The handler must read from the same set that was added to the command, since values are
        // looked up by option object.
        command.SetAction((result, cancel) => RunAsync(set, result, cancel));
        return command;
    }

    /// <summary>The demo game's content, from the repository's root.</summary>
    public const string DefaultSource = "content/game";

    /// <summary>The options of the update service inside the "all" command, named --update-....</summary>
    public static UpdateServiceOptionSet AllOptions() => new(prefix: "--update-");

    /// <summary>Runs the update service until cancelled; returns the process exit code.</summary>
    public static async Task<int> RunAsync(UpdateServiceOptionSet set, ParseResult result, CancellationToken cancel)
    {
        // Stays outside the try: ArgumentNullException is an ArgumentException, so inside it a
        // caller's mistake would become exit code 1.
        ArgumentNullException.ThrowIfNull(set);
        string? temp = null;
        try
        {
            var content = result.GetValue(set.Content);
            // A given content folder is served as it stands; the source, overlay, signing and
            // version options are read only when it is absent.
            if (content is null)
            {
                // Build the source folder into a private folder, so the source is never written to.
                var source = result.GetValue(set.Source) ?? DefaultSource;
                temp = Directory.CreateTempSubdirectory("lanternfall-update-").FullName;
                var overlays = result.GetValue(set.Overlay) ?? [];
                // Without overlays the build reads the source directly. Otherwise the merge goes
                // to "source" below temp, beside "built", so deleting temp removes both.
                var from = overlays.Length == 0 ? source : ContentOverlay.Merge(source, overlays, Path.Combine(temp, "source"));
                var keyFile = result.GetValue(set.Sign);
                var game = result.GetValue(set.Game);
                // Checked before the build, so a bad game ID is reported without building
                // anything.
                if (keyFile is not null && !ContentSigning.IsGameId(game))
                {
                    Console.Error.WriteLine($"update: {set.Sign.Name} needs {set.Game.Name} ID, the game the signed content is for (the client's ContentGameId setting): 1 to 128 letters, digits or '.', '-', '_'.");
                    return 2;
                }

                var built = ContentBuilder.Build(from, Path.Combine(temp, "built"), result.GetValue(set.Version));
                if (keyFile is not null)
                {
                    ContentSigning.Sign(built.Folder, File.ReadAllText(keyFile), game!);
                    Console.WriteLine($"update: signed the content for game {game} (public key {ContentSigning.PublicKeyOf(File.ReadAllText(keyFile))})");
                }

                var with = overlays.Length == 0 ? string.Empty : " with " + string.Join(", ", overlays.Select(Path.GetFullPath));
                Console.WriteLine($"update: built {Path.GetFullPath(source)}{with} as version {built.Version} ({built.Entries.Count} files)");
                content = built.Folder;
            }

            var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var item in result.GetValue(set.Answer) ?? [])
            {
                // Splits at the first '=', so a value may hold more of them: "code=a=b" sets code
                // to "a=b". A missing '=' (-1) or an empty key (0) is refused, and a repeated key
                // keeps its last value.
                var eq = item.IndexOf('=');
                if (eq <= 0)
                {
                    Console.Error.WriteLine($"update: --answer expects KEY=VALUE, got '{item}'.");
                    return 2;
                }

                overrides[item[..eq]] = item[(eq + 1)..];
            }

            var options = new UpdateServiceOptions
            {
                ContentFolder = content,
                Code = result.GetValue(set.Code) ?? "0",
                PackageVersion = result.GetValue(set.PackageVersion),
                ResourceVersion = result.GetValue(set.ResourceVersion),
                PublicUrl = result.GetValue(set.PublicUrl),
                AnswerOverrides = overrides,
                RequestLog = Console.Out,
            };
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it serves from, also on the early returns below.
            await using var host = await UpdateServiceHost.StartAsync(options, result.GetValue(set.Port), cancel).ConfigureAwait(false);
            foreach (var path in result.GetValue(set.Corrupt) ?? [])
            {
                host.Faults.Corrupt(path);
            }

            foreach (var item in result.GetValue(set.Fail) ?? [])
            {
                // The last colon splits off a count: "lua/main.lua:3" fails three requests.
                // Without a numeric tail the whole item is the key, and Fail's default of -1 makes
                // it fail until cleared.
                var colon = item.LastIndexOf(':');
                if (colon > 0 && int.TryParse(item[(colon + 1)..], out var times))
                {
                    host.Faults.Fail(item[..colon], times);
                }
                else
                {
                    host.Faults.Fail(item);
                }
            }

            foreach (var item in result.GetValue(set.Redirect) ?? [])
            {
                var eq = item.IndexOf('=');
                if (eq <= 0)
                {
                    Console.Error.WriteLine($"update: --redirect expects KEY=URL, got '{item}'.");
                    return 2;
                }

                host.Faults.Redirect(item[..eq], item[(eq + 1)..]);
            }

            foreach (var item in result.GetValue(set.Cut) ?? [])
            {
                // Here the number is required: "lua/main.lua:100" cuts one request, Cut's default,
                // after 100 body bytes.
                var colon = item.LastIndexOf(':');
                if (colon <= 0 || !long.TryParse(item[(colon + 1)..], out var after))
                {
                    Console.Error.WriteLine($"update: --cut expects PATH:BYTES, got '{item}'.");
                    return 2;
                }

                host.Faults.Cut(item[..colon], after);
            }

            host.Faults.Ranges = !result.GetValue(set.NoRanges);
            if (result.GetValue(set.BadSignature))
            {
                host.Faults.Corrupt(ContentSigning.StatementName);
                host.Faults.Corrupt(ContentSigning.SignatureName);
            }

            foreach (var key in result.GetValue(set.Slow) ?? [])
            {
                host.Faults.Slow(key);
            }

            host.Faults.DelayMs = result.GetValue(set.DelayMs);
            // A positive byte rate wins over the KB rate; 64 KB gives 65536. The long factor keeps
            // the product from overflowing an int, and 0 means no limit.
            host.Faults.BytesPerSecond = result.GetValue(set.RateBytes) is > 0 and var bytes ? bytes : result.GetValue(set.RateKb) * 1024L;
            host.Faults.PadAnswerBytes = result.GetValue(set.PadAnswer);
            Console.WriteLine($"update: serving {Path.GetFullPath(content)} on {host.BaseUrl}");
            Console.WriteLine($"update: {host.AnswerText}");
            // Cancelling the token ends this wait normally rather than by an exception, so a
            // cancelled run reaches the return of 0.
            await host.WaitForShutdownAsync(cancel).ConfigureAwait(false);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            // Missing folders and files arrive here as IOException subclasses, and a malformed
            // version.txt as FormatException.
            Console.Error.WriteLine($"update: {e.Message}");
            return 1;
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    // An IOException during cleanup is dropped, so a leftover folder does not
                    // replace the exit code already chosen.
                    Directory.Delete(temp, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
