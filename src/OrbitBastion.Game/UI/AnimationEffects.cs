using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI;

/// <summary>Small animations of elements.</summary>
public static class AnimationEffects
{
    public const string TranslatePropertyName = "translate";
    public const string ShakingAnimationLaunchedClass = "shaking-animation-launched";
    public const float ShakeStepSeconds = 0.05f;

    private static readonly float[] ShakeOffsets = [1f, -1f, 2f, -2f, 2f, -2f, 1f, -1f, 0f];

    /// <summary>Shakes the element sideways, 0.05 s per step; a shake already running is left alone.</summary>
    public static void Shake(VisualElement element)
    {
        if (element.ClassListContains(ShakingAnimationLaunchedClass))
        {
            return;
        }

        element.AddToClassList(ShakingAnimationLaunchedClass);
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
        element.RegisterCallback(next);
        element.Style.Translate = Translate.Px(ShakeOffsets[0], 0f);
    }
}
