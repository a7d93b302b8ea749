namespace OrbitBastion.Game.UI;

/// <summary>One dialog button: its translated text, what it does (may be nothing) and its style class.</summary>
public sealed record ConfirmDialogButtonConfig(string Text, Action? Action, string StyleClass);
