using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Platform;

namespace OrbitBastion.Desktop;

/// <summary>The desktop entry point: reads the host's flags and runs the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException exception)
        {
            Console.Error.WriteLine(exception.Message);
            return 2;
        }

        // Before the window and its GL driver exist, so that all their large blocks follow the setting.
        NativeHeap.ReturnLargeBlocks();
        NativeHeap.KeepFrameMemory();
        // The engine and the game start at once, beside the window that opens meanwhile.
        EngineStart start = EngineStart.Begin(options);
        using var game = new DesktopGame(options, start);
        game.Run();
        return game.ExitCode;
    }
}
