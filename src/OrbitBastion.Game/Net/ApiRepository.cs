using System.Collections;
using System.Globalization;
using System.Text.Json;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Net;

/// <summary>
/// Sends typed requests to the game server, signed with the player's ID token, and hands the parsed answer
/// to the request's callbacks on the main thread. A host that cannot be reached, or gives no answer in
/// time, passes the request to the next host; the host that answered stays current for later requests.
/// </summary>
public sealed class ApiRepository
{
    public const string AuthUserMissingReport = "Auth user is missing: the game server needs a signed-in user";
    public const string TokenMissedReport = "Token is missed after refresh";
    public const string NoMoreUrlsLog = "TryReconnect stopped. No more possible urls left";
    public const string NoHostsLog = "No game server host is configured";
    public const string NullSuccessLog = "Null success result";
    public const string NullErrorLog = "Null error result";

    /// <summary>How long a request waits for an answer when the deployment does not say.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);

    // The repository keeps its own time-out per request, so one client serves every time-out setting.
    private static readonly HttpClient DefaultHttpClient = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly ApiHosts _hosts;
    private readonly Func<IAuthService?> _auth;
    private readonly RoutineManager _routines;
    private readonly Log _log;
    private readonly ICrashReporter _crashReporter;
    private readonly TimeSpan _requestTimeout;
    private readonly HttpClient _httpClient;
    private int _apiUrlIndex;
    private int _checkCount;

    /// <param name="auth">The authentication service of the run, read at each request (none until the cloud services are up).</param>
    public ApiRepository(ApiHosts hosts, Func<IAuthService?> auth, RoutineManager routines, Log log, ICrashReporter crashReporter, TimeSpan? requestTimeout = null, HttpClient? httpClient = null)
    {
        _crashReporter = crashReporter;
        _hosts = hosts;
        _auth = auth;
        _routines = routines;
        _log = log;
        _requestTimeout = requestTimeout ?? DefaultRequestTimeout;
        _httpClient = httpClient ?? DefaultHttpClient;
    }

    /// <summary>The base address the next request goes to first.</summary>
    public string? ApiHost => _hosts.BaseAddresses.Count > 0 ? _hosts.BaseAddresses[_apiUrlIndex] : null;

    /// <summary>
    /// Starts <paramref name="request"/> and returns at once. Exactly one of its callbacks runs later,
    /// unless nobody is signed in or no token could be had: then none runs.
    /// </summary>
    public void Execute<TResult, TError>(ApiRequest<TResult, TError> request)
        where TResult : class
        where TError : class
    {
        if (_auth() is not { CurrentUser: not null } auth)
        {
            ReportNonFatal(AuthUserMissingReport);
            return;
        }

        Task<string?> token = auth.GetIdTokenAsync();
        _routines.StartRoutineForPlainObject(WithToken(request, token));
    }

    private IEnumerator WithToken<TResult, TError>(ApiRequest<TResult, TError> request, Task<string?> token)
        where TResult : class
        where TError : class
    {
        if (!token.IsCompleted)
        {
            yield return new WaitUntil(() => token.IsCompleted);
        }

        if (!token.IsCompletedSuccessfully)
        {
            // The sign-in service reports its own failures; the request just does not go out.
            _log.Warning("Api request " + request.Path + " not sent: the ID token request failed: " + (token.Exception?.GetBaseException().ToString() ?? "cancelled"));
            yield break;
        }

        if (string.IsNullOrEmpty(token.Result))
        {
            ReportNonFatal(TokenMissedReport);
            yield break;
        }

        yield return RunRequest(request, token.Result);
    }

