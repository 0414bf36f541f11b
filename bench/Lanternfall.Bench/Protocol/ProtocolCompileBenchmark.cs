using BenchmarkDotNet.Attributes;
using Protocol;

namespace Lanternfall.Bench.ProtocolCompiler;

/// <summary>
/// Compile time (read, tokenize, parse, emit Lua) against input size. Linear means one 1 MB file costs at most
/// 1.5 times ten 100 KB files (a ratio of at most 1.5 against the baseline); the goals are at least 5 MB per second
/// and at most 5 bytes allocated per byte of input.
/// Measured with the garbage collector set up as protoc runs it: not concurrent, since a batch compiler has no
/// pauses to hide and a background collector only multiplies the collections of its short-lived words.
/// </summary>
[MemoryDiagnoser]
[GcConcurrent(false)]
public class ProtocolCompileBenchmark
{
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private string folder = string.Empty;
    private int smallBytes;
    private int largeBytes;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "lf-bench-protocol-" + Environment.ProcessId) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(folder);
        var small = ProtocolSource.Generate(100 * 1024);
        var large = ProtocolSource.Generate(1024 * 1024);
        File.WriteAllText(folder + "small.prot", small);
        File.WriteAllText(folder + "large.prot", large);
        smallBytes = small.Length;
        largeBytes = large.Length;

        // Fail loudly before measuring if the generated text does not compile.
        Compile("small");
        Compile("large");
        Console.WriteLine($"// inputs: small {smallBytes} bytes, large {largeBytes} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, Description = "ten 100 KB files")]
    public int TenSmallFiles()
    {
        var total = 0;
        for (var n = 0; n < 10; n++)
        {
            total += Compile("small");
        }

        return total;
    }

    [Benchmark(Description = "one 1 MB file")]
    public int OneLargeFile() => Compile("large");

    [Benchmark(Description = "tokenize 1 MB")]
    public int TokenizeLarge() => new SyntaxParser().parse(File.ReadAllText(folder + "large.prot"), true).Count;

    // As protoc does it: the Lua goes through an encoding writer as it is made (here into a stream that
    // keeps nothing, so the disk is not measured).
    private int Compile(string name)
    {
        var parser = new ProtocolParser();
        parser.parse(new List<string>(), folder, name, true);
        using var output = new StreamWriter(Stream.Null, Utf8);
        parser.toLua(output);
        output.Flush();
        return parser.structs.Count + parser.msgs.Count;
    }
}
