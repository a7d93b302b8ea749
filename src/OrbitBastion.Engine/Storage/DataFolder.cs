namespace OrbitBastion.Engine.Storage;

/// <summary>The user's data folder for the game, per operating system, unless a folder is given.</summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "OrbitBastion";

    /// <summary>
    /// <paramref name="overrideDirectory"/> when given; else the XDG data home on Linux,
    /// %LOCALAPPDATA% on Windows and Application Support on macOS, each with the game's folder.
    /// </summary>
    public static string Resolve(string? overrideDirectory = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        }

        return Path.Combine(root, ApplicationFolderName);
    }
}
