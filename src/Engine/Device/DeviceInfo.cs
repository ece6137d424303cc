using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Fendrel.Engine;

/// <summary>Facts about the machine, read once when first asked; the unique ids are kept in the data folder.</summary>
public sealed class DeviceInfo
{
    private readonly string? _dataDirectory;
    private readonly Logger _log;
    private string? _deviceId;
    private string? _advertisingId;
    private string? _model;
    private int? _memory;
    private (string type, int mhz)? _cpu;

    internal DeviceInfo(string? dataDirectory, Logger log)
    {
        _dataDirectory = dataDirectory;
        _log = log;
    }

    /// <summary>32 lower-case hex digits, drawn on the first run and kept in the file "device-id".</summary>
    public string deviceUniqueIdentifier =>
        _deviceId ??= KeptId.LoadOrCreate(_dataDirectory, "device-id", static () => RandomNumberGenerator.GetHexString(32, lowercase: true), IsHexId, _log);

    /// <summary>A lower-case hyphenated UUID, drawn on the first run and kept in the file "advertising-id".</summary>
    public string advertisingIdentifier =>
        _advertisingId ??= KeptId.LoadOrCreate(_dataDirectory, "advertising-id", static () => Guid.NewGuid().ToString("D"), IsUuid, _log);

    public string deviceModel => _model ??= ReadModel();
    public string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>System memory in megabytes.</summary>
    public int systemMemorySize => _memory ??= ReadMemory();

    public int processorCount => Environment.ProcessorCount;

    /// <summary>Processor frequency in MHz, 0 when the system does not tell.</summary>
    public int processorFrequency => (_cpu ??= ReadCpu()).mhz;

    public string processorType => (_cpu ??= ReadCpu()).type;

    internal static bool IsHexId(string s) => s.Length == 32 && s.All(static c => char.IsAsciiHexDigitLower(c));

    internal static bool IsUuid(string s) => s.Length == 36 && Guid.TryParseExact(s, "D", out _) && s == s.ToLowerInvariant();

    /// <summary>The first processor's "model name" and "cpu MHz" lines of a /proc/cpuinfo text.</summary>
    internal static (string type, int mhz) ParseCpuInfo(string text)
    {
        string? type = null;
        var mhz = 0;
        foreach (var line in text.Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon < 0) continue;
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (type is null && key == "model name" && value.Length > 0) type = value;
            else if (mhz == 0 && key == "cpu MHz" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0)
                mhz = (int)Math.Round(f);
        }
        return (type ?? RuntimeInformation.ProcessArchitecture.ToString(), mhz);
    }

    /// <summary>MemTotal of a /proc/meminfo text in megabytes, 0 when absent.</summary>
    internal static int ParseMemInfo(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return (int)(kb / 1024);
        }
        return 0;
    }

    private static (string, int) ReadCpu() => ParseCpuInfo(ReadSystemFile("/proc/cpuinfo") ?? "");

    private static int ReadMemory()
    {
        var fromProc = ParseMemInfo(ReadSystemFile("/proc/meminfo") ?? "");
        return fromProc > 0 ? fromProc : (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string ReadModel()
    {
        var product = ReadSystemFile("/sys/devices/virtual/dmi/id/product_name")?.Trim();
        var vendor = ReadSystemFile("/sys/devices/virtual/dmi/id/sys_vendor")?.Trim();
        if (string.IsNullOrEmpty(product)) return string.IsNullOrEmpty(vendor) ? "PC" : vendor;
        return string.IsNullOrEmpty(vendor) ? product : $"{product} ({vendor})";
    }

    private static string? ReadSystemFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
