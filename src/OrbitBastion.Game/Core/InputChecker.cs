using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Controls;

namespace OrbitBastion.Game.Core;

/// <summary>
/// Watches the system back key on a persistent object named "InputChecker": the key bound to back
/// (Escape unless the player chose another) or the pad's B.
/// </summary>
public sealed class InputChecker : Component
{
    public const string ObjectName = "InputChecker";

    /// <summary>Raised when the back key goes down, unless loading or the tutorial is under way.</summary>
    public static event Action? BackButtonPressed;

    /// <summary>Whether the tutorial is running; the back key is ignored then.</summary>
    public static Func<bool> TutorialLaunched { get; set; } = static () => false;

    /// <summary>Whether the pad's back button is taken by the battle now (an aimed ability's sight).</summary>
    public static Func<bool> PadBackTaken { get; set; } = static () => false;

    internal static void ClearSubscribers()
    {
        BackButtonPressed = null;
        PadBackTaken = static () => false;
    }

    public static InputChecker Create(GameEngine engine)
    {
        SceneObject created = engine.CreateObject(ObjectName);
        created.MakePersistent();
        // With a shoulder button held, the pad's A is part of an ability chord, not a press.
        engine.UI.Navigator.ChordModifiers = PadMapping.ChordModifiers;
        return created.AddComponent<InputChecker>();
    }

    protected override void Update()
    {
        // A key being bound in the settings is that key, not back.
        if (Engine.UI.IsCapturingKey)
        {
            return;
        }

        InputState input = Engine.Input;
        Key back = App.State.KeyBindings.KeyOf(BattleAction.Back);
        if ((input.WasKeyPressed(back) || (PadMapping.BackPressed(input) && !PadBackTaken())) && !App.IsLoading && !TutorialLaunched())
        {
            BackButtonPressed?.Invoke();
        }
    }
}
