/*
 * Checks the sign-in nonce (its length, alphabet and hash) and that constructing the Apple account
 * class fails on this platform. The tests are independent of one another.
 */
using OrbitBastion.Game.Accounts;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Accounts;

public sealed class AppleAuthTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_nonce_needs_a_positive_length(int length)
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => AppleAuth.GenerateRandomString(length));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith(AppleAuth.NoncePositiveLengthMessage, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_nonce_has_the_length_asked_and_only_characters_of_its_alphabet()
    {
        Assert.Equal(64, AppleAuth.NonceCharset.Length);
        Assert.DoesNotContain('W', AppleAuth.NonceCharset);
        // Collects the characters of all 200 nonces. As each is also checked against the
        // 64-character alphabet, a final count of 64 proves that the alphabet has no duplicates
        // too.
        var seen = new HashSet<char>();
        for (int i = 0; i < 200; i++)
        {
            string nonce = AppleAuth.GenerateRandomString(32);
            Assert.Equal(32, nonce.Length);
            Assert.All(nonce, c => Assert.Contains(c, AppleAuth.NonceCharset));
            seen.UnionWith(nonce);
        }

        // 6400 draws from 64 characters: a source that skipped part of the alphabet would show here.
        Assert.Equal(64, seen.Count);
        Assert.Equal(1, AppleAuth.GenerateRandomString(1).Length);
    }

    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    public void The_nonce_hash_is_sha_256_in_lowercase_hex(string raw, string expected) =>
        Assert.Equal(expected, AppleAuth.GenerateSHA256NonceFromRawNonce(raw));

    [Fact]
    public void The_desktop_cannot_make_an_apple_account()
    {
        using var profile = new ProfileHost();
        // Assert.Throws accepts only the exact type, so an ArgumentNullException for the null
        // argument would fail here.
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => new AppleAuth(null));
        Assert.Equal(AppleAuthManagerController.UnsupportedPlatformMessage, error.Message);
    }
}
