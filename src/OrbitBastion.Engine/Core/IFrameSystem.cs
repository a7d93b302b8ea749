namespace OrbitBastion.Engine.Core;

/// <summary>A part of the engine that runs once per frame after the late updates (the UI).</summary>
public interface IFrameSystem
{
    void RunFrame(GameEngine engine);
}
