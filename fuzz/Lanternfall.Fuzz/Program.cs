using Lanternfall.Fuzz;
using Lanternfall.Fuzz.Targets;

// Lanternfall.Fuzz TARGET                 runs TARGET under afl-fuzz (input on standard input)
// Lanternfall.Fuzz TARGET --replay PATH.. runs TARGET once on each file (folders: every file in them)
// Lanternfall.Fuzz --list                 prints the target names
FuzzTarget[] targets =
[
    new ByteBufferTarget(), new FrameCutterTarget(), new VersionAnswerTarget(), new ManifestTarget(),
    new SignatureTarget(), new PreferencesTarget(), new SettingsTarget(), new ProtocolTarget(),
    new RichTextTarget(), new MarkupTarget(), new DocumentTarget(), new FontTarget(), new BundleTarget(),
];

if (args.Length == 1 && args[0] == "--list")
{
    foreach (var t in targets)
    {
        Console.WriteLine(t.Name);
    }

    return 0;
}

var target = args.Length >= 1 ? targets.FirstOrDefault(t => t.Name == args[0]) : null;
if (target is null)
{
    Console.Error.WriteLine($"usage: Lanternfall.Fuzz TARGET [--replay PATH...] | --list; targets: {string.Join(", ", targets.Select(t => t.Name))}");
    return 2;
}

// The instrumented assemblies write their coverage where SharpFuzz points them, which it does only while it
// runs an action: everything, setting up included, happens inside one.
if (args.Length >= 2 && args[1] == "--replay")
{
    var status = 1;
    SharpFuzz.Fuzzer.Run(_ =>
    {
        // Readers that log need an engine run; a target that sets up its own takes this one over.
        Lanternfall.Engine.EngineLoop.Prepare();
        target.Start();
        status = Replay.Run(target, args[2..]);
    });
    return status;
}

// Each input runs in a child process that afl's fork server restarts when it dies, so that what ends a process
// outright (a stack overflow, a fault in native code) is reported as a crash, with its input, like an exception.
var started = false;
SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
{
    if (!started)
    {
        started = true;
        Lanternfall.Engine.EngineLoop.Prepare();
        target.Start();
    }

    using var buffer = new MemoryStream();
    stream.CopyTo(buffer);
    target.Run(buffer.ToArray());
    MemoryBound.Check();
});
return 0;
