namespace Fendrel;

/// <summary>A promoted game's ad as the backend sends it.</summary>
public sealed class AdJson
{
    public string? game_key;
    public int game_id;
    public int video_id;
    public int device_id;
    public string? link;
    public string? video;
    public string? name;
}
