using OrbitBastion.Engine.Core;

namespace OrbitBastion.Engine.Tests;

/// <summary>An engine stepped at 10 frames per real second, so times in tests read as whole frames.</summary>
internal static class TestEngine
{
    public const float Step = 0.1f;

    public static HeadlessHost Create(int seed = 1) => new(seed, step: Step);

    public static void Frames(this GameEngine engine, int count)
    {
        for (int i = 0; i < count; i++)
        {
            engine.Tick(Step);
        }
    }
}
