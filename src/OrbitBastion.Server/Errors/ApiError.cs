using System.Text.Json.Serialization;

namespace OrbitBastion.Server.Errors;

/// <summary>The one error body of every path: {"code", "message"}.</summary>
public sealed record ApiError(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("message")] string Message);

/// <summary>
/// Error codes. The game reads code 1 (nickname taken); the rest name the failure for operators and
/// default to the HTTP status.
/// </summary>
public static class ErrorCodes
{
    public const int NickNameTaken = 1;
    public const int NickNameInvalid = 2;
    public const int InvalidBody = 400;
    public const int Unauthorized = 401;
    public const int Forbidden = 403;
    public const int NotFound = 404;
    public const int TooLarge = 413;
    public const int TooManyRequests = 429;
    public const int Internal = 500;
}

/// <summary>A request the server refuses, with the status and body it answers with.</summary>
public sealed class ApiException(int status, int code, string message) : Exception(message)
{
    public int Status { get; } = status;

    public int Code { get; } = code;

    public static ApiException BadRequest(string message) => new(StatusCodes.Status400BadRequest, ErrorCodes.InvalidBody, message);

    public static ApiException Unauthorized(string message) => new(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized, message);

    public static ApiException Forbidden(string message) => new(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, message);

    public static ApiException NotFound(string message) => new(StatusCodes.Status404NotFound, ErrorCodes.NotFound, message);

    public static ApiException TooLarge(string message) => new(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, message);
}
