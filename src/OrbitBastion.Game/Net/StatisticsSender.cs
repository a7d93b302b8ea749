using System.Collections;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Net;

/// <summary>
/// Uploads the queued gameplay events to the game server in packs, at most one attempt a minute while the
/// device is online. A pack keeps its nonce until the server acknowledges it, so a pack sent twice is
/// counted once, and only the acknowledged events are deleted.
/// </summary>
public sealed class StatisticsSender
{
    public const string EventsPath = "v1/events";
    public const int MaxEventsInPack = 100;
    public const string NonceField = "nonce";
    public const string TimeField = "time";
    public const string SendSuccessLog = "EventPack send Success!";
    public const string NullNonceLog = "Null Nonce In EventsResponse";

    /// <summary>Between two attempts while online, and between two reachability checks while offline.</summary>
    public const float PauseBeforeNextCheckSeconds = 60f;

    private readonly ApiRepository _repository;
    private readonly LocalStorage _localStorage;
    private readonly RoutineManager _routines;
    private readonly Clock _clock;
    private readonly Log _log;
    private readonly Func<bool> _isOnline;
    private readonly WaitForRealSeconds _pauseBeforeNextCheck = new(PauseBeforeNextCheckSeconds);
    private double _nextStatisticSendTime;

    /// <param name="isOnline">The game's view of the network; by default the reachability the network checker polls.</param>
    public StatisticsSender(ApiRepository repository, LocalStorage localStorage, GameEngine engine, RoutineManager routines, Func<bool>? isOnline = null)
    {
        _repository = repository;
        _localStorage = localStorage;
        _routines = routines;
        _clock = engine.Time.Real;
        _log = engine.Log;
        _isOnline = isOnline ?? (static () => NetworkChecker.NetworkIsReachable);
        _nextStatisticSendTime = _clock.Time;
    }

    /// <summary>Starts the upload loop, which runs for the whole process.</summary>
    public void Start() => _routines.StartRoutineForPlainObject(UploadLoop());

    /// <summary>
    /// Uploads the next pack now. <paramref name="onComplete"/> runs once when the upload has ended, either
    /// way, or at once when nothing waits; it does not run when the call could not go out for want of a
    /// signed-in user or a token.
    /// </summary>
    public void TrySendEventPack(Action? onComplete)
    {
        JsonObject? pack = GetNextEventsPack(out string? nonce);
        if (pack is null)
        {
            onComplete?.Invoke();
            return;
        }

        bool completed = false;
        void Complete()
        {
            if (!completed)
            {
                completed = true;
                onComplete?.Invoke();
            }
        }

        _repository.Execute(new ApiPostRequest<EventsResponse, DefaultErrorResponse>(
            EventsPath,
            pack,
            null,
            response =>
            {
                if (response.Nonce is { } acknowledged)
                {
                    _log.Info(SendSuccessLog);
                    _localStorage.ClearEvents(acknowledged);
                }
                else
                {
                    _log.Warning(NullNonceLog);
                }

                Complete();
            },
            error =>
            {
                _log.Warning($"Event pack {nonce} kept for a later attempt" + (error is null ? string.Empty : $": {error.Code} {error.Message}"));
                Complete();
            }));
    }

    /// <summary>The pending pack as the server's body, or null when no event waits.</summary>
    public JsonObject? GetNextEventsPack(out string? nonce)
    {
        EventsPack? events = _localStorage.GetEvents(MaxEventsInPack);
        if (events is null)
        {
            nonce = null;
            return null;
        }

        var body = new JsonObject();
        foreach (Event row in events.Events)
        {
            if (row.Type is null || row.Data is null)
            {
                continue;
            }

            string key = row.Type + "s";
            if (body[key] is not JsonArray list)
            {
                list = [];
                body[key] = list;
            }

            JsonObject element = JsonNode.Parse(row.Data)?.AsObject() ?? [];
            element[TimeField] = new DateTimeOffset(row.Time);
            list.Add(element);
        }

        body[NonceField] = events.Nonce;
        nonce = events.Nonce;
        return body;
    }

    private IEnumerator UploadLoop()
    {
        while (true)
        {
            if (!_isOnline())
            {
                yield return _pauseBeforeNextCheck;
                continue;
            }

            yield return null;
            if (_clock.Time < _nextStatisticSendTime)
            {
                continue;
            }

            _nextStatisticSendTime = _clock.Time + PauseBeforeNextCheckSeconds;
            TrySendEventPack(null);
        }
    }

    /// <summary>The server's answer to a pack: the nonce of the pack it stored.</summary>
    public sealed class EventsResponse
    {
        [JsonPropertyName("nonce")]
        public string? Nonce { get; set; }
    }
}
