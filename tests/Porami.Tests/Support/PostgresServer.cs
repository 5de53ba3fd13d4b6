/*
 * Runs a throwaway database server by calling PostgreSQL's own command-line tools. The constructor
 * creates the cluster and starts it; tests then ask for a new database and connect to it by name.
 * Stop and Start can be paired to simulate an outage, since the data folder, port and password
 * stay the same. Every tool call goes through one runner that throws on a non-zero exit code.
 */
using System.Diagnostics;
using Npgsql;

namespace Porami.Tests;

/// <summary>
/// A real PostgreSQL server (Debian's package) in a scratch folder on a free loopback port, with a password
/// login, stopped and removed at the end. PostgreSQL refuses to run as root, so as root it runs as the
/// package's own "postgres" user.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    public const string User = "porami";
    readonly string folder, data;

    /// <summary>
    /// Takes the last folder in text order that contains initdb, so 16 wins over 15; null when
    /// there is none.
    /// </summary>
    public static string? BinDir => Directory.Exists("/usr/lib/postgresql")
        ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderByDescending(d => d, StringComparer.Ordinal).FirstOrDefault()
        : null;

    public int Port { get; } = LoopbackPort.Free();
    public string Password { get; } = "pw-" + Guid.NewGuid().ToString("N");

    public PostgresServer()
    {
        if (BinDir == null) throw new InvalidOperationException("PostgreSQL is not installed (Debian: apt-get install postgresql)");
        folder = Path.Combine(Path.GetTempPath(), "porami-pg-" + Guid.NewGuid().ToString("N")[..12]);
        data = Path.Combine(folder, "data");
        Directory.CreateDirectory(folder);
        // initdb reads the password from this file, so it must exist before the cluster is made.
        // The chown comes after it so that the postgres user owns the file too.
        File.WriteAllText(Path.Combine(folder, "pw"), Password + "\n");
        if (Environment.UserName == "root") Run("chown", "-R", "postgres:postgres", folder);
        AsServerUser("initdb", "-D", data, "-U", User, "--pwfile=" + Path.Combine(folder, "pw"), "-A", "scram-sha-256", "--no-sync", "-E", "UTF8", "--locale=C.UTF-8");
        Start();
    }

    /// <summary>
    /// Leaves the password out; Open adds it.
    /// </summary>
    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username={User};Database={database};Timeout=5;Command Timeout=30";

    /// <summary>
    /// Waits up to 60 s for the server to accept connections. The log file matters: without it the
    /// server would inherit the output pipe that Run reads to its end. Syncing is off because the
    /// data is disposable.
    /// </summary>
    public void Start()
        => AsServerUser("pg_ctl", "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o",
            $"-p {Port} -c listen_addresses=127.0.0.1 -k {folder} -c fsync=off -c synchronous_commit=off -c max_connections=200", "start");

    /// <summary>Stops the server; "immediate" is what a crash or a pulled cable looks like to the clients.</summary>
    public void Stop(string mode = "fast") => AsServerUser("pg_ctl", "-D", data, "-m", mode, "-w", "-t", "60", "stop");

    /// <summary>A new, empty database for one test.</summary>
    public string NewDatabase()
    {
        // The leading letter keeps the name valid as an unquoted identifier.
        string name = "t" + Guid.NewGuid().ToString("N")[..16];
        using var db = Open("postgres");
        using var create = new NpgsqlCommand($"CREATE DATABASE {name}", db);
        create.ExecuteNonQuery();
        return name;
    }

    public NpgsqlConnection Open(string database)
    {
        // Without pooling, disposing the connection really ends its server session.
        var db = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ConnectionString(database)) { Password = Password, Pooling = false }.ConnectionString);
        db.Open();
        return db;
    }

    public long Scalar(string database, string sql)
    {
        using var db = Open(database);
        using var command = new NpgsqlCommand(sql, db);
        // A query without rows gives 0, because Convert turns null into 0.
        return Convert.ToInt64(command.ExecuteScalar());
    }

    void AsServerUser(string tool, params string[] args)
    {
        string exe = Path.Combine(BinDir!, tool);
        if (Environment.UserName == "root") Run("runuser", ["-u", "postgres", "--", exe, .. args]);
        else Run(exe, args);
    }

    static void Run(string exe, params string[] args)
    {
        // The postgres user may have no access to the current folder, so tools start in the root.
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained at once; a full stderr pipe would otherwise block the tool
        // while stdout is being read.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000)) { process.Kill(); throw new TimeoutException(exe); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed ({process.ExitCode}): {stdout}{stderr.Result}");
    }

    public void Dispose()
    {
        // pg_ctl fails when a test has already stopped the server, which is fine here.
        try { Stop(); } catch (InvalidOperationException) { }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
