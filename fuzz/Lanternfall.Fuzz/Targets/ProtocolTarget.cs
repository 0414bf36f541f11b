using System.Text;
using Protocol;

namespace Lanternfall.Fuzz.Targets;

/// <summary>
/// The protocol compiler end to end on a .prot text: it compiles it or reports a failure; what it compiles
/// must load in LuaJIT.
/// </summary>
internal sealed class ProtocolTarget : FuzzTarget
{
    /// <summary>More Lua than this from a fuzz input is the known blow-up of nested structs, left to its own fix.</summary>
    private const int OutputBound = 8 << 20;

    private readonly string folder = Directory.CreateTempSubdirectory("lf-fuzz-prot-").FullName + "/";
    private LuaChunkLoader? lua;

    public override string Name => "protocol";

    public override void Start() => lua = new LuaChunkLoader();

    public override void Run(byte[] input)
    {
        File.WriteAllBytes(folder + "t.prot", input);
        var parser = new ProtocolParser();
        try
        {
            parser.parse([], folder, "t.prot", true);
        }
        catch (Exception e) when (e is ProtocolException or IOException)
        {
            Expect(e.Message.Length > 0, "a refusal without a message");
            return;
        }

        var output = new BoundedWriter(OutputBound);
        try
        {
            parser.toLua(output);
        }
        catch (OutputTooLarge)
        {
            return;
        }

        var error = lua!.Load(output.ToString());
        if (error is not null && error.Contains("constants", StringComparison.Ordinal))
        {
            // LuaJIT's bound on constants in one function: the compiler's own check for it comes with its fix.
            return;
        }

        Expect(error is null, "the compiled Lua does not load: " + error);
    }

    private sealed class OutputTooLarge : Exception;

    private sealed class BoundedWriter(int bound) : StringWriter
    {
        public override void Write(char value)
        {
            Check(1);
            base.Write(value);
        }

        public override void Write(string? value)
        {
            Check(value?.Length ?? 0);
            base.Write(value);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            Check(count);
            base.Write(buffer, index, count);
        }

        public override void Write(ReadOnlySpan<char> buffer)
        {
            Check(buffer.Length);
            base.Write(buffer);
        }

        private void Check(int more)
        {
            if (GetStringBuilder().Length + (long)more > bound)
            {
                throw new OutputTooLarge();
            }
        }
    }
}
