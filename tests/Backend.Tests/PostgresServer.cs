using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Fendrel.Backend.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the tests: made with the installed server's initdb in a temporary folder,
/// listening on a free loopback port, started on first use and stopped when the test run ends. As root, the
/// server's own programs run as the postgres user, since the server refuses to run as root.
/// </summary>
public static class PostgresServer
{
    private static readonly Lazy<Cluster> Shared = new(static () => Cluster.Start(durable: false));

    /// <summary>The folder of the newest installed server's programs, or null when none is installed.</summary>
    public static string? Binaries { get; } = FindBinaries();

    public static string SkipReason =>
        "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb; .ci/run installs Debian's postgresql package)";

    /// <summary>A postgres:// address of a new, empty database on the shared cluster (which skips flushing to disk).</summary>
    public static string NewDatabase() => NewDatabase(Shared.Value);

    /// <summary>
    /// A cluster of its own that flushes every commit to disk as a deployed server does, with a larger buffer
    /// cache, for measuring; stopped when the process ends. Gives the address of an empty database on it.
    /// </summary>
    public static string NewDurableDatabase() => NewDatabase(Durable.Value);

    private static readonly Lazy<Cluster> Durable = new(static () => Cluster.Start(durable: true));

    /// <summary>Stops every cluster this process started (they are stopped at exit too).</summary>
    public static void StopAll()
    {
        foreach (var cluster in (Lazy<Cluster>[])[Shared, Durable])
            if (cluster.IsValueCreated) cluster.Value.Stop();
    }

    private static string NewDatabase(Cluster cluster)
    {
        var name = "t" + Guid.NewGuid().ToString("N");
        using (var db = new NpgsqlConnection(cluster.ConnectionString("postgres")))
        {
            db.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", db);
            create.ExecuteNonQuery();
        }
        return $"postgres://postgres@127.0.0.1:{cluster.port}/{name}";
    }

    private static string? FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(static d => Path.Combine(d, "bin"))
            .Where(static bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
            .OrderByDescending(static bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    private sealed class Cluster
    {
        private readonly string _folder;
        public readonly int port;

        private Cluster(string folder, int port) => (_folder, this.port) = (folder, port);

        public string ConnectionString(string database) =>
            new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = port, Username = "postgres", Database = database, Pooling = false }.ConnectionString;

        public static Cluster Start(bool durable)
        {
            var bin = Binaries ?? throw new InvalidOperationException(SkipReason);
            RemoveStopped();
            var folder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            var data = Path.Combine(folder, "data");
            var port = FreePort();
            Run(bin, "initdb", "-D", data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync");
            Run(bin, "pg_ctl", "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "30",
                "-o", $"-p {port} -c listen_addresses=127.0.0.1 -c unix_socket_directories={folder} -c max_connections=200 " + (durable ? "-c shared_buffers=1GB" : "-c fsync=off"), "start");
            var cluster = new Cluster(folder, port);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
            return cluster;
        }

        private const string FolderPrefix = "fendrel-pg-";

        /// <summary>
        /// Clusters of earlier runs whose server is down and that are older than any start in progress: the test
        /// host is ended while it stops its server at exit, before it gets to remove the folder.
        /// </summary>
        private static void RemoveStopped()
        {
            foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
            {
                if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")) || Directory.GetLastWriteTimeUtc(folder) > DateTime.UtcNow.AddMinutes(-5)) continue;
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }

        private bool _stopped;

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            try
            {
                Run(Binaries!, "pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
                Directory.Delete(_folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { }
        }

        private static void Run(string bin, string program, params string[] arguments)
        {
            var asRoot = Environment.UserName == "root";
            var start = new ProcessStartInfo(asRoot ? "runuser" : Path.Combine(bin, program))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.GetTempPath(),
            };
            if (asRoot) foreach (var a in (string[])["-u", "postgres", "--", Path.Combine(bin, program)]) start.ArgumentList.Add(a);
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {Text(errors)}{Text(output)}");
        }

        // What a stream of the finished program held; nothing when it is still held open after a while.
        private static string Text(Task<string> read) => read.Wait(TimeSpan.FromSeconds(10)) ? read.GetAwaiter().GetResult() : "";

        private static int FreePort()
        {
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }
    }
}
