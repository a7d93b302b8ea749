using System.Globalization;
using OrbitBastion.Game.Economy.RemoteConfiguration;

namespace OrbitBastion.Game.Core;

/// <summary>What the command line asks of this run (automation and screenshots).</summary>
public sealed record LaunchOptions
{
    /// <summary>Start the battle scene directly.</summary>
    public bool Battle { get; init; }

    /// <summary>With <see cref="Battle"/>: the level to play.</summary>
    public int? Level { get; init; }

    /// <summary>With <see cref="Battle"/>: play the endless mode.</summary>
    public bool Unlimited { get; init; }

    /// <summary>Open the UI gallery instead of the game.</summary>
    public bool UiGallery { get; init; }

    /// <summary>Show the backdrop in this built-in colour scheme (0 to 6).</summary>
    public int? ColorScheme { get; init; }

    /// <summary>Seed of the game's random generator.</summary>
    public int? Seed { get; init; }

    /// <summary>Locale code asked for on the command line ("de", "ko", …).</summary>
    public string? Language { get; init; }

    /// <summary>Buttons to press by name, in order, once each is on screen (to show a given screen).</summary>
    public IReadOnlyList<string> Taps { get; init; } = [];

    /// <summary>
    /// The screen to bring up by itself for a picture: in a battle "battle", "result-win", "result-lose",
    /// "card-shop", "settings" (without one the ability choice waits); over the menu the names of
    /// <see cref="LaunchScreenNames.MenuScreens"/>.
    /// </summary>
    public string? Screen { get; init; }

    /// <summary>
    /// Where the remote configuration is fetched from; none keeps the built-in defaults. Tools that play
    /// the game with another balance document hand theirs in here.
    /// </summary>
    public IRemoteConfigSource? RemoteConfigSource { get; init; }
    /// <summary>The game server every hosted service talks to in this run, in place of the deployment's hosts.</summary>
    public string? Server { get; init; }

    public static LaunchOptions Default { get; } = new();

    /// <summary>The game's flags as a refusal lists them, with what each takes.</summary>
    public static IReadOnlyList<string> FlagNames { get; } =
        ["--battle", "--level N", "--unlimited", "--ui-gallery", "--color-scheme N", "--seed N", "--tap NAME", "--screen NAME", "--server URL", "--lang CODE"];

    /// <summary>Reads the game's flags; flags of the host (frames, screenshots, folders) are skipped.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args) => Parse(args, null);

    /// <summary>As <see cref="Parse(IReadOnlyList{string})"/>, marking in <paramref name="consumed"/> every argument read.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, bool[]? consumed)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            int flag = i;
            bool known = true;
            switch (args[i])
            {
                case "--battle":
                    options = options with { Battle = true };
                    break;
                case "--unlimited":
                    options = options with { Battle = true, Unlimited = true };
                    break;
                case "--level":
                    options = options with { Battle = true, Level = ReadInt(args, ref i) };
                    break;
                case "--ui-gallery":
                    options = options with { UiGallery = true };
                    break;
                case "--color-scheme":
                    options = options with { ColorScheme = ReadInt(args, ref i) };
                    break;
                case "--seed":
                    options = options with { Seed = ReadInt(args, ref i) };
                    break;
                case "--tap":
                    options = options with { Taps = [.. options.Taps, ReadValue(args, ref i)] };
                    break;
                case "--screen":
                    string screen = ReadValue(args, ref i);
                    if (!LaunchScreenNames.All.Contains(screen))
                    {
                        throw new ArgumentException($"--screen needs one of {string.Join(", ", LaunchScreenNames.All)}, not '{screen}'.");
                    }

                    options = options with { Battle = true, Screen = screen };
                    break;
                case "--server":
                    options = options with { Server = ReadValue(args, ref i) };
                    break;
                case "--lang":
                    options = options with { Language = ReadValue(args, ref i) };
                    break;
                default:
                    known = false;
                    break;
            }

            if (known && consumed is not null)
            {
                Array.Fill(consumed, true, flag, i - flag + 1);
            }
        }

        // A menu screen opens over the menu; "--unlimited" then only picks the mode it shows.
        if (options.Screen is { } asked && LaunchScreenNames.MenuScreens.Contains(asked))
        {
            options = options with { Battle = false };
        }

        return options;
    }

    private static string ReadValue(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{args[i]} needs a value.");
        }

        return args[++i];
    }

    private static int ReadInt(IReadOnlyList<string> args, ref int i)
    {
        string flag = args[i];
        string value = ReadValue(args, ref i);
        return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
            ? number
            : throw new ArgumentException($"{flag} needs a whole number, not '{value}'.");
    }
}
