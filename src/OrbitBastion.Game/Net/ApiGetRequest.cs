/*
 * Supplies the GET verb to ApiRequest and passes the path, parameters and both callbacks on to it
 * unchanged.
 */
namespace OrbitBastion.Game.Net;

/// <summary>A GET to the game server.</summary>
public sealed class ApiGetRequest<TResult, TError>(string path, IReadOnlyDictionary<string, string>? parameters, Action<TResult>? onSuccess, Action<TError?>? onFailure)
    : ApiRequest<TResult, TError>(path, parameters, onSuccess, onFailure)
    where TResult : class
    where TError : class
{
    public override HttpMethod GetMethod() => HttpMethod.Get;
}
