using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Reflection;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.Storage;

namespace OrbitBastion.Desktop.Platform;

/// <summary>What this computer offers the game: language, a device id kept in the data folder, the network, the clipboard, the browser, the window's mode and quitting.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    public const string DeviceIdFileName = "device-id";

    private readonly Log _log;
    private readonly ReachabilityCheck _reachability;
    private string _clipboardFallback = string.Empty;

    public DesktopPlatform(string dataFolder, string? languageCode, Log log)
    {
        _log = log;
        _reachability = new ReachabilityCheck(log);
        SystemLanguage = languageCode is not null ? LanguageCodes.FromCode(languageCode) : LanguageCodes.FromCulture(CultureInfo.CurrentUICulture);
        DeviceUniqueIdentifier = LoadOrCreateDeviceId(dataFolder);
        ApplicationVersion = typeof(DesktopPlatform).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";
    }

    public SystemLanguage SystemLanguage { get; }

    public string DeviceUniqueIdentifier { get; }

    public string ApplicationVersion { get; }

    public NetworkReachability InternetReachability => _reachability.Current;

    /// <summary>The play area's size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public Vector4 SafeArea => new(0f, 0f, ScreenSize.X, ScreenSize.Y);

    public string ClipboardText
    {
        get => Sdl.GetClipboardText() ?? _clipboardFallback;
        set
        {
            _clipboardFallback = value ?? string.Empty;
            Sdl.SetClipboardText(_clipboardFallback);
        }
    }

    /// <summary>The window's mode; the host sets it once the window exists.</summary>
    public IWindowDisplay? Display { get; set; }

    /// <summary>True once the game asked to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Opens web addresses only: anything else from game data could start a program.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Not opening '{url}': only http and https addresses open in the browser.");
            return;
        }

        try
        {
            ProcessStartInfo start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false }
                : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            using Process? process = Process.Start(start);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open '{uri.AbsoluteUri}': {exception.Message}", exception);
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The id kept in the data folder; one that cannot be read or is no id is replaced by a new one, written
    /// through a temporary file and a rename so a crash never leaves half an id.
    /// </summary>
    private string LoadOrCreateDeviceId(string dataFolder)
    {
        string path = Path.Combine(dataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (IsDeviceId(stored))
                {
                    return stored;
                }

                _log.Warning($"The device id in {path} is no id ({stored.Length} characters); a new one is made");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The device id in {path} cannot be read: {exception.Message}; a new one is made");
        }

        string created = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteText(path, created);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The device id cannot be written to {path}: {exception.Message}; it lasts this run only");
        }

        return created;
    }

    private static bool IsDeviceId(string text) =>
        text.Length is >= 8 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
