using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

/// <summary>
/// Nicknames as the rating screen lets a player type them: after trimming, 2 to 27 characters of digits,
/// letters of any script, ". - ` ' ( )" and spaces. One holder per name, compared case-insensitively after
/// Unicode normalisation.
/// </summary>
public sealed partial class NickNames(GameDb db, StoreWriteGate writeGate)
{
    public const int MinLength = 2;
    public const int MaxLength = 27;

    [GeneratedRegex(@"^[0-9\p{L}\.\-`'() ]+$")]
    private static partial Regex AllowedCharacters();

    /// <summary>The name as it will be kept (trimmed, composed), or null when the screen would not allow it.</summary>
    public static string? Clean(string? nick)
    {
        if (nick is null)
        {
            return null;
        }

        string trimmed = nick.Trim().Normalize(NormalizationForm.FormC);
        return trimmed.Length is >= MinLength and <= MaxLength && AllowedCharacters().IsMatch(trimmed) ? trimmed : null;
    }

    /// <summary>The form two names are compared in: compatibility-normalised and case folded.</summary>
    public static string KeyOf(string nick) =>
        nick.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);

    public async Task<string> SetAsync(string userId, string? requested, CancellationToken cancellationToken)
    {
        string nick = Clean(requested) ?? throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.NickNameInvalid,
            string.Create(CultureInfo.InvariantCulture, $"A nickname has {MinLength} to {MaxLength} letters, digits, spaces or . - ` ' ( )."));
        string key = KeyOf(nick);
        using (await writeGate.EnterAsync(cancellationToken))
        {
            if (await db.Users.AnyAsync(u => u.NickNameKey == key && u.Id != userId, cancellationToken))
            {
                throw Taken();
            }

            try
            {
                int changed = await db.Users.Where(u => u.Id == userId)
                    .ExecuteUpdateAsync(set => set.SetProperty(u => u.NickName, nick).SetProperty(u => u.NickNameKey, key), cancellationToken);
                return changed == 1 ? nick : throw ApiException.Unauthorized("The token's player no longer exists.");
            }
            catch (Exception failure) when (StorageErrors.IsUniqueViolation(failure))
            {
                // Another player took the name between the check and the write.
                throw Taken();
            }
        }
    }

    private static ApiException Taken() => new(StatusCodes.Status409Conflict, ErrorCodes.NickNameTaken, "Another player has this nickname.");
}
