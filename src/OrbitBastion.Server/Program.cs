using OrbitBastion.Server.Hosting;
using OrbitBastion.Server.Provider;

await Program.Build(args).RunAsync();

/// <summary>The server's wiring, shared by the executable and the tests that start it on loopback.</summary>
public partial class Program
{
    /// <param name="args">Command line: "--urls", "--data-dir" and any setting as "--Section:Key=value".</param>
    /// <param name="replaceServices">Lets tests put their own clock in; the executable passes nothing.</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? replaceServices = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.AddGameServer();
        builder.AddSignInProvider();
        replaceServices?.Invoke(builder.Services);

        WebApplication app = builder.Build();
        app.MapGameServer();
        app.MapSignInProvider();
        return app;
    }
}
