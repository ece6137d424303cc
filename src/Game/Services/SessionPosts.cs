using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// The session posts of one run. It outlives the scene, so a host that read it before the quit can count,
/// once the quit has sent the last session and waited for it, the posts the backend acknowledged.
/// </summary>
public sealed class SessionPosts
{
    private readonly List<WebRequest> _posts = [];

    internal void Add(WebRequest post) => _posts.Add(post);

    /// <summary>The posts the backend acknowledged in its format so far; null when there is no backend to post to.</summary>
    public int? CountAcknowledged()
    {
        if (!RequestManager.HasBackend()) return null;
        var acknowledged = 0;
        foreach (var post in _posts)
            if (post.isDone && post.error is null && IsAcknowledgement(post.text)) acknowledged++;
        return acknowledged;
    }

    // The backend answers a session it kept with a JSON object whose "ok" is true.
    private static bool IsAcknowledgement(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return false;
        try
        {
            using var document = JsonDocument.Parse(answer);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("ok", out var ok) && ok.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
