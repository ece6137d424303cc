namespace Fendrel.Backend;

/// <summary>One promoted game's ad, as the game reads it.</summary>
public sealed record AdRecord(string game_key, int game_id, int video_id, int device_id, string link, string video, string name);
