namespace OrbitBastion.Game.Abilities;

/// <summary>The unit of an ability parameter.</summary>
public enum AbilitySuffixType
{
    None = 0,
    Percent = 1,
    Seconds = 2,
}
