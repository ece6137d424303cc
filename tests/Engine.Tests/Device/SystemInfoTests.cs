namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class SystemInfoTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string _dataDir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheDeviceIdIsDrawnOnceAndReadBackByTheNextRun()
    {
        string first;
        using (new HeadlessHost(new EngineOptions { DataDirectory = _dataDir }))
        {
            first = SystemInfo.deviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        }
        Assert.Equal(first, File.ReadAllText(Path.Combine(_dataDir, "device-id")).Trim());

        using (new HeadlessHost(new EngineOptions { DataDirectory = _dataDir }))
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);

        using (new HeadlessHost())
            Assert.NotEqual(first, SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void ADamagedIdFileIsReplacedWithAWarning()
    {
        File.WriteAllText(Path.Combine(_dataDir, "device-id"), "not an id\n");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _dataDir });

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_dataDir, "device-id")).Trim());
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.Contains("device-id"));
    }

    [Fact]
    public void TheAdvertisingIdArrivesInALaterFrameAndIsKept()
    {
        string? answer = null;
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = _dataDir }))
        {
            Assert.True(Application.RequestAdvertisingIdentifierAsync((id, tracking, error) => answer = id));
            Assert.Null(answer);
            host.Step();
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", answer);
        }
        string? again = null;
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = _dataDir }))
        {
            Application.RequestAdvertisingIdentifierAsync((id, tracking, error) => again = id);
            host.Step();
        }
        Assert.Equal(answer, again);
    }

    [Fact]
    public void ProcessorFactsComeFromTheFirstProcessorOfCpuInfo()
    {
        const string cpuinfo = """
            processor	: 0
            vendor_id	: GenuineIntel
            model name	: Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz
            cpu MHz		: 2111.998
            
            processor	: 1
            model name	: Other
            cpu MHz		: 800.000
            """;
        Assert.Equal(("Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz", 2112), DeviceInfo.ParseCpuInfo(cpuinfo));
        Assert.Equal(0, DeviceInfo.ParseCpuInfo("processor : 0\nmodel name : Board\n").mhz);
        Assert.Equal(15936, DeviceInfo.ParseMemInfo("MemTotal:       16318480 kB\nMemFree:         1000 kB\n"));
    }

    [Fact]
    public void MachineFactsAreFilled()
    {
        using var host = new HeadlessHost();

        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.processorType));
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.Equal(Environment.ProcessorCount, SystemInfo.processorCount);
    }
}
