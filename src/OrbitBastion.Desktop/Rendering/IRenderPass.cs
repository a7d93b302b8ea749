namespace OrbitBastion.Desktop.Rendering;

/// <summary>One layer of a drawn frame (the world, then the UI); the host runs its passes in list order.</summary>
public interface IRenderPass
{
    string Name { get; }

    void Draw(RenderFrame frame);
}
