/*
 * Registers the routes of the dashboard with the web application. Map loads the page's files into
 * memory once and serves those bytes with protective headers, then adds the JSON routes. A route
 * that takes a filter first turns the query string into a Filter through DashboardQueries.Resolve
 * and then passes it to the query for its figures. Nothing is kept between requests except the
 * loaded files.
 */
using System.Reflection;

namespace Fendrel.Backend.Dashboard;

/// <summary>
/// The dashboard at / (a page, its script and style, and the charting library it draws with, all served from
/// here) and the JSON figures it reads: /api/filters, /api/days, /api/levels, /api/summary and /api/ab, each
/// taking from and to (yyyy-MM-dd) and version.
/// </summary>
public static class DashboardPage
{
    /// <summary>
    /// default-src 'none' refuses whatever the other directives do not allow. Scripts, styles and
    /// requests must come from this server, so inline script or a library on another host would not
    /// run, and a new kind of resource such as a font needs its own directive.
    /// </summary>
    private const string Policy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' data:; connect-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>
    /// Route, embedded resource name and content type of each file; a file the page needs must be
    /// listed here to be reachable.
    /// </summary>
    private static readonly (string path, string resource, string type)[] Files =
    [
        ("/", "index.html", "text/html; charset=utf-8"),
        ("/dashboard.js", "dashboard.js", "text/javascript; charset=utf-8"),
        ("/dashboard.css", "dashboard.css", "text/css; charset=utf-8"),
        ("/chart.umd.min.js", "chart.umd.min.js", "text/javascript; charset=utf-8"),
    ];

    public static void Map(WebApplication app, DashboardQueries figures)
    {
        foreach (var (path, resource, type) in Files)
        {
            // Read while mapping, so a missing resource stops the start-up instead of failing a
            // later request. The handler captures the array and all requests share it.
            var bytes = Read(resource);
            app.MapGet(path, (HttpContext context) =>
            {
                var headers = context.Response.Headers;
                headers.ContentSecurityPolicy = Policy;
                // Stops the browser from guessing the type, so the content type in Files must be
                // right: a script sent as another type is refused.
                headers.XContentTypeOptions = "nosniff";
                headers["Referrer-Policy"] = "no-referrer";
                return Results.Bytes(bytes, type);
            });
        }
        // Takes no filter: it supplies the values a filter can be chosen from.
        app.MapGet("/api/filters", async (CancellationToken cancel) => Results.Json(await figures.Choices(cancel)));
        app.MapGet("/api/days", async (HttpRequest request, CancellationToken cancel) => Results.Json(await figures.Days(await Filter(request, figures), cancel)));
        app.MapGet("/api/levels", async (HttpRequest request, CancellationToken cancel) => Results.Json(await figures.Levels(await Filter(request, figures), cancel)));
        app.MapGet("/api/summary", async (HttpRequest request, CancellationToken cancel) => Results.Json(await figures.Summary(await Filter(request, figures), cancel)));
        app.MapGet("/api/ab", async (HttpRequest request, CancellationToken cancel) => Results.Json(await figures.Readout(await Filter(request, figures), cancel)));
    }

    /// <summary>
    /// An empty parameter, as in "?from=", counts as missing, so Resolve fills it in just as if it
    /// had not been sent.
    /// </summary>
    private static Task<Filter> Filter(HttpRequest request, DashboardQueries figures)
    {
        var query = request.Query;
        static string? Given(string? value) => string.IsNullOrEmpty(value) ? null : value;
        return figures.Resolve(Given(query["from"]), Given(query["to"]), Given(query["version"]), request.HttpContext.RequestAborted);
    }

    /// <summary>
    /// Embedded resources are found by exact name, "dashboard/" included; an unknown name gives a
    /// null stream, hence the exception.
    /// </summary>
    private static byte[] Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("dashboard/" + name)
            ?? throw new InvalidOperationException($"the dashboard file {name} is missing from the build");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
