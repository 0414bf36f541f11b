using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Boot;

/// <summary>The render resolution chosen one frame after start-up, and its log line one frame later.</summary>
public sealed class ResolutionTests
{
    [Theory]
    [InlineData(1080, 2340, 720, 1280)] // 720 x 1.5 = 1080 is not less than 1080
    [InlineData(1440, 2560, 2160, 3840)]
    [InlineData(1081, 1920, 1621, 2882)] // 1621.5 and 2882.67 truncated
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(700, 1244, 640, 1137)]
    [InlineData(640, 1136, 640, 1137)]
    [InlineData(600, 1000, 600, 1066)]
    [InlineData(480, 800, 480, 853)]
    public void TheResolutionFollowsTheScreenWidth(int screenWidth, int screenHeight, int width, int height)
    {
        using var h = new BootHarness("luaMain = {}", screenWidth, screenHeight);
        h.LoadMain();
        Assert.Equal(screenWidth, Screen.Width);
        h.Frames(1);
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        Assert.DoesNotContain(h.Lines, l => l.Message.StartsWith("实际分辨率", StringComparison.Ordinal));
        h.Frames(1);
        var line = Assert.Single(h.Lines, l => l.Message.StartsWith("实际分辨率", StringComparison.Ordinal));
        Assert.Equal(LogType.Info, line.Type);
        Assert.Equal($"实际分辨率={screenWidth},{screenHeight} 应用分辨率={width},{height} 生效分辨率={width},{height}", line.Message);
    }

    [Fact]
    public void ARestartRunsTheRoutineAgain()
    {
        using var h = new BootHarness("luaMain = {}", 1440, 2560);
        h.LoadMain();
        h.Frames(2);
        CMain.Inst!.CheckExtractResource();
        h.Frames(2);
        var lines = h.Lines.Where(l => l.Message.StartsWith("实际分辨率", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.Equal(2, lines.Length);
        // The second run starts from the resolution the first one applied, and the wide-screen rule applies
        // to it again: 2160 wide gives 2160 x 1.5.
        Assert.Equal("实际分辨率=2160,3840 应用分辨率=3240,5760 生效分辨率=3240,5760", lines[1]);
    }
}
