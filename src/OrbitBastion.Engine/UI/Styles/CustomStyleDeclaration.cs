namespace OrbitBastion.Engine.UI;

/// <summary>A custom property ("--progress-color") with its raw text.</summary>
public readonly record struct CustomStyleDeclaration(string Name, string Value);
