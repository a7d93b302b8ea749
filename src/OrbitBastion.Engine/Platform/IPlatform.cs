using System.Numerics;

namespace OrbitBastion.Engine.Platform;

/// <summary>What the device offers the game: identity, language, network, clipboard, browser, quitting, the window's mode.</summary>
public interface IPlatform
{
    SystemLanguage SystemLanguage { get; }

    string DeviceUniqueIdentifier { get; }

    string ApplicationVersion { get; }

    NetworkReachability InternetReachability { get; }

    /// <summary>The screen (or window) size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The part of the screen free of notches and bars: x, y, width, height in pixels from the top left.</summary>
    Vector4 SafeArea { get; }

    string ClipboardText { get; set; }

    /// <summary>The device's clock, in its local time zone.</summary>
    DateTimeOffset Now => DateTimeOffset.Now;

    /// <summary>Opens an address in the system browser.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the application after this frame.</summary>
    void Quit();

    /// <summary>The window's display mode; null where the screen is not a window (a phone).</summary>
    IWindowDisplay? Display => null;
}
