/*
 * Checks that the static Clipboard passes text to whichever backend is set, falls back to memory
 * when that is null, and turns a failing read into an empty string with a logged warning. The two
 * nested backends record writes or throw.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.InputEvents;

public sealed class ClipboardTests : EngineFixture
{
    [Fact]
    public void DefaultClipboardKeepsTextInMemoryAndABackendReplacesIt()
    {
        Clipboard.SetBackend(null);
        Assert.IsType<MemoryClipboard>(Clipboard.Backend);
        Clipboard.SetText("复制 text");
        Assert.Equal("复制 text", Clipboard.GetText());
        // Null is accepted and reads back as an empty string, so callers of GetText need no null
        // check.
        Clipboard.SetText(null);
        Assert.Equal(string.Empty, Clipboard.GetText());

        var system = new RecordingClipboard();
        Clipboard.SetBackend(system);
        Clipboard.SetText("x");
        Assert.Equal(["x"], system.Written);
        Clipboard.SetBackend(null);
    }

    [Fact]
    public void AnUnreadableClipboardReadsAsEmptyAndSaysWhy()
    {
        Clipboard.SetBackend(new BrokenClipboard());
        try
        {
            Assert.Equal(string.Empty, Clipboard.GetText());
            Assert.Contains(Logged, m => m.Type == LogType.Warning && m.Message.Contains("no display"));
        }
        finally
        {
            // The backend is static and would outlive this test, so it is reset even when an
            // assertion fails.
            Clipboard.SetBackend(null);
        }
    }

    private sealed class RecordingClipboard : IClipboard
    {
        public List<string> Written { get; } = [];

        public string GetText() => Written.LastOrDefault() ?? string.Empty;

        public void SetText(string text) => Written.Add(text);
    }

    private sealed class BrokenClipboard : IClipboard
    {
        public string GetText() => throw new InvalidOperationException("no display");

        public void SetText(string text) => throw new InvalidOperationException("no display");
    }
}
