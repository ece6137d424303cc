/*
 * Polynomial easing curves from second to fifth power, each running from 0 at t = 0 to 1 at t = 1,
 * with no clamping outside that range.
 */
namespace Fendrel.PlayKit;

/// <summary>Easing curves of t, meant for t in [0, 1].</summary>
public static class UtilsEase
{
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => t * (2 - t);
    /// <summary>
    /// Both halves meet at t = 0.5: the second gives (4 - 1) * 0.5 - 1 = 0.5.
    /// </summary>
    public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : (4 - 2 * t) * t - 1;

    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) => Cube(t - 1) + 1;
    public static float InOutCubic(float t) => t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;

    public static float InQuart(float t) => t * t * t * t;
    /// <summary>
    /// An even power of t - 1 is positive, so it is subtracted; odd powers are added.
    /// </summary>
    public static float OutQuart(float t) => 1 - Fourth(t - 1);
    public static float InOutQuart(float t) => t < 0.5f ? 8 * Fourth(t) : 1 - 8 * Fourth(t - 1);

    public static float InQuint(float t) => t * t * t * t * t;
    public static float OutQuint(float t) => Fifth(t - 1) + 1;
    public static float InOutQuint(float t) => t < 0.5f ? 16 * Fifth(t) : 16 * Fifth(t - 1) + 1;

    private static float Cube(float x) => x * x * x;
    private static float Fourth(float x) => x * x * x * x;
    private static float Fifth(float x) => x * x * x * x * x;
}
