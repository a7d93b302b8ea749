using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>The one reader set-up for the balance document.</summary>
public static class Converter
{
    /// <summary>
    /// Unknown and type-metadata properties are skipped, numbers may come as decimal text ("1.2"), and
    /// nothing is read as a date.
    /// </summary>
    public static readonly JsonSerializerOptions Settings = new()
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };
}
