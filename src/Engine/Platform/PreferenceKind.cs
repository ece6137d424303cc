/*
 * Tells which field of a PreferenceValue holds the stored value.
 */
namespace Fendrel.Engine;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
