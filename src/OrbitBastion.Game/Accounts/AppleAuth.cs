using System.Security.Cryptography;
using System.Text;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Accounts;

/// <summary>
/// The Apple account. Its sign-in needs the platform's Apple sign-in manager, so on the desktop the
/// construction fails and the progress manager never creates one; the nonce helpers work everywhere.
/// </summary>
public sealed class AppleAuth : BaseAuth, ISnapshotHolder
{
    public const string AppleUserIdKey = "AppleUserId";
    public const string NoncePositiveLengthMessage = "Expected nonce to have positive length";

    /// <summary>64 characters: digits, capitals without W, small letters, "-", "." and "_".</summary>
    public const string NonceCharset = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    private readonly object _appleAuthManager;

    public AppleAuth(IAuthService? auth)
        : base(auth)
    {
        _appleAuthManager = AppleAuthManagerController.Init();
    }

    public ICloudDatabaseReference? DatabaseReference { get; set; }

    /// <summary><paramref name="length"/> characters of <see cref="NonceCharset"/> from a cryptographically secure source.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0)
        {
            throw new ArgumentException(NoncePositiveLengthMessage, nameof(length));
        }

        var result = new StringBuilder(length);
        Span<byte> batch = stackalloc byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(batch);
            foreach (byte value in batch)
            {
                // Bytes of 64 or more are skipped, so every character is equally likely.
                if (value < NonceCharset.Length && result.Length < length)
                {
                    result.Append(NonceCharset[value]);
                }
            }
        }

        return result.ToString();
    }

    /// <summary>SHA-256 of the UTF-8 bytes of <paramref name="rawNonce"/> as 64 lowercase hexadecimal digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    public override Task Auth(bool isSilentAuth)
    {
        Log.Error(AppleAuthManagerController.UnsupportedPlatformMessage + " (manager " + _appleAuthManager.GetType().Name + ")");
        return Task.CompletedTask;
    }

    public override void IndividualLogOut()
    {
        App.Engine.Preferences.DeleteKey(AppleUserIdKey);
        App.Engine.Preferences.Save();
    }

    /// <summary>Signs out a player whose Apple credential was revoked; without a manager there is nobody to ask.</summary>
    public void CheckLogoutNeed()
    {
        string userId = App.Engine.Preferences.GetString(AppleUserIdKey);
        if (string.IsNullOrEmpty(userId))
        {
            return;
        }

        Log.Info("Try Check CredentialState for UserId: " + userId);
        Log.Warning("GetCredentialState Error:" + AppleAuthManagerController.UnsupportedPlatformMessage + " (manager " + _appleAuthManager.GetType().Name + ")");
    }
}
