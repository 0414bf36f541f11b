/*
 * Pins down how Colors turns a colour into hex text and back, including the odd results for
 * out-of-range components and malformed text that callers would notice if they changed.
 */
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

public sealed class ColorsTests
{
    /// <summary>
    /// 1.5 scales to 382.5 and gives 382 (17E), where rounding halves up would give 383. Values
    /// above 255 take three digits, and -1 prints as the eight digits of a 32-bit two's complement
    /// number.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "#FF0000FF")]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, "#808080FF")]
    [InlineData(1.5f, 0f, 0f, 0f, "#17E000000")]
    [InlineData(2f, 0f, 0f, 1f, "#1FE0000FF")]
    [InlineData(-1f / 255f, 0f, 0f, 1f, "#FFFFFFFF0000FF")]
    public void ColorToHexRoundsHalfToEvenAndDoesNotClamp(float r, float g, float b, float a, string hex)
        => Assert.Equal(hex, Colors.color2hex(new Color(r, g, b, a)));

    /// <summary>
    /// A short form pads each digit with a zero, so a is A0, not AA. Digits after the eighth are
    /// ignored, and a blank may lead a pair: ' a' reads as 0A.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("ff0000", 255, 0, 0, 255)]
    [InlineData("#abc", 0xA0, 0xB0, 0xC0, 255)]
    [InlineData("#abcd", 0xA0, 0xB0, 0xC0, 0xD0)]
    [InlineData("#102030405060", 0x10, 0x20, 0x30, 0x40)]
    [InlineData("# a0b0c", 0x0A, 0x0B, 0x0C, 255)]
    [InlineData("#12345", 0, 0, 0, 255)]
    [InlineData("#1234567", 0, 0, 0, 255)]
    [InlineData("", 0, 0, 0, 255)]
    [InlineData(null, 0, 0, 0, 255)]
    [InlineData("#GG0000", 0, 0, 0, 255)]
    [InlineData("#", 0, 0, 0, 255)]
    [InlineData("#1", 0, 0, 0, 255)]
    public void HexToColorReadsShortAndLongFormsAndGivesBlackForTheRest(string? hex, int r, int g, int b, int a)
        => Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), Colors.hex2color(hex));

    [Fact]
    public void ARoundTripKeepsColoursWithinOneStep()
    {
        // The fixed seed repeats the same colours on each run; components stay below 1, so the
        // missing clamp plays no part.
        var random = new Random(3);
        for (var i = 0; i < 500; i++)
        {
            var c = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.NextSingle());
            var back = Colors.hex2color(Colors.color2hex(c));
            Assert.InRange(MathF.Abs(back.R - c.R), 0f, 1f / 255f);
            Assert.InRange(MathF.Abs(back.G - c.G), 0f, 1f / 255f);
            Assert.InRange(MathF.Abs(back.B - c.B), 0f, 1f / 255f);
            Assert.InRange(MathF.Abs(back.A - c.A), 0f, 1f / 255f);
        }
    }
}
