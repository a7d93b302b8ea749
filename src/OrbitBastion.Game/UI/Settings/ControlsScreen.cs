/*
 * Shows the battle actions with their keys and lets the player rebind them. A press on a row goes
 * through StartWaiting to the engine's key capture, which answers in OnKey; that asks KeyBindings
 * for the change, reports the outcome through Say and redraws through ShowKeys. The field
 * _waitingFor ties these steps together: it is set only while a key is awaited. Reset, close and
 * detaching from the panel all end the wait through StopWaiting first.
 */
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Controls;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>
/// The controls of the settings: one row per battle action with its key. Pressing a row waits for a
/// key; the key is taken unless another action has it or it has a job of its own, and either way a
/// line says what happened. Escape gives up the wait (on the back row it is the key itself), as does
/// a click elsewhere. The pad's buttons are listed below; they are not rebound.
/// </summary>
public sealed class ControlsScreen
{
    public const string LayoutPath = "UIToolkit/ControlsScreen";
    public const string ScreenName = "controls-screen";
    public const string RootClass = "controls-root";
    public const string BindingsListName = "controls-bindings";
    public const string MessageName = "controls-message";
    public const string ResetButtonName = "controls-reset-button";
    public const string CloseButtonName = "controls-close-button";
    public const string RowNamePrefix = "controls-binding-";
    public const string RowClass = "controls-row";
    public const string RowActionClass = "controls-row__action";
    public const string RowKeyClass = "controls-row__key";
    public const string WaitingClass = "controls-row--waiting";
    public const string RefusedClass = "controls__message--refused";
    public const string ActionKeyPrefix = "controls_action_";
    public const string AbilityActionKey = "controls_action_ability";
    public const string PressKeyKey = "controls_press_key";
    public const string KeyTakenKey = "controls_key_taken";
    public const string KeyReservedKey = "controls_key_reserved";
    public const string KeyBoundKey = "controls_key_bound";
    public const string ResetDoneKey = "controls_reset_done";
    public const string CancelledKey = "controls_cancelled";

    private readonly KeyBindings _bindings;
    private readonly BlankModal _modal;
    private readonly VisualElement _screen;
    private readonly Label _message;
    /// <summary>
    /// Filled by Row while the list is built; StartWaiting looks an action up here and ShowKeys
    /// walks all entries.
    /// </summary>
    private readonly Dictionary<BattleAction, (Button Row, Label Key)> _rows = [];
    private BattleAction? _waitingFor;

    private ControlsScreen(KeyBindings bindings)
    {
        _bindings = bindings;
        _screen = App.Engine.UI.Assets.LoadLayout(LayoutPath).Instantiate();
        _screen.AddToClassList(RootClass);
        _modal = BlankModal.Make(null, fullscreenBody: true);
        _modal.AddContent(_screen);
        _message = _screen.Q<Label>(MessageName);
        ScrollView list = _screen.Q<ScrollView>(BindingsListName);
        foreach (BattleAction action in KeyBindings.All)
        {
            list.Add(Row(action));
        }

        _screen.Q<Button>(ResetButtonName).Clicked += Reset;
        _screen.Q<Button>(CloseButtonName).Clicked += Close;
        // Leaving half-way (the back key, a click beside the screen) leaves no key wait behind.
        _screen.RegisterCallback<DetachFromPanelEvent>(_ => StopWaiting());
        // Row creates the key labels empty, so this must follow the loop that fills _rows.
        ShowKeys();
    }

    /// <summary>The action whose key is awaited, or null.</summary>
    public BattleAction? WaitingFor => _waitingFor;

    /// <summary>Opens the controls over whatever is shown.</summary>
    public static ControlsScreen Open() => new(App.State.KeyBindings);

    /// <summary>The name of an action's row.</summary>
    public static string RowName(BattleAction action) => RowNamePrefix + Core.Utilities.ToSnakeCase(action.ToString()).Replace('_', '-');

