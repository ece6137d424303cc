/*
 * Only IOS makes isAndroidBranch false; Desktop counts as Android there.
 */
namespace Fendrel.Engine;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IOS,
}
