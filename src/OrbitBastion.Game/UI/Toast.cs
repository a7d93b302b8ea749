using OrbitBastion.Engine.Core;

namespace OrbitBastion.Game.UI;

/// <summary>The game's toast popup: <c>Toast.Show(text)</c> from any screen.</summary>
public static class Toast
{
    private static ToastService? _service;

    public static ToastService Service => _service ?? throw new InvalidOperationException("The toast service is created at launch.");

    /// <summary>Shows a short notice near the bottom of the screen.</summary>
    public static void Show(string text) => Service.Show(text);

    /// <summary>A fresh service for a new run on <paramref name="engine"/>.</summary>
    public static ToastService Reset(GameEngine engine) => _service = new ToastService(engine);
}
