/*
 * Talks to the Lua console as a TCP client and checks its answers, its prompts, its size limit and
 * the addresses it accepts. Chunks run only inside RunFrame, so one thread plays both sides: Ask
 * writes a line, and ReadUntil alternates console frames with socket reads until the expected
 * prompt arrives.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanternfall.Client.Devtools;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Devtools;

/// <summary>The Lua console on a real loopback socket, its chunks run by the frame hook on the test's thread.</summary>
public sealed class LuaConsoleTests : IDisposable
{
    /// <summary>
    /// Limits how long ReadUntil waits for a prompt before it fails the test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly LuaState lua = LuaState.Create();
    private readonly LuaConsole console;

    public LuaConsoleTests()
    {
        lua.DoString("score = 41");
        // Port 0 lets the system pick a free port, which Connect then reads from console.Port.
        console = new LuaConsole(IPAddress.Loopback, 0, () => lua);
    }

    public void Dispose()
    {
        console.Dispose();
        lua.Dispose();
    }

    /// <summary>
    /// A bare expression is answered with its value. Printed lines come before the results, several
    /// results are joined by tabs, and a chunk that yields nothing answers with an empty text.
    /// </summary>
    [Theory]
    [InlineData("score + 1", "42")]
    [InlineData("return score, 'gems', nil", "41\tgems\tnil")]
    [InlineData("print('hello', 1) print('again') return true", "hello\t1\nagain\ntrue")]
    [InlineData("score = 7", "")]
    [InlineData("if score then error('boom') end", "error: console:1: boom")]
    [InlineData("nosuch.field = 1", "error: console:1: attempt to index global 'nosuch' (a nil value)")]
    [InlineData("return )", "error: console:1: unexpected symbol near ')'")]
    public void AChunkAnswersWithItsOutputResultsOrError(string chunk, string answer)
    {
        using var client = Connect();
        Assert.Equal(answer, Ask(client, chunk, LuaConsole.Prompt));
    }

    [Fact]
    public void AChunkOverSeveralLinesRunsWhenItIsCompleteAndPrintGoesBackToTheGame()
    {
        using var client = Connect();
        // The "for" can't compile alone, so the console asks for more and runs the three lines
        // together: 1, 2 and 3 times 41.
        Assert.Equal(string.Empty, Ask(client, "for i = 1, 3 do", LuaConsole.MorePrompt));
        Assert.Equal(string.Empty, Ask(client, "  print(i * score)", LuaConsole.MorePrompt));
        Assert.Equal("41\n82\n123", Ask(client, "end", LuaConsole.Prompt));

        // The console's print was only lent: the game's own is back, and the state kept the chunk's work.
        Assert.Equal("true", Ask(client, "return print == _G.print and type(print) == 'function'", LuaConsole.Prompt));
        Assert.Equal(41.0, lua.DoString("return score")[0]);
    }

    [Fact]
    public void AChunkPastTheLimitIsRefusedAndTheConsoleGoesOn()
    {
        using var client = Connect();
        var huge = "return '" + new string('x', LuaConsole.MaxChunkLength + 10) + "'";
        // The refusal ends with the normal prompt, so the oversized text isn't kept as the start
        // of a longer chunk.
        Assert.Equal($"error: a chunk is limited to {LuaConsole.MaxChunkLength} characters", Ask(client, huge, LuaConsole.Prompt));
        Assert.Equal("41", Ask(client, "score", LuaConsole.Prompt));
    }

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("192.168.1.20")]
    [InlineData("::")]
    [InlineData("example.org")]
    public void ANonLoopbackAddressIsRefused(string address)
    {
        Assert.Throws<FormatException>(() => LuaConsole.ParseAddress(address));
        // "example.org" is no IP address, so only the parser can be tested with it; the others
        // must be refused by the constructor as well.
        if (IPAddress.TryParse(address, out var parsed))
        {
            Assert.Throws<ArgumentException>(() => new LuaConsole(parsed, 0, () => lua));
        }
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    [InlineData("::1")]
    public void ALoopbackAddressIsTaken(string address) => Assert.True(IPAddress.IsLoopback(LuaConsole.ParseAddress(address)));

    private TcpClient Connect()
    {
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, console.Port);
        client.ReceiveTimeout = 200;
        // The greeting prompt is read here. Left in the stream, it would end the first Ask at once
        // with an empty answer.
        Assert.Equal(string.Empty, ReadUntil(client, LuaConsole.Prompt));
        return client;
    }

    /// <summary>Sends a line and runs frames until the answer ends with the prompt; returns the answer without it.</summary>
    private string Ask(TcpClient client, string line, string prompt)
    {
        client.GetStream().Write(Encoding.UTF8.GetBytes(line + "\n"));
        return ReadUntil(client, prompt);
    }

    private string ReadUntil(TcpClient client, string prompt)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            console.RunFrame();
            // Reading only when bytes are waiting keeps this thread from blocking, since the
            // answer depends on its next RunFrame.
            if (client.Available > 0)
            {
                var n = client.GetStream().Read(buffer);
                text.Append(Encoding.UTF8.GetString(buffer, 0, n));
                var s = text.ToString();
                // An answer may arrive in several pieces, so the prompt is looked for at the end
                // of everything received so far.
                if (s.EndsWith(prompt, StringComparison.Ordinal))
                {
                    return s[..^prompt.Length].TrimEnd('\n');
                }
            }
            else
            {
                Thread.Sleep(2);
            }
        }

        throw new TimeoutException($"no prompt after '{text}'");
    }
}
