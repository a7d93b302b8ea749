using System.Diagnostics.CodeAnalysis;
using OrbitBastion.Engine.Core;

namespace OrbitBastion.Game.I18N;

/// <summary>
/// The translate operation for every text the game shows: <c>Locale.__("key", [args])</c>.
/// A static facade over the <see cref="LocaleService"/> of the running game.
/// </summary>
public static class Locale
{
    private static LocaleService? _service;

    /// <summary>Raised when the locale changes.</summary>
    public static event Action? LocaleChanged;

    public static LocaleService Service => _service ?? throw new InvalidOperationException("The locale service is created at launch.");

    /// <summary>
    /// Binds the facade to a fresh service over <paramref name="engine"/>'s resources and log. The labels of
    /// an earlier run stop listening: they belong to screens that run will never show again.
    /// </summary>
    public static LocaleService Reset(GameEngine engine)
    {
        if (_service is not null)
        {
            _service.LocaleChanged -= RaiseLocaleChanged;
        }

        LocaleChanged = null;

        _service = new LocaleService(engine.Resources, engine.Log);
        _service.LocaleChanged += RaiseLocaleChanged;
        return _service;
    }

    public static void Configure(string[]? locales, string? localePath, string? newLocale, bool? logMissing = null) =>
        Service.Configure(locales, localePath, newLocale, logMissing);

    public static string GetLocale() => Service.GetLocale();

#pragma warning disable IDE1006 // The translate operation keeps its short conventional name.
    /// <summary>The text for <paramref name="key"/> in the current locale.</summary>
    [SuppressMessage("Naming", "CA1707", Justification = "The translate operation keeps its short conventional name.")]
    public static string __(string key, params object?[] args) => Service.Translate(key, args);
#pragma warning restore IDE1006

    private static void RaiseLocaleChanged() => LocaleChanged?.Invoke();
}
