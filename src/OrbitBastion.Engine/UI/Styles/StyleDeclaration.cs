namespace OrbitBastion.Engine.UI;

/// <summary>
/// One property set by a rule or inline. A value that uses <c>var()</c> keeps its raw text and is
/// parsed when the element's custom properties are known.
/// </summary>
public readonly record struct StyleDeclaration(StyleProperty Property, StyleValue Value, string? RawWithVariables = null);
