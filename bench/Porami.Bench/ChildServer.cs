using System.Diagnostics;
using Porami.ContentServer;

namespace Porami.Bench;

/// <summary>
/// The content server in a process of its own, so the memory and time of the client side are measured alone,
/// as they are when the game talks to a server elsewhere.
/// </summary>
sealed class ChildServer : IDisposable
{
    public const string Verb = "--serve-child";
    readonly Process process;

    public string BaseAddress { get; }

    ChildServer(Process process, string baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
    }

    public static ChildServer Start(string root, string analyticsLog)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardInput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(typeof(ChildServer).Assembly.Location);
        foreach (string a in new[] { Verb, root, analyticsLog }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        string? line = p.StandardOutput.ReadLine();
        if (line == null || !line.StartsWith("http")) throw new InvalidOperationException("child server did not start: " + line);
        return new ChildServer(p, line.Trim());
    }

    public static async Task<int> RunAsync(string[] args)
    {
        await using var host = new ContentServerHost();
        string address = await host.StartAsync(args[0], args[1]);
        Console.WriteLine(address);
        Console.Out.Flush();
        // Runs until the parent closes our input.
        await Console.In.ReadToEndAsync();
        await host.StopAsync();
        return 0;
    }

    public void Dispose()
    {
        try { process.StandardInput.Close(); } catch (IOException) { }
        if (!process.WaitForExit(3000)) process.Kill();
        process.Dispose();
    }
}
