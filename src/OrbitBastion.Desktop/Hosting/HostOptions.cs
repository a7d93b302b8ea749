using System.Globalization;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>The flags the window itself reads; every argument also goes on to the game's launcher.</summary>
internal sealed record HostOptions
{
    /// <summary>Ends the run after this many drawn frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Writes the last drawn frame here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Locale code to use instead of the system's.</summary>
    public string? Language { get; init; }

    /// <summary>The data folder to use instead of the user's.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Draws the play plane without the screens over it (screenshots of the backdrop).</summary>
    public bool WorldOnly { get; init; }

    /// <summary>Draws nothing but a cleared window: what presenting a frame costs, apart from what is drawn in it.</summary>
    public bool BareFrame { get; init; }

    /// <summary>Draws each sky layer in one piece, its empty parts too (to compare pictures and costs with the usual drawing).</summary>
    public bool SkyWhole { get; init; }

    /// <summary>Draws as fast as the machine can, without waiting for the display or pacing frames (to measure a frame).</summary>
    public bool Uncapped { get; init; }

    /// <summary>A file whose one line stands for the game pad (automation without a device).</summary>
    public string? PadFile { get; init; }

    /// <summary>The whole command line, for the launcher.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>The game's own flags, read from the same command line.</summary>
    public LaunchOptions Launch { get; init; } = LaunchOptions.Default;

    /// <summary>The window's own flags as a refusal lists them, with what each takes.</summary>
    public static IReadOnlyList<string> FlagNames { get; } = ["--frames N", "--screenshot PATH", "--lang CODE", "--data-dir DIR", "--world-only", "--bare-frame", "--sky-whole", "--uncapped", "--pad-file PATH"];

    /// <summary>Reads the command line; an argument that neither the window nor the game knows is refused.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        // The game's flags are read here too, so that a bad one is refused before a window opens.
        bool[] consumed = new bool[args.Count];
        var options = new HostOptions { Arguments = args, Launch = LaunchOptions.Parse(args, consumed) };
        for (int i = 0; i < args.Count; i++)
        {
            int flag = i;
            bool known = true;
            switch (args[i])
            {
                case "--frames":
                    string value = ReadValue(args, ref i);
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        throw new ArgumentException($"--frames needs a whole number above zero, not '{value}'.");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = ReadValue(args, ref i) };
                    break;
                case "--lang":
                    options = options with { Language = ReadValue(args, ref i) };
                    break;
                case "--data-dir":
                    options = options with { DataDirectory = ReadValue(args, ref i) };
                    break;
                case "--world-only":
                    options = options with { WorldOnly = true };
                    break;
                case "--bare-frame":
                    options = options with { BareFrame = true };
                    break;
                case "--sky-whole":
                    options = options with { SkyWhole = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--pad-file":
                    options = options with { PadFile = ReadValue(args, ref i) };
                    break;
                default:
                    known = false;
                    break;
            }

            if (known)
            {
                Array.Fill(consumed, true, flag, i - flag + 1);
            }
        }

        int unknown = Array.IndexOf(consumed, false);
        if (unknown >= 0)
        {
            // One line: what was wrong and every flag there is.
            throw new ArgumentException($"Unknown argument '{args[unknown]}'; the flags are {string.Join(", ", FlagNames.Concat(LaunchOptions.FlagNames).Distinct())}.");
        }

        return options;
    }

    private static string ReadValue(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{args[i]} needs a value.");
        }

        return args[++i];
    }
}
