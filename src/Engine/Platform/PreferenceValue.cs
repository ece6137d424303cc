/*
 * Holds a value in the field its kind names; Of leaves the others zero or null, so Preferences.Set
 * can skip unchanged values by record equality.
 */
namespace Fendrel.Engine;

/// <summary>One stored preference: its kind and its value.</summary>
internal readonly record struct PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0f, v);
}
