using System.Collections.Concurrent;
using System.Diagnostics;

namespace Delve.Server.Tests;

/// <summary>The built server run as a process of its own; disposing stops it.</summary>
internal sealed class ServerProcess : IDisposable
{
    private const string Ready = "local server: ";

    private readonly Process _process;

    private ServerProcess(Process process, string baseAddress, ConcurrentQueue<string> errors)
    {
        _process = process;
        BaseAddress = baseAddress;
        Errors = errors;
    }

    public string BaseAddress { get; }

    /// <summary>The lines the server wrote to standard error so far.</summary>
    public ConcurrentQueue<string> Errors { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>A server over PostgreSQL.</summary>
    public static Task<ServerProcess> StartAsync(string postgresConnection) => StartAsync(["--postgres", postgresConnection]);

    /// <summary>A server over a SQLite file, started under a soft and a hard limit of open files.</summary>
    public static Task<ServerProcess> StartWithFileLimitAsync(string databasePath, int softLimit, int hardLimit) =>
        StartAsync(["--db", databasePath], $"ulimit -Sn {softLimit} && ulimit -Hn {hardLimit} && exec \"$0\" \"$@\"");

    /// <param name="shell">A bash command that ends by running its arguments; null runs the server directly.</param>
    private static async Task<ServerProcess> StartAsync(string[] args, string? shell = null)
    {
        var start = new ProcessStartInfo(shell == null ? "dotnet" : "bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var arguments = new List<string>();
        if (shell != null)
        {
            arguments.AddRange(["-c", shell, "dotnet"]);
        }

        arguments.AddRange([Path.Combine(AppContext.BaseDirectory, "Delve.Server.dll"), "--port", "0", .. args]);
        foreach (var arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        var errors = new ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                errors.Enqueue(e.Data);
            }
        };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(Ready, StringComparison.Ordinal))
            {
                return new ServerProcess(process, line[Ready.Length..], errors);
            }
        }

        await process.WaitForExitAsync(timeout.Token);
        process.Dispose();
        throw new InvalidOperationException("the server process ended before serving: " + string.Join('\n', errors));
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }
}
