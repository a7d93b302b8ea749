using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrbitBastion.Game.Persistence;

/// <summary>Values of the cloud tree as the game reads them: scalars as plain numbers, booleans and text.</summary>
public static class CloudValues
{
    /// <summary>A scalar as long, double, bool or string; maps and lists as their JSON text; null stays null.</summary>
    public static object? ToPlain(JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return node?.ToJsonString();
        }

        JsonElement element = value.GetValue<JsonElement>();
        return element.ValueKind switch
        {
            JsonValueKind.String => element.GetString(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when element.TryGetInt64(out long whole) => whole,
            JsonValueKind.Number => element.GetDouble(),
            JsonValueKind.Null => null,
            _ => element.GetRawText(),
        };
    }

    public static int ToInt(object value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    public static long ToLong(object value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    public static bool ToBool(object value) => Convert.ToBoolean(value, CultureInfo.InvariantCulture);
}
