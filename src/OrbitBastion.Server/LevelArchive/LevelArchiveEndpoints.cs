using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Options;

namespace OrbitBastion.Server.LevelArchive;

/// <summary>
/// "{version}/sdc.zip": the zipped level database of that version, from the archive folder, with its
/// Last-Modified stamp; a client whose copy is not older gets 304.
/// </summary>
public static class LevelArchiveEndpoints
{
    public const string ArchiveFileName = "sdc.zip";

    public static IEndpointRouteBuilder MapLevelArchiveEndpoints(this IEndpointRouteBuilder app)
    {
        LevelArchiveOptions options = app.ServiceProvider.GetRequiredService<LevelArchiveOptions>();
        string folder = string.IsNullOrWhiteSpace(options.Folder)
            ? Path.Combine(AppContext.BaseDirectory, LevelArchiveOptions.ShippedFolderName)
            : Path.GetFullPath(options.Folder);

        // The version is digits only, so it can name nothing outside the archive folder.
        app.MapMethods("/{version:int:min(0)}/" + ArchiveFileName, ["GET", "HEAD"], (int version, HttpContext context) =>
        {
            var file = new FileInfo(Path.Combine(folder, version.ToString(System.Globalization.CultureInfo.InvariantCulture), ArchiveFileName));
            if (!file.Exists)
            {
                throw ApiException.NotFound($"No level database of version {version}.");
            }

            // The header carries whole seconds; so does the comparison.
            var stamp = new DateTimeOffset(file.LastWriteTimeUtc.Ticks - (file.LastWriteTimeUtc.Ticks % TimeSpan.TicksPerSecond), TimeSpan.Zero);
            DateTimeOffset? since = context.Request.GetTypedHeaders().IfModifiedSince;
            if (since >= stamp)
            {
                context.Response.GetTypedHeaders().LastModified = stamp;
                return Results.StatusCode(StatusCodes.Status304NotModified);
            }

            return Results.File(file.FullName, "application/zip", lastModified: stamp);
        });
        return app;
    }
}
