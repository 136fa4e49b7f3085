/*
 * Starts the host as a separate dotnet process and judges it from outside, by its exit code, its
 * output streams and the files it leaves in its data folder. Runs that end by themselves go
 * through RunHost, which blocks until the process exits. The stop request test drives its own
 * process instead, because it has to read the output while the host is still running. Tests that
 * name a data folder use a fresh one and delete it in a finally block, so no state passes from one
 * test to another.
 */
using System.Diagnostics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class HostSmokeTests
{
    /// <summary>
    /// Returns only after the process has exited and both streams are read to their end. A run
    /// longer than 120,000 ms fails the calling test here.
    /// </summary>
    internal static (int ExitCode, string Output, string Errors) RunHost(params string[] args)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Delve.Host.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(host);
        // ArgumentList passes each entry as one argument and does the quoting itself, so a path
        // with spaces arrives whole.
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child blocks once a redirected pipe is full, so
        // waiting first could run into the time limit with a healthy host.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the host did not exit");
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void HeadlessFramesRunAndExitZero()
    {
        // The folder is only named here, not created, so finding it after the run proves that the
        // host made it.
        var data = Path.Combine(Path.GetTempPath(), "delve-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = RunHost("--frames", "60", "--data", data);
            Assert.True(code == 0, output + errors);
            Assert.DoesNotContain("/?t=", output, StringComparison.Ordinal);
            Assert.True(Directory.Exists(data));
        }
        finally
        {
            // A host that fails early may not have created the folder, and deleting a missing one
            // would throw and hide the first failure.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public async Task ARealTimeRunEndsCleanlyOnAStopRequest()
    {
        // The stop request is sent with the Unix kill command, so on Windows the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var data = Path.Combine(Path.GetTempPath(), "delve-host-" + Guid.NewGuid().ToString("N"));
        // Only standard output is redirected, since only that is read here. A redirected error
        // stream would need a reader of its own.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Delve.Host.dll"));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
        using var process = Process.Start(start)!;
        try
        {
            // Running once the start window is reached.
            var reached = Task.Run(() =>
            {
                string? line;
                bool address = false;
                // ReadLine gives null when the host closes its output, so an early exit ends the
                // loop with false. The flag is kept with |=, so the result is true only if the
                // address came on some line before the start window.
                while ((line = process.StandardOutput.ReadLine()) != null)
                {
                    // The page's address comes first, on a line of its own.
                    address |= System.Text.RegularExpressions.Regex.IsMatch(line, "^http://127\\.0\\.0\\.1:[0-9]+/\\?t=[0-9a-f]{32}$");
                    if (line.Contains("ShowWnd(28)", StringComparison.Ordinal))
                    {
                        return address;
                    }
                }

                return false;
            });
            bool ok;
            try
            {
                // ReadLine has no time limit of its own, so the wait is bounded here. A timeout
                // counts as false, like an early exit or a missing address.
                ok = await reached.WaitAsync(TimeSpan.FromSeconds(60));
            }
            catch (TimeoutException)
            {
                ok = false;
            }

            if (!ok)
            {
                process.Kill();
                Assert.Fail("the host did not reach the start window");
            }
            // TERM can be handled by the process, while Process.Kill ends it at once on Unix and
            // would leave no chance for an exit code of zero.
            using (var kill = Process.Start("kill", new[] { "-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            {
                kill.WaitForExit();
            }

            // If the host ignores the request, the token cancels the wait after 60 seconds, the
            // exception fails the test and the finally block kills the process.
            using var stopped = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(stopped.Token);
            Assert.Equal(0, process.ExitCode);
            Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
        }
        finally
        {
            // Waiting after the kill makes sure the process is gone before its folder is deleted.
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void AHostProcessReadsTheSaveWrittenByAnotherProcess()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            // The writer is disposed before the host starts, so the two do not use the folder at
            // the same time. Its device id is not passed on the host's command line.
            using (var writer = new DataTestScope(data: data, deviceId: "other-process-device"))
            {
                var mgr = SaveTestData.LoadSave(writer);
                var hero = mgr.GetUserData()!.GetPlayer();
                hero.SetName("Crossed");
                hero._uNewFlag = 1;
                mgr.SaveUserData();

                // Without an install id a fresh user data in the host would leave one behind.
                writer.Runtime.Preferences.DeleteKey(UserData.InstallIdKey);
                writer.Runtime.Preferences.Save();
            }

            // Taken after the writer is closed and before the host starts. The comparison below
            // then shows that 60 frames of play left the save byte for byte as it was.
            var saved = data.ReadBytes(DataManager.UserDataFileName);

            var (code, output, errors) = RunHost("--frames", "60", "--data", data.Root);

            Assert.True(code == 0, output + errors);
            // The first window shows once the loading, which reads the save last, is over.
            Assert.Contains("ShowWnd(28)", output, StringComparison.Ordinal);
            Assert.DoesNotContain("does not decipher", output, StringComparison.Ordinal);
            Assert.DoesNotContain("UserData", errors, StringComparison.Ordinal);
            Assert.False(new PreferenceStore(data, new PlatformLog()).HasKey(UserData.InstallIdKey));
            Assert.Equal(saved, data.ReadBytes(DataManager.UserDataFileName));
            Assert.False(data.Exists(DataManager.UserDataFileName + DataManager.SideFileSuffix));
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    [Fact]
    public void WithoutAServerAddressTheHostStartsALocalServerInItsDataFolder()
    {
        var data = Path.Combine(Path.GetTempPath(), "delve-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = RunHost("--frames", "30", "--data", data);

            Assert.True(code == 0, output + errors);
            // With (?m) the $ matches only before a line feed, so the optional \r is needed for
            // Windows line ends.
            Assert.Matches(@"(?m)^local server: http://127\.0\.0\.1:[0-9]+/delve\r?$", output);
            Assert.True(File.Exists(Path.Combine(data, "server.db")));
            Assert.DoesNotContain("Settings:", output + errors, StringComparison.Ordinal);

            // Reuses the folder of the first run, so only the explicit address can be the reason
            // that no local server is announced.
            var (remote, remoteOutput, remoteErrors) = RunHost("--frames", "30", "--data", data, "--server", "http://127.0.0.1:9/delve");
            Assert.True(remote == 0, remoteOutput + remoteErrors);
            Assert.DoesNotContain("local server:", remoteOutput, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The rows cover a word for a number, a speed of zero, an unknown option, an option without
    /// its value and a server address that is not http.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--speed", "0")]
    [InlineData("--speed", "fast")]
    [InlineData("--bogus")]
    [InlineData("--data")]
    [InlineData("--server", "file:///etc/passwd")]
    public void BadArgumentsExitTwoWithUsage(params string[] args)
    {
        var (code, _, errors) = RunHost(args);
        Assert.Equal(2, code);
        Assert.Contains("usage", errors);
    }
}
