namespace OrbitBastion.Desktop.Tests;

/// <summary>Runs of the real window take turns: side by side they slow each other's start-up.</summary>
[CollectionDefinition(Name)]
public sealed class WindowedRuns
{
    public const string Name = "Windowed runs";
}
