/*
 * Works out the path of the server's data folder from an override or the conventions of the
 * operating system; it only computes the path and creates no directory.
 */
namespace OrbitBastion.Server.Hosting;

/// <summary>The server's own data folder: "--data-dir", else the per-user data folder of the OS.</summary>
public static class ServerDataFolder
{
    public const string FolderName = "OrbitBastion.Server";

    public static string Resolve(string? overrideDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            // Used as the folder itself, without FolderName added; a relative path is resolved
            // against the current directory.
            return Path.GetFullPath(overrideDirectory);
        }

        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        }
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A blank or relative XDG_DATA_HOME is ignored in favour of .local/share in the user's
            // home, so "data" has no effect but "/srv/data" gives "/srv/data/OrbitBastion.Server".
            root = string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
        }

        return Path.Combine(root, FolderName);
    }
}
