namespace OrbitBastion.Game.Battle;

/// <summary>A level's final enemy; remembers on the device whether the player has met and beaten it.</summary>
public abstract class Boss : Enemy
{
    public const int NotDefeatedValue = 0;
    public const int DefeatedValue = 1;
    public const string BossDefeatedPrefsKeyPrefix = "Defeated";

    /// <summary>The preference key of this boss type ("Defeated" + its type name).</summary>
    public string BossDefeatedPrefsKey => BossDefeatedPrefsKeyPrefix + GetType().Name;

    /// <summary>Starts the boss's own behaviour; called once right after it is registered.</summary>
    public abstract void StartBossLogic(int waveNumber, EnemySpawner enemySpawner, EnemyController enemyController);

    /// <summary>True the first time this boss type shows up; marks it as met.</summary>
    public bool IsFirstMeeting()
    {
        if (Engine.Preferences.HasKey(BossDefeatedPrefsKey))
        {
            return false;
        }

        Engine.Preferences.SetInt(BossDefeatedPrefsKey, NotDefeatedValue);
        Engine.Preferences.Save();
        return true;
    }

    public bool WasDefeatedEarly() => Engine.Preferences.GetInt(BossDefeatedPrefsKey, NotDefeatedValue) == DefeatedValue;

    protected override void AdditionalDieLogic()
    {
        Engine.Preferences.SetInt(BossDefeatedPrefsKey, DefeatedValue);
        Engine.Preferences.Save();
    }
}
