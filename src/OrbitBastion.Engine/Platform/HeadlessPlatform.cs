using System.Numerics;

namespace OrbitBastion.Engine.Platform;

/// <summary>A platform without a device: every value is settable, every request is recorded.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public string DeviceUniqueIdentifier { get; set; } = "headless-device";

    public string ApplicationVersion { get; set; } = "1.0.0";

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.NotReachable;

    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public Vector4 SafeArea { get; set; } = new(0, 0, 1080, 1920);

    public string ClipboardText { get; set; } = string.Empty;

    /// <summary>How far the device's clock is set ahead of the wall clock.</summary>
    public TimeSpan ClockOffset { get; set; }

    public DateTimeOffset Now => DateTimeOffset.Now + ClockOffset;

    public List<string> OpenedUrls { get; } = [];

    /// <summary>A window whose mode changes at once; null plays a device without one.</summary>
    public IWindowDisplay? Display { get; set; } = new HeadlessWindowDisplay();

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Quit() => QuitRequested = true;
}
