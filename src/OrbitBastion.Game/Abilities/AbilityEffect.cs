using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Abilities;

/// <summary>
/// The visual of an ability, one instance per ability object. The ability places, scales, turns, plays and
/// stops it; a one-shot effect stops by itself after its duration.
/// </summary>
public sealed class AbilityEffect : Component
{
    /// <summary>Game seconds a one-shot play lasts; 0 plays until stopped.</summary>
    public float OneShotSeconds { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Game seconds since the last play began.</summary>
    public float Age { get; private set; }

    /// <summary>How many times the effect was played.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Age = 0f;
        PlayCount++;
        SceneObject.SetActive(true);
    }

    public void Stop()
    {
        IsPlaying = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        Age += Engine.Time.Game.DeltaTime;
        if (OneShotSeconds > 0f && Age >= OneShotSeconds)
        {
            Stop();
        }
    }
}
