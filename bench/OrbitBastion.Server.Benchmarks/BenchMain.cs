using BenchmarkDotNet.Running;

namespace OrbitBastion.Server.Benchmarks;

/// <summary>"load …" runs the bounded upload load; anything else goes to BenchmarkDotNet.</summary>
public static class BenchMain
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "load")
        {
            return await UploadLoad.RunAsync(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
        return 0;
    }
}
