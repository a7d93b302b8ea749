using System.Text.Json;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Economy.Balance;

namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>
/// Reads the remote keys once each, on first use, and keeps what it read: a later activation does not
/// change a value already in use during the same run.
/// </summary>
public sealed class RemoteConfigReader
{
    private readonly IRemoteConfigService _service;
    private readonly Log? _log;
    private readonly Lazy<Config> _config;
    private readonly Lazy<bool> _allowResetProgress;
    private readonly Lazy<string[]> _apiUrls;
    private readonly Lazy<string> _levelDbHostUrl;
    private readonly Lazy<string> _discordUrl;
    private readonly Lazy<bool> _cardShopIsEnabled;
    private readonly Lazy<bool> _adIsEnabled;

    public RemoteConfigReader(IRemoteConfigService service, Log? log = null)
    {
        _service = service;
        _log = log;
        _config = new Lazy<Config>(ReadConfig, LazyThreadSafetyMode.None);
        _allowResetProgress = new Lazy<bool>(() => service.GetBoolean(RemoteConfigKeys.AllowResetProgress), LazyThreadSafetyMode.None);
        _apiUrls = new Lazy<string[]>(ReadApiUrls, LazyThreadSafetyMode.None);
        _levelDbHostUrl = new Lazy<string>(() => service.GetString(RemoteConfigKeys.LevelsDbHost), LazyThreadSafetyMode.None);
        _discordUrl = new Lazy<string>(() => service.GetString(RemoteConfigKeys.DiscordUrl), LazyThreadSafetyMode.None);
        _cardShopIsEnabled = new Lazy<bool>(() => service.GetBoolean(RemoteConfigKeys.CardShopIsEnabled), LazyThreadSafetyMode.None);
        _adIsEnabled = new Lazy<bool>(() => service.GetBoolean(RemoteConfigKeys.AdIsEnabled), LazyThreadSafetyMode.None);
    }

    public IRemoteConfigService Service => _service;

    public Config Config => _config.Value;

    public bool AllowResetProgress => _allowResetProgress.Value;

    public string[] ApiUrls => _apiUrls.Value;

    public string LevelDbHostUrl => _levelDbHostUrl.Value;

    public string DiscordUrl => _discordUrl.Value;

    public bool CardShopIsEnabled => _cardShopIsEnabled.Value;

    public bool AdIsEnabled => _adIsEnabled.Value;

    /// <summary>
    /// A document from the server must not stop the game: what cannot be used in it is taken from the
    /// built-in balance, value by value, and each fault is logged.
    /// </summary>
    private Config ReadConfig() =>
        BalanceDocumentReader.Read(_service.GetString(RemoteConfigKeys.Config), BuiltInBalance.LocalConfigJson, _log);

    /// <summary>The API hosts as a JSON list of text; anything else gives none, with a warning.</summary>
    private string[] ReadApiUrls()
    {
        string json = _service.GetString(RemoteConfigKeys.ApiUrls);
        try
        {
            string[]? urls = JsonSerializer.Deserialize<string[]>(json);
            if (urls is not null && urls.All(url => !string.IsNullOrWhiteSpace(url)))
            {
                return urls;
            }
        }
        catch (JsonException)
        {
            // Reported below.
        }

        _log?.Warning($"Remote config {RemoteConfigKeys.ApiUrls} = {json} is no list of hosts; none is used");
        return [];
    }
}
