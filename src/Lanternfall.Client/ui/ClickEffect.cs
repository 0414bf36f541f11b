using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// Feedback on a pressed UI object: it shrinks while pressed (<see cref="Type.Scale"/>), or its image flashes
/// between two colours while pressed (<see cref="Type.Flash"/>). A flashing object hands drags over to
/// <see cref="flashBackgroundView"/>, so that dragging a list entry still scrolls the list; objects under a
/// parent named "buttons" keep their drags and flash until released.
/// </summary>
public class ClickEffect : EventSender
{
    public Type type;
    public float scaleTo = 0.9f;
    public float scaleDownTime = 0.2f;
    public float scaleUpTime = 0.1f;
    public Color flashStartColor = Color.White;
    public Color flashEndColor = new(0.5f, 0.5f, 0.5f, 1f);
    public ScrollView? flashBackgroundView;
    public float flashTime = 1f;
    public Image? image;
    public UIGroup? canvasGroup;

    /// <summary>The flash while pressed.</summary>
    public MotionHandle tweener;

    private MotionHandle scaling;

    public enum Type
    {
        None = 0,
        Scale = 1,
        Flash = 2,
    }

    /// <summary>A flashing object forwards its drags itself, so they stay with it.</summary>
    protected override bool KeepsDrags => type == Type.Flash;

    private bool UnderButtons => Placement.Parent?.SceneObject.Name == "buttons";

    public override void OnPointerDown(PointerEvent? eventData)
    {
        switch (type)
        {
            case Type.Scale:
                ScaleTo(scaleTo, scaleDownTime);
                break;
            case Type.Flash when image is not null && !image.IsDestroyed:
                tweener.Kill();
                image.Color = flashStartColor;
                tweener = Tweening.Runner.AnimateColor(image, flashEndColor, flashTime * 0.5f).WithLoops(-1, RepeatMode.BackAndForth).Handle;
                break;
        }
    }

    public override void OnPointerUp(PointerEvent? eventData)
    {
        switch (type)
        {
            case Type.Scale:
                ScaleTo(1f, scaleUpTime);
                break;
            case Type.Flash:
                EndFlash();
                break;
        }
    }

    public override void OnBeginDrag(PointerEvent? eventData)
    {
        if (type != Type.Flash || UnderButtons)
        {
            return;
        }

        EndFlash();
        if (canvasGroup is not null && !canvasGroup.IsDestroyed)
        {
            // The rest of the gesture goes to what lies behind.
            canvasGroup.TakesPointer = false;
        }

        if (View is { } view && eventData is not null)
        {
            view.OnBeginDrag(eventData);
        }
    }

    public override void OnDrag(PointerEvent? eventData)
    {
        if (type == Type.Flash && !UnderButtons && View is { } view && eventData is not null)
        {
            view.OnDrag(eventData);
        }
    }

    public override void OnEndDrag(PointerEvent? eventData)
    {
        if (type == Type.Flash && !UnderButtons && View is { } view && eventData is not null)
        {
            view.OnEndDrag(eventData);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        image = FindComponent<Image>();
        canvasGroup = FindComponent<UIGroup>();
    }

    protected override void OnDestroyed()
    {
        tweener.Kill();
        scaling.Kill();
        base.OnDestroyed();
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (ClickEffect)source;
        type = s.type;
        scaleTo = s.scaleTo;
        scaleDownTime = s.scaleDownTime;
        scaleUpTime = s.scaleUpTime;
        flashStartColor = s.flashStartColor;
        flashEndColor = s.flashEndColor;
        flashBackgroundView = s.flashBackgroundView is null ? null : context.Map(s.flashBackgroundView);
        flashTime = s.flashTime;
    }

    private ScrollView? View => flashBackgroundView is not null && !flashBackgroundView.IsDestroyed ? flashBackgroundView : null;

    // A release before the shrink ended must not leave the shrink to finish last.
    private void ScaleTo(float scale, float time)
    {
        scaling.Kill();
        scaling = Tweening.Runner.AnimateScale(Placement, new Vector3(scale, scale, scale), time).Handle;
    }

    private void EndFlash()
    {
        tweener.Kill();
        tweener = default;
        if (image is not null && !image.IsDestroyed)
        {
            image.Color = flashStartColor;
        }

        if (canvasGroup is not null && !canvasGroup.IsDestroyed)
        {
            canvasGroup.TakesPointer = true;
        }
    }
}
