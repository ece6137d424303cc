namespace Fendrel.Backend;

/// <summary>
/// Turns away what did not come from the game or its developer: a Host header naming another machine (a page
/// on a rebound name), an Origin of another site, a post that is not JSON, and, when a token is set, any read
/// without it. The game's own calls (session posts, cross-promotion) need no token: the game has none to send.
/// </summary>
public sealed class RequestGuard(RequestDelegate next, HashSet<string> hostNames, string token)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        // Every answer is what it says it is: JSON holding what clients sent is never read as a page.
        context.Response.Headers.XContentTypeOptions = "nosniff";
        if (!hostNames.Contains(BackendOptions.Normal(request.Host.Host)))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "this backend does not answer to that host name");
            return;
        }
        if (request.Headers.Origin is { Count: > 0 } origin && !SameHost(origin.ToString()))
        {
            await Refuse(context, StatusCodes.Status403Forbidden, "requests from other sites are not taken");
            return;
        }
        if (HttpMethods.IsPost(request.Method) && !IsJson(request.ContentType))
        {
            await Refuse(context, StatusCodes.Status415UnsupportedMediaType, "posts must be application/json");
            return;
        }
        if (token.Length > 0 && NeedsToken(request.Path) && !AccessToken.Carries(request, token))
        {
            await Refuse(context, StatusCodes.Status401Unauthorized, "this read needs the backend's access token");
            return;
        }
        await next(context);
    }

    /// <summary>The stored sessions and the figures; the page and its scripts hold nothing of them.</summary>
    private static bool NeedsToken(PathString path) =>
        path.StartsWithSegments("/sessions") || path.StartsWithSegments("/api");

    private bool SameHost(string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var uri) && hostNames.Contains(BackendOptions.Normal(uri.Host));

    private static bool IsJson(string? contentType) =>
        contentType is not null && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);

    private static Task Refuse(HttpContext context, int status, string error)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { error });
    }
}
