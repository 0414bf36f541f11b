namespace Lanternfall.Engine;

/// <summary>A clipboard that lives in this process only: the default when there is no window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? string.Empty;
}
