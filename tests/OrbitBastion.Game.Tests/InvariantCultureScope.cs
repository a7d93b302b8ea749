using System.Globalization;

namespace OrbitBastion.Game.Tests;

/// <summary>Formats with the invariant culture until disposed, so decimal points read the same everywhere.</summary>
public sealed class InvariantCultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public InvariantCultureScope() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
