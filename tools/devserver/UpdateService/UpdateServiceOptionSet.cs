/*
 * Defines the command-line switches of the update service once, so that they can be attached to a
 * command under the prefix "--" or "--update-". The constructor creates an option object for each
 * property, and AddTo hands those same objects to a command. Code that reads a parse result can
 * use the properties here as its keys, so the instance given to AddTo must stay reachable until
 * the values have been read. Values are kept as parsed: texts with an inner form, such as
 * KEY=VALUE or PATH:BYTES, are not split here.
 */
using System.CommandLine;

namespace Lanternfall.Tools.DevServer.Update;

/// <summary>The command-line options of the update service, with a name prefix ("--" or "--update-").</summary>
public sealed class UpdateServiceOptionSet
{
    /// <summary>
    /// The prefix is joined to each name as it stands, so it must bring its own dashes: "--update-"
    /// and "port" give "--update-port".
    /// </summary>
    public UpdateServiceOptionSet(string prefix)
    {
        // The factory supplies the port when the switch is absent. The other options set no
        // default factory, so an absent number reads as 0, an absent flag as false and an absent
        // single text as null.
        Port = new Option<int>(prefix + "port") { Description = "Port on 127.0.0.1.", DefaultValueFactory = _ => UpdateServiceCommand.DefaultPort };
        Content = new Option<string?>(prefix + "content") { Description = "A content folder built by tools/content (files, files.txt, version.txt).", HelpName = "DIR" };
        Source = new Option<string?>(prefix + "source") { Description = "Without --content: a raw content folder, built at start (default: ./content/game, the demo game).", HelpName = "DIR" };
        // The array type is what lets the switch be repeated: "--overlay a --overlay b" gives a,
        // then b. The order matters because the folders are laid over the source one after
        // another.
        Overlay = new Option<string[]>(prefix + "overlay") { Description = "With --source: lay this folder's files over the source before building, as the next content version does (repeatable, in order; e.g. content/update).", HelpName = "DIR" };
        Version = new Option<string?>(prefix + "version") { Description = "With --source: the content version (default: the source's version.txt).", HelpName = "VERSION" };
        // Text rather than a number, matching the string Code of UpdateServiceOptions, where "0"
        // is the default.
        Code = new Option<string?>(prefix + "code") { Description = "The answer's \"code\" (default 0, success).", HelpName = "CODE" };
        PackageVersion = new Option<string?>(prefix + "package-version") { Description = "\"qzgx_bbh\" (default: the content's first three version parts).", HelpName = "X.Y.Z" };
        ResourceVersion = new Option<string?>(prefix + "resource-version") { Description = "\"zy_bbh\" (default: the content's fourth version part).", HelpName = "N" };
        PublicUrl = new Option<string?>(prefix + "public-url") { Description = "Base address put into the answer's URLs (default http://127.0.0.1:PORT).", HelpName = "URL" };
        Answer = new Option<string[]>(prefix + "answer") { Description = "Add or replace an answer field (repeatable).", HelpName = "KEY=VALUE" };
        Corrupt = new Option<string[]>(prefix + "corrupt") { Description = "Serve this content path with a damaged byte (repeatable).", HelpName = "PATH" };
        // The optional count stays inside the text: "version:2" arrives as that one string, and
        // whoever reads the option has to separate key and count.
        Fail = new Option<string[]>(prefix + "fail") { Description = "Fail requests of version, files.txt or a content path, for ever or N times (repeatable).", HelpName = "KEY[:N]" };
        DelayMs = new Option<int>(prefix + "delay-ms") { Description = "Wait this long before every answer.", HelpName = "MS" };
        RateKb = new Option<int>(prefix + "rate") { Description = "Send answer bodies at most this fast, in KiB per second (0: no limit).", HelpName = "KIB" };
        // Counts single bytes because --rate cannot go below 1 KiB: its smallest limit is 1024
        // bytes per second, while this one can express 100.
        RateBytes = new Option<long>(prefix + "rate-bytes") { Description = "Send answer bodies at most this many bytes per second, for a trickle (overrides --rate).", HelpName = "BYTES" };
        Slow = new Option<string[]>(prefix + "slow") { Description = "Apply --delay-ms and --rate only to version, files.txt or these content paths (repeatable).", HelpName = "KEY" };
        PadAnswer = new Option<long>(prefix + "pad-answer") { Description = "Pad the version answer with this many spaces, sent chunked (an oversized answer).", HelpName = "BYTES" };
        // The help text must name the game switch as the user has to type it: prefix "--" gives
        // "--game", and any other prefix gives "--update-game". A third prefix would need this
        // expression changed as well.
        Sign = new Option<string?>(prefix + "sign") { Description = "With --source: sign the built content (files.txt.signed) with the Ed25519 key in this file (made by 'content keygen'); needs --" + (prefix == "--" ? string.Empty : "update-") + "game.", HelpName = "KEYFILE" };
        Game = new Option<string?>(prefix + "game") { Description = "With --sign: the game the signed content is for (the client's ContentGameId setting).", HelpName = "ID" };
        // A flag: giving the switch without a value makes it true.
        BadSignature = new Option<bool>(prefix + "bad-signature") { Description = "Serve the signed statement (files.txt.signed) and the manifest's bare signature (files.txt.sig) with a damaged byte." };
        Cut = new Option<string[]>(prefix + "cut") { Description = "Cut the connection of the next request of a content path after BYTES of its body (repeatable).", HelpName = "PATH:BYTES" };
        NoRanges = new Option<bool>(prefix + "no-ranges") { Description = "Answer range requests with the whole file, as a server without ranges." };
        Redirect = new Option<string[]>(prefix + "redirect") { Description = "Redirect requests of version, files.txt or a content path to a location (repeatable).", HelpName = "KEY=URL" };
    }

    public Option<int> Port { get; }

    public Option<string?> Content { get; }

    public Option<string?> Source { get; }

    public Option<string[]> Overlay { get; }

    public Option<string?> Version { get; }

    public Option<string?> Code { get; }

    public Option<string?> PackageVersion { get; }

    public Option<string?> ResourceVersion { get; }

    public Option<string?> PublicUrl { get; }

    public Option<string[]> Answer { get; }

    public Option<string[]> Corrupt { get; }

    public Option<string[]> Fail { get; }

    public Option<int> DelayMs { get; }

    public Option<int> RateKb { get; }

    public Option<long> RateBytes { get; }

    public Option<string[]> Slow { get; }

    public Option<long> PadAnswer { get; }

    public Option<string[]> Redirect { get; }

    public Option<string[]> Cut { get; }

    public Option<bool> NoRanges { get; }

    public Option<string?> Sign { get; }

    public Option<string?> Game { get; }

    public Option<bool> BadSignature { get; }

    /// <summary>
    /// Registers the options on the command. The parser accepts only switches added to it, so a new
    /// property must also be entered in the list below, or its switch is reported as unrecognized.
    /// </summary>
    public void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        // The cast gives the list its element type, since the entries are Option<int>,
        // Option<string?> and others that share only the base class Option.
        foreach (var option in (Option[])[Port, Content, Source, Overlay, Version, Code, PackageVersion, ResourceVersion, PublicUrl, Answer, Corrupt, Fail, DelayMs, RateKb, RateBytes, Slow, PadAnswer, Redirect, Sign, Game, BadSignature, Cut, NoRanges])
        {
            command.Options.Add(option);
        }
    }
}
