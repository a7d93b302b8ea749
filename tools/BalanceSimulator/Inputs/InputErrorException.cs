namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>An input the simulator cannot run with; its message is the one line the user sees.</summary>
public sealed class InputErrorException(string message) : Exception(message);