    /// <summary>The action's name in the player's language.</summary>
    public static string ActionName(BattleAction action) => action is >= BattleAction.Ability1 and <= BattleAction.Ability7
        ? Locale.__(AbilityActionKey, (int)action - (int)BattleAction.Ability1 + 1)
        : Locale.__(ActionKeyPrefix + Core.Utilities.ToSnakeCase(action.ToString()));

    public void Close()
    {
        // Ends the wait before the modal closes; if the detach callback then calls StopWaiting
        // again, it finds null and returns.
        StopWaiting();
        _modal.CloseModal();
    }

    private Button Row(BattleAction action)
    {
        var row = new Button(() => StartWaiting(action)) { Name = RowName(action) };
        row.AddToClassList(RowClass);
        var name = new Label { Text = ActionName(action), PickingMode = PickingMode.Ignore };
        name.AddToClassList(RowActionClass);
        var key = new Label { PickingMode = PickingMode.Ignore };
        key.AddToClassList(RowKeyClass);
        row.Add(name);
        row.Add(key);
        _rows[action] = (row, key);
        return row;
    }

    private void StartWaiting(BattleAction action)
    {
        // Ends an earlier wait first, so only one row waits. With Ability1 waiting, a press on
        // Ability2 cancels the first capture and gives Ability1 its key text back before Ability2
        // shows the prompt.
        StopWaiting();
        _waitingFor = action;
        (Button row, Label key) = _rows[action];
        row.AddToClassList(WaitingClass);
        key.Text = Locale.__(PressKeyKey);
        App.Engine.UI.CaptureNextKey(OnKey);
    }

    private void StopWaiting()
    {
        // Callers need not know whether a key is awaited; with none, neither the capture nor the
        // rows are touched.
        if (_waitingFor is null)
        {
            return;
        }

        // Cleared before the cancel, so an OnKey call arriving during it would find nothing
        // waiting and bind nothing.
        _waitingFor = null;
        App.Engine.UI.CancelKeyCapture();
        ShowKeys();
    }

    private void OnKey(Key key)
    {
        // A key that arrives after the wait has ended is dropped.
        if (_waitingFor is not { } action)
        {
            return;
        }

        _waitingFor = null;
        // Key.None counts as giving up. Escape on Ability1 only shows the cancelled message, while
        // Escape on Back goes on to Rebind like any other key.
        if (key == Key.None || (key == Key.Escape && action != BattleAction.Back))
        {
            Say(Locale.__(CancelledKey), refused: false);
        }
        else
        {
            RebindResult result = _bindings.Rebind(action, key);
            switch (result.Outcome)
            {
                // This outcome must come with HeldBy set, since reading Value from null throws.
                case RebindOutcome.AlreadyBound:
                    Say(Locale.__(KeyTakenKey, KeyNames.Of(key), ActionName(result.HeldBy!.Value)), refused: true);
                    break;
                case RebindOutcome.Reserved:
                    Say(Locale.__(KeyReservedKey, KeyNames.Of(key)), refused: true);
                    break;
                // Takes every outcome not listed above, so a new kind of refusal needs its own
                // case or it is announced as bound.
                default:
                    Say(Locale.__(KeyBoundKey, ActionName(action), KeyNames.Of(key)), refused: false);
                    break;
            }
        }

        // Runs after a cancel, a refusal and a success alike, because the row still shows the
        // prompt and its waiting class.
        ShowKeys();
    }

    private void Reset()
    {
        // Ended first, so a key pressed later cannot be bound on top of the restored defaults.
        StopWaiting();
        _bindings.ResetToDefaults();
        Say(Locale.__(ResetDoneKey), refused: false);
        ShowKeys();
    }

    private void Say(string text, bool refused)
    {
        _message.Text = text;
        // Set on every message, so the look of an earlier refusal does not stay on a later
        // success.
        _message.EnableInClassList(RefusedClass, refused);
    }

    private void ShowKeys()
    {
        foreach ((BattleAction action, (Button row, Label key)) in _rows)
        {
            row.RemoveFromClassList(WaitingClass);
            key.Text = KeyNames.Of(_bindings.KeyOf(action));
        }
    }
}