    private IEnumerator RunRequest<TResult, TError>(ApiRequest<TResult, TError> request, string token)
        where TResult : class
        where TError : class
    {
        while (true)
        {
            if (ApiHost is not { } host)
            {
                _log.Warning(NoHostsLog);
                request.OnFailure?.Invoke(null);
                yield break;
            }

            Task<Outcome> sending;
            using (HttpRequestMessage message = request.ToWebRequest(host, token))
            {
                sending = SendAsync(message);
                yield return new WaitUntil(() => sending.IsCompleted);
            }

            Outcome outcome = sending.Result;
            string described = $"Api request {request.GetMethod()} {host}/{request.Path}: {outcome.Kind}";
            switch (outcome.Kind)
            {
                case OutcomeKind.Success:
                    HandleSuccess(request, described, outcome);
                    yield break;
                case OutcomeKind.ConnectionError:
                    LogOutcome(described, outcome);
                    if (CanCheckNextApiUrl())
                    {
                        continue;
                    }

                    _log.Warning(NoMoreUrlsLog);
                    request.OnFailure?.Invoke(null);
                    yield break;
                default:
                    LogOutcome(described, outcome);
                    HandleError(request, outcome);
                    yield break;
            }
        }
    }

    private void HandleSuccess<TResult, TError>(ApiRequest<TResult, TError> request, string described, Outcome outcome)
        where TResult : class
        where TError : class
    {
        TResult? result;
        try
        {
            result = JsonSerializer.Deserialize<TResult>(outcome.Text, ApiJson.Options);
        }
        catch (JsonException exception)
        {
            // An answer the game cannot read is a failed call: a caller waiting on it must not wait for ever.
            _log.Warning(described + ", unreadable body: " + exception.Message);
            request.OnFailure?.Invoke(null);
            return;
        }

        if (result is null)
        {
            _log.Warning(NullSuccessLog);
            request.OnFailure?.Invoke(null);
            return;
        }

        request.OnSuccess?.Invoke(result);
    }

    private void HandleError<TResult, TError>(ApiRequest<TResult, TError> request, Outcome outcome)
        where TResult : class
        where TError : class
    {
        TError? error;
        try
        {
            error = JsonSerializer.Deserialize<TError>(outcome.Text, ApiJson.Options);
        }
        catch (JsonException exception)
        {
            _log.Warning(exception.Message);
            request.OnFailure?.Invoke(null);
            return;
        }

        if (error is null)
        {
            _log.Warning(NullErrorLog);
        }

        request.OnFailure?.Invoke(error);
    }

    /// <summary>Moves to the next host while this request has not tried them all; after the last one, starts counting afresh.</summary>
    private bool CanCheckNextApiUrl()
    {
        int count = _hosts.BaseAddresses.Count;
        _checkCount++;
        if (_checkCount < count)
        {
            _apiUrlIndex = (_apiUrlIndex + 1) % count;
            return true;
        }

        _checkCount = 0;
        return false;
    }

    private async Task<Outcome> SendAsync(HttpRequestMessage message)
    {
        using var deadline = new CancellationTokenSource(_requestTimeout);
        HttpResponseMessage response;
        try
        {
            response = await _httpClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        }
        catch (HttpRequestException exception)
        {
            return new Outcome(OutcomeKind.ConnectionError, 0, exception.Message, string.Empty);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(OutcomeKind.ConnectionError, 0, TimedOutText(), string.Empty);
        }

        using (response)
        {
            int code = (int)response.StatusCode;
            try
            {
                string text = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
                return response.IsSuccessStatusCode
                    ? new Outcome(OutcomeKind.Success, code, string.Empty, text)
                    : new Outcome(OutcomeKind.ProtocolError, code, $"HTTP/{code} {response.ReasonPhrase}", text);
            }
            catch (Exception exception) when (exception is HttpRequestException or IOException or OperationCanceledException)
            {
                string error = exception is OperationCanceledException ? TimedOutText() : exception.Message;
                return new Outcome(OutcomeKind.DataProcessingError, code, error, string.Empty);
            }
        }
    }

    private string TimedOutText() =>
        "no answer within " + _requestTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    private void LogOutcome(string described, Outcome outcome)
    {
        _log.Warning(described);
        _log.Warning(outcome.Error);
        _log.Warning(outcome.Text);
    }

    private void ReportNonFatal(string message) => _crashReporter.RecordException(new InvalidOperationException(message));

    private enum OutcomeKind
    {
        Success,
        ConnectionError,
        ProtocolError,
        DataProcessingError,
    }

    private readonly record struct Outcome(OutcomeKind Kind, int Code, string Error, string Text);
}
