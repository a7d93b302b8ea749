using System.Net;

namespace OrbitBastion.Game.Net;

/// <summary>A hosted service answered with an error: its HTTP status and the {"code", "message"} it sent.</summary>
public sealed class ServiceException(HttpStatusCode status, int code, string message)
    : Exception($"{(int)status} {code}: {message}")
{
    public HttpStatusCode Status { get; } = status;

    public int Code { get; } = code;

    public string ServiceMessage { get; } = message;
}
