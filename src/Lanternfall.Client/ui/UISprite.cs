using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// Cycles the picture of the UI image on the same object through <see cref="sprites"/> at <see cref="fps"/>
/// frames per second, in scaled time, so a pause that scales time to 0 stops it.
/// </summary>
public sealed class UISprite : Component
{
    public float fps = 2f;

    public Sprite?[]? sprites;

    public Image? image;

    /// <summary>Seconds into the current cycle.</summary>
    public float time;

    /// <summary>Takes new frames; a single frame shows at once.</summary>
    public void setSprites(Sprite?[]? images)
    {
        image = SceneObject?.FindComponent<Image>();
        sprites = images;
        if (image is not null && sprites is { Length: 1 })
        {
            image.Sprite = sprites[0];
        }
    }

    protected override void OnCreate() => setSprites(sprites);

    protected override void Update()
    {
        if (sprites is not { Length: > 0 } frames)
        {
            return;
        }

        if (image is null || image.IsDestroyed)
        {
            // The image may be added after the frames (a script filling a rich text image child).
            image = SceneObject.FindComponent<Image>();
            if (image is null)
            {
                return;
            }
        }

        time += Time.FrameDelta;
        var frame = 0;

        // A rate of zero or less (or not a number) holds the first frame: there is no period to wrap at.
        if (fps > 0f && float.IsFinite(fps))
        {
            var period = frames.Length / fps;
            if (time >= period)
            {
                time %= period;
            }

            frame = Math.Min((int)(time * fps), frames.Length - 1);
        }

        if (!ReferenceEquals(image.Sprite, frames[frame]))
        {
            image.Sprite = frames[frame];
        }
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (UISprite)source;
        fps = s.fps;
        sprites = s.sprites;
        time = s.time;
    }
}
