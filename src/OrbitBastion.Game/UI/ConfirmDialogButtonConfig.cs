namespace OrbitBastion.Game.UI;

/// <summary>One dialog button: its translated text, what it does (may be nothing), its style class and, when given, its element name.</summary>
public sealed record ConfirmDialogButtonConfig(string Text, Action? Action, string StyleClass, string? Name = null);
