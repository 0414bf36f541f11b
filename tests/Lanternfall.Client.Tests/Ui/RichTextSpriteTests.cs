/*
 * Drives UISprite, which swaps an Image's sprite over time, by ticking the engine loop by hand.
 * Frames makes distinct sprites, Animated puts an animator on a new object with or without an
 * Image, and Shown turns the displayed sprite back into its frame index. The clock rate is static
 * state, so a test that changes it must put it back to 1.
 */
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>The sprite frame animator that image spans' children carry: frame timing in scaled time.</summary>
public sealed class RichTextSpriteTests : RichTextFixture
{
    private static Sprite[] Frames(int count) =>
        [.. Enumerable.Range(0, count).Select(k => Sprite.Cut(new Texture(2, 2, TextureFormat.Rgba32, "frame" + k)))];

    /// <summary>
    /// The returned Image is null when withImage is false, despite its non-nullable type, so such
    /// callers discard it. The rate is set before the frames are handed over.
    /// </summary>
    private static (Image Image, UISprite Animator) Animated(Sprite[]? frames, float fps = 2f, bool withImage = true)
    {
        var go = SceneObject.CreateUI("Animated");
        var image = withImage ? go.AttachComponent<Image>() : null;
        var animator = go.AttachComponent<UISprite>();
        animator.fps = fps;
        animator.setSprites(frames);
        return (image!, animator);
    }

    private static int Shown(Image image, Sprite[] frames) => Array.IndexOf(frames, image.Sprite);

    [Fact]
    public void FourFramesAtTwoPerSecondShowHalfASecondEachAndRepeatEveryTwoSeconds()
    {
        // The expected indices assume unscaled time, so the rate is set here and not taken from
        // whatever ran before.
        Time.ClockRate = 1f;
        var frames = Frames(4);
        var (image, _) = Animated(frames);
        var seen = new List<int>();
        for (var k = 0; k < 50; k++)
        {
            EngineLoop.Tick(0.1f);
            seen.Add(Shown(image, frames));
        }

        // Frame k covers [0.5k, 0.5k + 0.5) seconds; ticks land at 0.1, 0.2, ...
        int[] expected = [.. Enumerable.Range(1, 50).Select(t => (int)(MathF.Round(t * 0.1f, 4) % 2f / 0.5f))];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ScaledTimeOfZeroStopsTheAnimation()
    {
        var frames = Frames(4);
        var (image, animator) = Animated(frames);
        EngineLoop.Tick(0.6f);
        var before = (Shown(image, frames), animator.time);
        Time.ClockRate = 0f;
        try
        {
            for (var k = 0; k < 10; k++)
            {
                EngineLoop.Tick(0.3f);
            }

            // Neither the sprite nor the animator's own clock may move, though ten more ticks of
            // 0.3 s went by.
            Assert.Equal(before, (Shown(image, frames), animator.time));
        }
        finally
        {
            Time.ClockRate = 1f;
        }
    }

    [Fact]
    public void OneFrameShowsFromTheStartAndNothingHappensWithoutFramesOrImage()
    {
        var single = Frames(1);
        var (image, _) = Animated(single);
        // The sprite is there before any tick, so setSprites itself shows the first frame.
        Assert.Same(single[0], image.Sprite);
        EngineLoop.Tick(0.3f);
        Assert.Same(single[0], image.Sprite);

        var (bare, idle) = Animated(null);
        EngineLoop.Tick(0.3f);
        Assert.Null(bare.Sprite);
        Assert.Equal(0f, idle.time);

        var (_, imageless) = Animated(Frames(3), withImage: false);
        EngineLoop.Tick(0.3f);
        Assert.Equal(0f, imageless.time);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void ARateOfZeroOrLessHoldsTheFirstFrame(float fps)
    {
        var frames = Frames(3);
        var (image, _) = Animated(frames, fps);
        EngineLoop.Tick(0.3f);
        EngineLoop.Tick(0.3f);
        // At 2 frames per second these 0.6 s would have reached frame 1. NaN is covered because it
        // fails every ordered comparison.
        Assert.Same(frames[0], image.Sprite);
    }

    [Fact]
    public void AnImageAddedAfterTheFramesIsAnimatedToo()
    {
        var frames = Frames(2);
        var (_, animator) = Animated(frames, withImage: false);
        var image = animator.SceneObject.AttachComponent<Image>();
        EngineLoop.Tick(0.3f);
        EngineLoop.Tick(0.3f);
        // After 0.6 s at the default 2 frames per second the index is 0.6 / 0.5, truncated to 1,
        // so the animator found an Image that did not exist when setSprites ran.
        Assert.Same(frames[1], image.Sprite);
    }
}
