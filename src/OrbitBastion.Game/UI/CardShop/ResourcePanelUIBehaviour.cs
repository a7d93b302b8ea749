/*
 * Shows three currency balances and keeps them current. OnEnable finds the labels, passes each
 * present balance through the event handler, then subscribes to the static bank event; OnDisable
 * must detach, or the bank would keep calling a disabled panel.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.UI.CardShop;

/// <summary>The strip of palladium, star ore and AI memory block balances; credits are the battle screen's.</summary>
public sealed class ResourcePanelUIBehaviour : UIBehaviour
{
    public const string PalladiumValueName = "palladium-value";

    private Label? _palladium;
    private Label? _starOre;
    private Label? _aiMemoryBlock;

    protected override void OnEnable()
    {
        // TryQ allows a layout without some of these labels: a missing one stays null and its
        // balance is skipped.
        _palladium = Root.TryQ<Label>(PalladiumValueName);
        _starOre = Root.TryQ<Label>("star-ore-value");
        _aiMemoryBlock = Root.TryQ<Label>("ai-memory-block-value");
        foreach (Currency currency in (ReadOnlySpan<Currency>)[Currency.Palladium, Currency.StarOre, Currency.AIMemoryBlock])
        {
            OnAccountChanged(currency, App.Player.GetCurrencyCount(currency));
        }

        Bank.AccountChanged += OnAccountChanged;
    }

    protected override void OnDisable() => Bank.AccountChanged -= OnAccountChanged;

    private void OnAccountChanged(Currency currency, long balance)
    {
        // Currencies not shown here give null and are ignored, so the handler can receive every
        // account change.
        Label? label = currency switch
        {
            Currency.Palladium => _palladium,
            Currency.StarOre => _starOre,
            Currency.AIMemoryBlock => _aiMemoryBlock,
            _ => null,
        };
        if (label is not null)
        {
            label.Text = Utilities.ToDynamicNumberString(balance);
        }
    }
}
