/*
 * Settles on one RSA key at construction and offers it as SecurityKey for checking tokens and as
 * Credentials for signing them. Key text in the settings wins over a configured file, and the data
 * folder is used when neither is set. A configured key that cannot be read or parsed throws out of
 * the constructor; it does not fall through to the next source.
 */
using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Options;

namespace OrbitBastion.Server.Auth;

/// <summary>
/// The server's token signing key: from settings, from a configured file, or made on the first run and kept
/// in the data folder. Its text is never logged.
/// </summary>
public sealed class SigningKeys
{
    public const string MadeKeyFileName = "keys/signing-key.pem";

    public SigningKeys(AuthOptions options, StorageOptions storage, ILogger<SigningKeys> logger)
    {
        RSA rsa = RSA.Create();
        if (!string.IsNullOrWhiteSpace(options.SigningKeyPem))
        {
            rsa.ImportFromPem(options.SigningKeyPem);
            Log.SigningKey(logger, "taken from the settings");
        }
        else if (!string.IsNullOrWhiteSpace(options.SigningKeyFile))
        {
            rsa.ImportFromPem(File.ReadAllText(options.SigningKeyFile));
            Log.SigningKey(logger, "read from " + options.SigningKeyFile);
        }
        else
        {
            string path = Path.Combine(storage.DataDirectory, MadeKeyFileName);
            if (File.Exists(path))
            {
                rsa.ImportFromPem(File.ReadAllText(path));
                Log.SigningKey(logger, "read from the data folder");
            }
            else
            {
                // The size must be set before the export, which writes out the very pair this
                // instance goes on to sign with. Later runs read it back, so tokens stay valid
                // across a restart.
                rsa.KeySize = 2048;
                WritePrivate(path, rsa.ExportPkcs8PrivateKeyPem());
                Log.SigningKey(logger, "none was configured; made one in the data folder");
            }
        }

        var key = new RsaSecurityKey(rsa);
        // The id is derived from the public key, so the same key has the same id after every
        // restart and a replaced key gets a new one.
        key.KeyId = Base64UrlEncoder.Encode(key.ComputeJwkThumbprint());
        SecurityKey = key;
        Credentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256);
    }

    public RsaSecurityKey SecurityKey { get; }

    public SigningCredentials Credentials { get; }

    private static void WritePrivate(string path, string pem)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written under a temporary name and then moved, so a crash midway leaves no half-written
        // key at the real path. A leftover temporary file is simply overwritten.
        string temporary = path + ".new";
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write only, set as the file is created so it is not briefly open to
            // others. The property is not supported on Windows, hence the check.
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(temporary, System.Text.Encoding.ASCII, fileOptions))
        {
            writer.Write(pem);
        }

        // If a key has appeared at the path meanwhile, this throws and leaves that key in place.
        File.Move(temporary, path, overwrite: false);
    }
}
