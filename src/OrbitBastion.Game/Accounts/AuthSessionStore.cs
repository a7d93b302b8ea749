using System.Text.Json;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Accounts;

/// <summary>
/// The kept session in one file of the data folder, readable by the owner only: it holds the refresh
/// token, which is as good as the account. Written whole to a temporary file and moved in place.
/// </summary>
public sealed class AuthSessionStore(string path, Log log)
{
    public const string FileName = "auth-session.json";

    public string Path { get; } = path;

    public static AuthSessionStore InFolder(string dataFolder, Log log) => new(System.IO.Path.Combine(dataFolder, FileName), log);

    /// <summary>The kept session, or null when there is none or it cannot be read (it is then set aside).</summary>
    public AuthSession? Load()
    {
        if (!File.Exists(Path))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<AuthSession>(File.ReadAllText(Path));
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Kept sign-in unreadable, signing in afresh: {exception.GetType().Name}: {exception.Message}");
            Clear();
            return null;
        }
    }

    public void Save(AuthSession session)
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        string temporary = Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        {
            JsonSerializer.Serialize(stream, session);
        }

        if (!OperatingSystem.IsWindows())
        {
            // A file left by an older run may carry wider rights; the new one never does.
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temporary, Path, overwrite: true);
    }

    public void Clear()
    {
        try
        {
            File.Delete(Path);
        }
        catch (IOException exception)
        {
            log.Warning($"Kept sign-in not deleted: {exception.Message}");
        }
    }
}
