/*
 * Forwards each read to the DeviceInfo of the engine that Engine.Require gives at that moment.
 * Ids, model, memory and processor facts are cached there, so repeated reads do not reopen the
 * files.
 */
namespace Fendrel.Engine;

/// <summary>The running engine's facts about the machine.</summary>
public static class SystemInfo
{
    private static DeviceInfo Device => Engine.Require.Device;

    public static string deviceUniqueIdentifier => Device.deviceUniqueIdentifier;
    public static string deviceModel => Device.deviceModel;
    public static string operatingSystem => Device.operatingSystem;
    public static int systemMemorySize => Device.systemMemorySize;
    public static int processorCount => Device.processorCount;
    public static int processorFrequency => Device.processorFrequency;
    public static string processorType => Device.processorType;
}
