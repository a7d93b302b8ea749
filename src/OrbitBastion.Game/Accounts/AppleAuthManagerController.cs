namespace OrbitBastion.Game.Accounts;

/// <summary>Holds the Apple sign-in manager on the platforms that have one; the desktop has none.</summary>
public static class AppleAuthManagerController
{
    public const string UnsupportedPlatformMessage = "Apple sign-in is not supported on this platform";

    /// <summary>The Apple sign-in manager; fails with an invalid operation where the platform has no Apple sign-in.</summary>
    public static object Init() => throw new InvalidOperationException(UnsupportedPlatformMessage);
}
