namespace OrbitBastion.TestKit.Damage;

/// <summary>A damage case whose result broke a rule of the game, as opposed to an exception that escaped.</summary>
public sealed class FuzzCheckException(string message) : Exception(message);
