/*
 * Answers configuration reads from two text dictionaries, trying the fetched values first and the
 * registered defaults second. SetDefaultsAsync fills the defaults, and FetchAndActivateAsync
 * copies what the source returns into the active values. A fetch that returns null changes
 * nothing.
 */
using System.Globalization;

namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>
/// The game's own remote configuration: registered defaults, overlaid by the values of the last
/// successful fetch once it is activated. Values are kept as text, as a server would send them.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    /// <summary>
    /// GetBoolean trims and ignores case, so " Yes " is true while "2" is false.
    /// </summary>
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];

    private readonly IRemoteConfigSource _source;
    private readonly Dictionary<string, string> _defaults = [];
    private readonly Dictionary<string, string> _active = [];

    public LocalRemoteConfigService(IRemoteConfigSource? source = null)
    {
        _source = source ?? new NoRemoteConfigSource();
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        foreach ((string key, object value) in defaults)
        {
            // Invariant formatting keeps a number's text the same on every machine: 1.5 becomes
            // "1.5", not "1,5".
            _defaults[key] = value switch
            {
                string text => text,
                bool flag => flag ? "true" : "false",
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? string.Empty,
            };
        }

        return Task.CompletedTask;
    }

    public async Task<bool> FetchAndActivateAsync()
    {
        IReadOnlyDictionary<string, string>? fetched = await _source.FetchAsync();
        if (fetched is null)
        {
            return false;
        }

        // Merges key by key, so a key missing from this fetch keeps the value of an earlier one.
        foreach ((string key, string value) in fetched)
        {
            _active[key] = value;
        }

        return true;
    }

    /// <summary>
    /// A fetched empty string still wins over the default.
    /// </summary>
    public string GetString(string key) =>
        _active.TryGetValue(key, out string? value) || _defaults.TryGetValue(key, out value) ? value : string.Empty;

    public bool GetBoolean(string key)
    {
        string text = GetString(key).Trim();
        return TrueTexts.Any(t => string.Equals(t, text, StringComparison.OrdinalIgnoreCase));
    }
}
