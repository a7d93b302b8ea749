using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.RemoteConfiguration;

namespace OrbitBastion.Game.Ads;

/// <summary>Holds the reward placements for the whole run: the holder object and the handler on it.</summary>
public sealed class AdManager : Component
{
    public const string ComponentName = "Ad Holder";

    /// <summary>The application key the server knows this game's placements by, from the deployment settings.</summary>
    public static string AppKey =>
        (App.State.Services?.Settings ?? DeploymentSettings.Load(App.Engine.Resources, App.Engine.Log)).AdAppKey;

    private static SceneObject? _holder;

    /// <summary>The handler the screens use, or null before start-up made it.</summary>
    public static RewardedAdHandler? Handler =>
        _holder is { IsDestroyed: false } holder ? holder.GetComponent<RewardedAdHandler>() : null;

    public static void Init()
    {
        if (_holder is { IsDestroyed: false })
        {
            return;
        }

        SceneObject holder = App.Engine.CreateObject(ComponentName);
        holder.MakePersistent();
        holder.AddComponent<AdManager>();
        holder.AddComponent<RewardedAdHandler>();
        _holder = holder;
    }

    /// <summary>Builds the handler anew; the game calls it once the player's profile exists.</summary>
    public static void RewardedAdHandlerRefresh() => Handler?.Refresh();

    /// <summary>Forgets the holder of an earlier run.</summary>
    internal static void Reset() => _holder = null;
}
