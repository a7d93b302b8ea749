using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.Storage;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// The window's placement kept in the data folder between runs, beside the device id: the window's own
/// setting, not the game's. A file that cannot be read is no placement, and the window opens as new.
/// </summary>
internal sealed partial class WindowPlacementFile(string dataFolder, Log log)
{
    public const string FileName = "window.json";

    // Bigger than any display there is: a number past it is damage, not a window.
    private const int MaxSide = 100_000;

    public string Path { get; } = System.IO.Path.Combine(dataFolder, FileName);

    public WindowPlacement? Read()
    {
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            Stored? stored = JsonSerializer.Deserialize(File.ReadAllText(Path), StoredJson.Default.Stored);
            if (stored is { Width: >= 1 and <= MaxSide, Height: >= 1 and <= MaxSide, X: > -MaxSide and < MaxSide, Y: > -MaxSide and < MaxSide }
                && Enum.IsDefined(stored.Mode))
            {
                return new WindowPlacement(stored.X, stored.Y, stored.Width, stored.Height, stored.Mode);
            }

            log.Warning($"The window placement in {Path} is out of range; the window opens at its default size");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"The window placement in {Path} cannot be read ({exception.GetType().Name}: {exception.Message}); the window opens at its default size");
        }

        return null;
    }

    public void Write(WindowPlacement placement)
    {
        try
        {
            var stored = new Stored { X = placement.X, Y = placement.Y, Width = placement.Width, Height = placement.Height, Mode = placement.Mode };
            AtomicFile.WriteText(Path, JsonSerializer.Serialize(stored, StoredJson.Default.Stored));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window placement cannot be written to {Path}: {exception.Message}");
        }
    }

    // Generated ahead: the window reads its placement before its first frame, and reflection over the
    // record would cost that frame tens of milliseconds.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, Converters = [typeof(JsonStringEnumConverter<WindowMode>)])]
    [JsonSerializable(typeof(Stored))]
    private sealed partial class StoredJson : JsonSerializerContext;

    private sealed class Stored
    {
        public int X { get; init; }

        public int Y { get; init; }

        public int Width { get; init; }

        public int Height { get; init; }

        public WindowMode Mode { get; init; }
    }
}
