/*
 * Runs tools/make_levels.py into a new temp folder and compares the result with the shipped
 * content in both directions. Each shipped level file must be written, and each written file must
 * be shipped with the same bytes. RunTool starts python3, which has to be installed, FilesUnder
 * gives both trees comparable paths, and FirstDifference turns a mismatch into a message that
 * names the line.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Delve.Game.Tests;

/// <summary>tools/make_levels.py run into a temp folder writes every shipped level file as it stands.</summary>
public class MakeLevelsTests
{
    [Fact]
    public void TheToolWritesEveryShippedLevelFileByteForByte()
    {
        var content = RepositoryFiles.Path("content");
        // A new name per run keeps leftovers and parallel runs from mixing into the comparison.
        var output = Path.Combine(Path.GetTempPath(), "delve-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, errors) = RunTool(output);
            Assert.True(code == 0, "make_levels.py ended with " + code + ": " + errors);

            var written = FilesUnder(output);
            // The content folder is narrowed to the map prefabs and the scene tables, the files
            // the tool answers for.
            var shipped = FilesUnder(content).Where(f => f.StartsWith("prefabs/map/", StringComparison.Ordinal)
                || (f.StartsWith("scene (", StringComparison.Ordinal) && f.EndsWith(").csv", StringComparison.Ordinal)));
            var missing = shipped.Except(written, StringComparer.Ordinal).ToList();
            Assert.True(missing.Count == 0, "shipped but not written by the tool: " + string.Join(", ", missing));
            // Guards against an empty pass: if both lists were empty, nothing would be missing and
            // the loop below would check nothing.
            Assert.Contains("prefabs/map/map (300).node.json", written);

            foreach (var file in written)
            {
                var mine = Path.Combine(content, file);
                Assert.True(File.Exists(mine), file + " is written by the tool but not shipped");
                var difference = FirstDifference(File.ReadAllBytes(mine), File.ReadAllBytes(Path.Combine(output, file)));
                Assert.True(difference == null, file + " " + difference);
            }
        }
        finally
        {
            // The tool may have failed before creating the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData("a\r\nb\r\n", "a\r\nb\r\n", null)]
    [InlineData("a\nb\n", "a\nc\n", "line 2: shipped \"b\", written \"c\"")]
    [InlineData("a\r\nb\r\n", "a\nb\n", "line 1: shipped \"a\\r\", written \"a\"")]
    [InlineData("a\nb\n", "a\n", "line 2: shipped \"b\", written the end")]
    [InlineData("a\nb", "a\nb\n", "differs in its last line end or in bytes that are not UTF-8")]
    public void ADifferenceNamesItsFirstLine(string shipped, string written, string? expected)
    {
        Assert.Equal(expected, FirstDifference(Encoding.UTF8.GetBytes(shipped), Encoding.UTF8.GetBytes(written)));
    }

    private static (int Code, string Errors) RunTool(string output)
    {
        var start = new ProcessStartInfo("python3")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryFiles.Path(""),
        };
        start.ArgumentList.Add(RepositoryFiles.Path("tools/make_levels.py"));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(output);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (Win32Exception e)
        {
            Assert.Fail("python3 could not be started (install Debian's python3; test.sh does as root): " + e.Message);
            // Assert.Fail has already thrown; this line lets the compiler see that process is
            // assigned afterwards.
            throw;
        }

        using (process)
        {
            // Both streams are read while the tool runs, since a full pipe would block it and the
            // wait would time out.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                // Waits for the killed process to end, so that it is not still writing when the
                // caller deletes the folder.
                process.WaitForExit();
                Assert.Fail("make_levels.py did not end within two minutes");
            }

            return (process.ExitCode, stdout.Result + stderr.Result);
        }
    }

    /// <summary>
    /// Forward slashes and ordinal order make the paths and their order the same on each platform.
    /// </summary>
    private static List<string> FilesUnder(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>Null when the two are the same bytes, else the first line that differs.</summary>
    private static string? FirstDifference(byte[] shipped, byte[] written)
    {
        if (shipped.AsSpan().SequenceEqual(written))
        {
            return null;
        }

        var a = Lines(shipped);
        var b = Lines(written);
        // Runs to the longer length, so a file that stops early is reported as "the end" against
        // the other's next line.
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var left = i < a.Length ? Quote(a[i]) : "the end";
            var right = i < b.Length ? Quote(b[i]) : "the end";
            if (left != right)
            {
                return "line " + (i + 1) + ": shipped " + left + ", written " + right;
            }
        }

        // Reached when the bytes differ but the decoded lines do not, as with "a\nb" against
        // "a\nb\n".
        return "differs in its last line end or in bytes that are not UTF-8";
    }

    private static string[] Lines(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // Drops one final line end, so "a\nb\n" gives two lines and not a third, empty one.
        return (text.EndsWith('\n') ? text[..^1] : text).Split('\n');
    }

    /// <summary>
    /// Shows a carriage return as visible text, otherwise a difference in line ends would print two
    /// lines that look alike.
    /// </summary>
    private static string Quote(string line) => "\"" + line.Replace("\r", "\\r", StringComparison.Ordinal) + "\"";
}
