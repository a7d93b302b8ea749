/*
 * Holds the values of one authorization-code sign-in and builds both of its calls from them. For
 * draws the random parts, AuthorizePath sends the challenge, and TokenRequest later sends the
 * verifier behind it, so both must be called on the same instance.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.IdentityModel.Tokens;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>One sign-in request of the desktop game: PKCE pair, state, nonce and the authorize address.</summary>
public sealed record SignInRequest(string RedirectUri, string Verifier, string State, string Nonce)
{
    public const string ClientId = "orbit-bastion-desktop";

    /// <summary>
    /// 32 random bytes encode to 43 characters, the shortest verifier PKCE allows. The 16 bytes of
    /// state and nonce encode to 22 each.
    /// </summary>
    public static SignInRequest For(string redirectUri) => new(
        redirectUri,
        Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32)),
        Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(16)),
        Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(16)));

    /// <summary>
    /// Derived from the verifier on each read, so the pair cannot drift apart, even in a copy made
    /// using "with".
    /// </summary>
    public string Challenge => Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(Verifier)));

    /// <summary>The parameters the game sends; a case may change or drop any of them.</summary>
    public Dictionary<string, string?> Parameters() => new()
    {
        ["client_id"] = ClientId,
        ["redirect_uri"] = RedirectUri,
        ["response_type"] = "code",
        ["scope"] = "openid profile email",
        ["state"] = State,
        ["nonce"] = Nonce,
        ["code_challenge"] = Challenge,
        ["code_challenge_method"] = "S256",
    };

    /// <summary>
    /// The change works on a fresh dictionary. An entry set to null is left out of the address,
    /// just as if it had been removed.
    /// </summary>
    public string AuthorizePath(Action<Dictionary<string, string?>>? change = null)
    {
        Dictionary<string, string?> parameters = Parameters();
        change?.Invoke(parameters);
        return QueryHelpers.AddQueryString("/connect/authorize", parameters.Where(p => p.Value is not null));
    }

    /// <summary>
    /// Values here cannot be null, so a case drops a field by removing its key.
    /// </summary>
    public FormUrlEncodedContent TokenRequest(string code, Action<Dictionary<string, string>>? change = null)
    {
        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["client_id"] = ClientId,
            ["code"] = code,
            ["redirect_uri"] = RedirectUri,
            ["code_verifier"] = Verifier,
        };
        change?.Invoke(form);
        return new FormUrlEncodedContent(form);
    }
}
