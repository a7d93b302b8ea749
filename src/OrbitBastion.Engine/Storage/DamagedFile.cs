namespace OrbitBastion.Engine.Storage;

/// <summary>
/// Keeps a copy of a file that could not be read whole, beside it, before anything writes over it. An
/// earlier copy is never replaced: each damage gets a name of its own.
/// </summary>
public static class DamagedFile
{
    public const string DefaultSuffix = ".corrupt";

    /// <summary>The first free name of the form "file.corrupt", "file.corrupt-1", ….</summary>
    public static string FreeAsidePath(string path, string suffix = DefaultSuffix)
    {
        string candidate = path + suffix;
        for (int i = 1; File.Exists(candidate); i++)
        {
            candidate = path + suffix + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    /// <summary>
    /// Copies <paramref name="path"/> to a free name beside it (through a temporary file, so a half copy
    /// never looks like a backup) and returns that name; null when the copy could not be made.
    /// </summary>
    public static string? CopyAside(string path, Logging.Log? log, string suffix = DefaultSuffix)
    {
        try
        {
            string aside = FreeAsidePath(path, suffix);
            string temporary = aside + ".tmp";
            File.Copy(path, temporary, overwrite: true);
            File.Move(temporary, aside, overwrite: false);
            return aside;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not copy the damaged file {path} aside: {exception.GetType().Name}: {exception.Message}");
            return null;
        }
    }
}
