namespace Fendrel;

/// <summary>One level played in a session: "START" until it ends with "WIN" or "LOSE".</summary>
public sealed class GameData
{
    public int level;
    public float score;
    public string? status;
    public int playtime;
}
