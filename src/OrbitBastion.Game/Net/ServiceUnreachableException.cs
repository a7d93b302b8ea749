namespace OrbitBastion.Game.Net;

/// <summary>A hosted service could not be reached, or did not answer within the request time-out.</summary>
public sealed class ServiceUnreachableException(string message, Exception? inner = null) : Exception(message, inner);
