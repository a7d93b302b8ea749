using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Accessibility;

/// <summary>
/// The colours that tell the battle's sides and states apart: the enemies, the shots of each side, the
/// damage numbers, the Defender's health bar and the wave bar in each of its three states.
/// </summary>
public sealed record BattlePalette
{
    /// <summary>The folder of the enemy sprites (each type by its class name).</summary>
    public required string EnemyArtFolder { get; init; }

    /// <summary>Multiplied onto every enemy sprite.</summary>
    public required Color EnemyTint { get; init; }

    public required Color EnemyShot { get; init; }

    public required Color DefenderShot { get; init; }

    public required Color DamageNumber { get; init; }

    public required Color CriticalDamageNumber { get; init; }

    public required Color HealthBar { get; init; }

    public required Color HealthBarTrack { get; init; }

    /// <summary>The wave bar while a wave arrives.</summary>
    public required Color WaveProgress { get; init; }

    /// <summary>The wave bar in the pause between waves.</summary>
    public required Color WaveWaiting { get; init; }

    /// <summary>The wave bar while it shows a boss's health.</summary>
    public required Color BossHealth { get; init; }

    public required Color WaveTrack { get; init; }

    /// <summary>The palette the player chose; the default one before the game is launched.</summary>
    public static BattlePalette Current => App.HasState ? App.State.Accessibility.Palette : Default;

    /// <summary>The battle as it was made: the ships in their own colours, red against blue.</summary>
    public static BattlePalette Default { get; } = new()
    {
        EnemyArtFolder = EnemySprite.ImagesPath,
        EnemyTint = Color.White,
        EnemyShot = Bullet.RedColor,
        DefenderShot = Bullet.BlueColor,
        DamageNumber = DamageGraphicElement.DefaultColor,
        CriticalDamageNumber = DamageGraphicElement.CriticalColor,
        HealthBar = Rgb(0xD9, 0x3A, 0x4E),
        HealthBarTrack = Rgb(0x2A, 0x14, 0x20),
        WaveProgress = Rgb(0x3D, 0x8C, 0xFF),
        WaveWaiting = Rgb(0x4F, 0xD1, 0x7A),
        BossHealth = Rgb(0xE0, 0x44, 0x3A),
        WaveTrack = Rgb(0x15, 0x20, 0x3C),
    };

    /// <summary>
    /// Safe for the three common kinds of colour blindness: every enemy in one warm colour against the
    /// Defender's sky blue, critical hits in white, and bar states apart in lightness as well as hue
    /// (colours after Okabe and Ito's palette for colour-blind readers).
    /// </summary>
    public static BattlePalette ColorBlindSafe { get; } = new()
    {
        EnemyArtFolder = EnemySprite.ImagesPath + "Mono/",
        EnemyTint = Rgb(0xE6, 0x9F, 0x00),
        EnemyShot = Rgb(0xFF, 0xB0, 0x00),
        DefenderShot = Rgb(0x56, 0xB4, 0xE9),
        DamageNumber = Rgb(0x56, 0xB4, 0xE9),
        CriticalDamageNumber = Color.White,
        HealthBar = Rgb(0x00, 0x9E, 0x73),
        HealthBarTrack = Default.HealthBarTrack,
        WaveProgress = Rgb(0x56, 0xB4, 0xE9),
        WaveWaiting = Rgb(0xF0, 0xE4, 0x42),
        BossHealth = Rgb(0xD5, 0x5E, 0x00),
        WaveTrack = Default.WaveTrack,
    };

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
