using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;

namespace OrbitBastion.TestKit;

/// <summary>
/// A game state with a player profile over a <see cref="MemorySaver"/>, without scenes: for the economy
/// rules that need the profile, the bank and the engine's random generator.
/// </summary>
public sealed class ProfileHost : IDisposable
{
    public ProfileHost(MemorySaver? saver = null, int seed = 12345)
    {
        Host = new HeadlessHost(seed);
        GameStatics.Reset(Host.Engine);
        State = App.Reset(Host.Engine, LaunchOptions.Default);
        State.LoadAbilityConfigs = () => TestAbilityConfigs.All;
        Saver = saver ?? new MemorySaver();
        Player = new Player(Saver);
        State.Player = Player;
        State.AbilityController = new AbilityController();
    }

    public HeadlessHost Host { get; }

    public AppState State { get; }

    public MemorySaver Saver { get; }

    public Player Player { get; }

    /// <summary>Builds the application's shop over the profile, as start-up does once progress is loaded.</summary>
    public ShopStorage BuildShop()
    {
        State.ShopStorage = new ShopStorage();
        return State.ShopStorage;
    }

    /// <summary>Loads the saved progress again into a new profile, as a restart would.</summary>
    public Player Reload()
    {
        var player = new Player(Saver);
        State.Player = player;
        return player;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
