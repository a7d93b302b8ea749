/*
 * Carries one event value together with its kind, which tells which of the three value properties
 * is filled; the others stay null or 0. The private constructor leaves the factory methods to pair
 * kind and value. A default instance bypasses them and has kind Text with a null name and text.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>One named, typed value of an analytics event.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double real)
    {
        Name = name;
        Kind = kind;
        TextValue = text;
        IntegerValue = integer;
        DoubleValue = real;
    }

    public string Name { get; }

    /// <summary>
    /// Read this first: an IntegerValue of 0 may be a real zero or just the unused field.
    /// </summary>
    public AnalyticsParameterKind Kind { get; }

    public string? TextValue { get; }

    public long IntegerValue { get; }

    public double DoubleValue { get; }

    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsParameterKind.Text, value, 0, 0);

    [SuppressMessage("Naming", "CA1720", Justification = "Named after the kind of value the event line carries.")]
    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);

    [SuppressMessage("Naming", "CA1720", Justification = "Named after the kind of value the event line carries.")]
    public static AnalyticsParameter Double(string name, double value) => new(name, AnalyticsParameterKind.Double, null, 0, value);

    /// <summary>
    /// Integer("wave", 12) gives wave=12 and Double("damage", 0.5) gives damage=0.5. The invariant
    /// culture keeps the decimal point the same in every locale.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Text => $"{Name}={TextValue}",
        AnalyticsParameterKind.Integer => $"{Name}={IntegerValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
    };
}
