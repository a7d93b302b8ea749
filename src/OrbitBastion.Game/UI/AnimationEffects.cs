/*
 * Plays a short "no" on an element, as a sideways shake or, with reduced motion, as a dim and
 * return. Both chain style transitions: the end of one sets the next value, and the last end
 * unregisters the callback. The marker class goes on first and comes off last, so it guards both
 * variants against overlapping runs.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Accessibility;

namespace OrbitBastion.Game.UI;

/// <summary>Small animations of elements.</summary>
public static class AnimationEffects
{
    public const string TranslatePropertyName = "translate";
    public const string ShakingAnimationLaunchedClass = "shaking-animation-launched";
    public const float ShakeStepSeconds = 0.05f;
    public const string OpacityPropertyName = "opacity";

    /// <summary>With reduced motion a locked element dims for a moment instead of moving.</summary>
    public const float StillNudgeOpacity = 0.45f;
    public const float StillNudgeSeconds = 0.2f;

    /// <summary>
    /// Neighbouring values differ, because an unchanged value would start no transition and the
    /// chain would stop. The closing 0 brings the element back to its place. Nine steps of 0.05 s
    /// take about 0.45 s.
    /// </summary>
    private static readonly float[] ShakeOffsets = [1f, -1f, 2f, -2f, 2f, -2f, 1f, -1f, 0f];

    /// <summary>Shakes the element sideways, 0.05 s per step; a shake already running is left alone.</summary>
    public static void Shake(VisualElement element)
    {
        if (element.ClassListContains(ShakingAnimationLaunchedClass))
        {
            return;
        }

        element.AddToClassList(ShakingAnimationLaunchedClass);
        if (Motion.IsReduced)
        {
            DimForAMoment(element);
            return;
        }

        element.Style.Transitions = [new StyleTransition(TranslatePropertyName, ShakeStepSeconds, 0f, EasingMode.EaseOut)];
        int step = 0;
        EventCallback<TransitionEndEvent>? next = null;
        next = evt =>
        {
            step++;
            if (step >= ShakeOffsets.Length)
            {
                element.UnregisterCallback(next!);
                element.RemoveFromClassList(ShakingAnimationLaunchedClass);
                return;
            }

            element.Style.Translate = Translate.Px(ShakeOffsets[step], 0f);
        };
        // Registered before the first offset is set, so the end of that first step is heard.
        element.RegisterCallback(next);
        element.Style.Translate = Translate.Px(ShakeOffsets[0], 0f);
    }

    // The same "no" as a shake, told without movement: down to a dim and back, once.
    private static void DimForAMoment(VisualElement element)
    {
        element.Style.Transitions = [new StyleTransition(OpacityPropertyName, StillNudgeSeconds, 0f, EasingMode.EaseOut)];
        bool dimmed = false;
        EventCallback<TransitionEndEvent>? next = null;
        next = evt =>
        {
            // The end of another property's transition must not count as a step.
            if (evt.PropertyName != OpacityPropertyName)
            {
                return;
            }

            // The first end comes at the dim and starts the way back, the second cleans up: two
            // legs of 0.2 s, about 0.4 s in all.
            if (!dimmed)
            {
                dimmed = true;
                element.Style.Opacity = 1f;
                return;
            }

            element.UnregisterCallback(next!);
            // Clearing the inline value hands opacity back to the style sheets.
            element.Style.Opacity = null;
            element.RemoveFromClassList(ShakingAnimationLaunchedClass);
        };
        element.RegisterCallback(next);
        element.Style.Opacity = StillNudgeOpacity;
    }
}
