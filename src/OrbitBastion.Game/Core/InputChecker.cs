using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Core;

/// <summary>Watches the system back key (Escape) on a persistent object named "InputChecker".</summary>
public sealed class InputChecker : Component
{
    public const string ObjectName = "InputChecker";

    /// <summary>Raised when the back key goes down, unless loading or the tutorial is under way.</summary>
    public static event Action? BackButtonPressed;

    /// <summary>Whether the tutorial is running; the back key is ignored then.</summary>
    public static Func<bool> TutorialLaunched { get; set; } = static () => false;

    internal static void ClearSubscribers() => BackButtonPressed = null;

    public static InputChecker Create(GameEngine engine)
    {
        SceneObject created = engine.CreateObject(ObjectName);
        created.MakePersistent();
        return created.AddComponent<InputChecker>();
    }

    protected override void Update()
    {
        if (Engine.Input.WasKeyPressed(Key.Escape) && !App.IsLoading && !TutorialLaunched())
        {
            BackButtonPressed?.Invoke();
        }
    }
}
