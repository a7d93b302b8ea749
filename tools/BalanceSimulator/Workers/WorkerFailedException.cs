namespace OrbitBastion.BalanceSimulator.Workers;

/// <summary>A battle of the run failed in its worker; the message carries the worker's whole report.</summary>
public sealed class WorkerFailedException(string message) : Exception(message);
