using System.Numerics;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Core;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests.Layout;

/// <summary>
/// The headless game in one window size, interface size and language, measuring text with the fonts the
/// window draws with. <see cref="AssertFits"/> goes through the smallest and the largest window the game is
/// made for, both ends of the interface size and every language.
/// </summary>
internal sealed class FitHost : IDisposable
{
    public static readonly (int Width, int Height)[] Windows = [(540, 960), (1920, 1080)];
    public static readonly int[] Scales = [AccessibilitySettings.MinUiScalePercent, AccessibilitySettings.MaxUiScalePercent];
    public static readonly string[] Languages = ["en-US", "de", "ru-RU", "ko", "zh_Hans"];

    private readonly FontLibrary _fonts;
    private readonly string? _copiedFolder;

    /// <param name="copyOf">A data folder whose copy this game plays on (the folder itself stays as it is).</param>
    /// <param name="online">Whether the device has a network, as a sign-in from the settings asks.</param>
    public FitHost(int width, int height, int scale, string? copyOf = null, bool online = false)
    {
        PlayArea area = PlayArea.Fit(width, height);
        var platform = new HeadlessPlatform
        {
            ScreenSize = new Vector2(area.Width, area.Height),
            SafeArea = new Vector4(0f, 0f, area.Width, area.Height),
        };
        if (online)
        {
            platform.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }

        if (copyOf is not null)
        {
            _copiedFolder = Directory.CreateTempSubdirectory("orbit-fit-").FullName;
            foreach (string file in Directory.EnumerateFiles(copyOf, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(_copiedFolder, Path.GetRelativePath(copyOf, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        GameStatics.Reset();
        Host = new HeadlessHost(dataFolder: _copiedFolder, platform: platform) { Step = 1f / 30f };
        _fonts = new FontLibrary(Host.Engine.Resources, Host.Engine.Log);
        Host.Engine.UI.TextMeasurer = new FontTextMeasurer(_fonts, () => Host.Engine.UI.PanelScale);
        Host.Engine.Preferences.SetInt(AccessibilitySettings.UiScalePercentKey, scale);
    }

    public HeadlessHost Host { get; }

    /// <summary>The launched game, whose services end with this host.</summary>
    public AppState? State { get; private set; }

    public AppState Launch(LaunchOptions options, bool returningInstallation = true) =>
        State = Host.LaunchGame(options, returningInstallation);

    /// <summary>The faults on screen now, each led by <paramref name="where"/>.</summary>
    public IEnumerable<string> Faults(string where) => LayoutCheck.Faults(Host.Engine.UI).Select(fault => $"{where}: {fault}");

    /// <summary>Fails with every fault <paramref name="faultsOf"/> finds in any window, interface size and language.</summary>
    public static void AssertFits(string shown, Func<int, int, int, string, IEnumerable<string>> faultsOf)
    {
        var faults = new List<string>();
        foreach ((int width, int height) in Windows)
        {
            foreach (int scale in Scales)
            {
                foreach (string language in Languages)
                {
                    foreach (string fault in faultsOf(width, height, scale, language))
                    {
                        faults.Add($"{width}×{height} {scale} % {language}: {fault}");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} faults on {shown}:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }

    public void Dispose()
    {
        try
        {
            State?.Services?.Dispose();
            _fonts.Dispose();
            Host.Dispose();
        }
        finally
        {
            GameStatics.Reset();
            if (_copiedFolder is not null)
            {
                DeleteCopy(_copiedFolder);
            }
        }
    }

    private static void DeleteCopy(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A database still held by a finaliser: the temp folder is swept later, the test is not at fault.
        }
    }
}
