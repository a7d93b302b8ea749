/*
 * Creates the server's Prometheus counters once, in the constructor, and exposes them for other
 * services to increment. Registered as a singleton, it hands its Registry to the "/metrics"
 * endpoint, so only what is created through this factory appears there.
 */
using Prometheus;

namespace OrbitBastion.Server.Observability;

/// <summary>The server's counters, in a registry of this server instance (two servers in one process count apart).</summary>
public sealed class ServerMetrics
{
    public ServerMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        MetricFactory factory = Metrics.WithCustomRegistry(Registry);
        EventsStored = factory.CreateCounter("orbitbastion_events_stored_total", "Gameplay events stored (each once, replays not counted).");
        PacksStored = factory.CreateCounter("orbitbastion_packs_stored_total", "Event packs stored (each nonce once).");
        // Each distinct label value becomes its own time series, so callers should pass values
        // from a small fixed set.
        SignIns = factory.CreateCounter("orbitbastion_sign_ins_total", "Sign-ins, by kind.", new CounterConfiguration { LabelNames = ["provider"] });
        RewardClaims = factory.CreateCounter("orbitbastion_reward_claims_total", "Reward claims recorded, by answer.", new CounterConfiguration { LabelNames = ["status"] });
    }

    public CollectorRegistry Registry { get; }

    public Counter EventsStored { get; }

    public Counter PacksStored { get; }

    public Counter SignIns { get; }

    public Counter RewardClaims { get; }
}
