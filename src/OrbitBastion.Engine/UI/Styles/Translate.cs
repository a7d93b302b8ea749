namespace OrbitBastion.Engine.UI;

/// <summary>A move of the drawn element, in pixels or percentages of its own size; layout is not affected.</summary>
public readonly record struct Translate(Length X, Length Y)
{
    public static Translate None => new(Length.Px(0f), Length.Px(0f));

    public static Translate Px(float x, float y) => new(Length.Px(x), Length.Px(y));
}
