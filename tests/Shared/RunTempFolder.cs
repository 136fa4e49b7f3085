using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Delve.Tests;

/// <summary>
/// The test run's own temporary folder: made when the test framework loads and set as the process's
/// temporary folder, so Path.GetTempPath and the processes the tests start use it; deleted with all in it
/// when the process ends. Runs side by side in one temporary folder never see each other's files.
/// </summary>
public static class RunTempFolder
{
    private static readonly Lazy<string> _root = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Root => _root.Value;

    /// <summary>What the tests left in the run's folder: the entries named "delve-…".</summary>
    public static string[] Leftovers() =>
        Directory.EnumerateFileSystemEntries(Root, "delve-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static string Make()
    {
        // Short: Chromium's socket under it must keep within the length of a socket path.
        string root;
        do
        {
            root = Path.Combine(Path.GetTempPath(), "delve-run-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..6]);
        }
        while (Path.Exists(root));

        Directory.CreateDirectory(root);
        foreach (var name in new[] { "TMPDIR", "TMP", "TEMP" })
        {
            Environment.SetEnvironmentVariable(name, root);
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(root);
        return root;
    }

    private static void Delete(string root)
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>
/// The xunit framework of the test projects: the run's own temporary folder, and the classes of the
/// collection <see cref="RunEnd.Collection"/> run after every other collection has finished.
/// </summary>
public sealed class RunEndFramework : XunitTestFramework
{
    public RunEndFramework(IMessageSink messageSink)
        : base(messageSink)
    {
        _ = RunTempFolder.Root;
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            static bool AtEnd(IXunitTestCase test) => test.TestMethod.TestClass.TestCollection.DisplayName == RunEnd.Collection;
            var last = TestCases.Where(AtEnd).ToList();
            TestCases = TestCases.Where(test => !AtEnd(test)).ToList();
            var summary = await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
            foreach (var collection in last.GroupBy(test => test.TestMethod.TestClass.TestCollection))
            {
                summary.Aggregate(await RunTestCollectionAsync(messageBus, collection.Key, collection, cancellationTokenSource));
            }

            return summary;
        }
    }
}

/// <summary>The collection that runs when all other tests of the run are done.</summary>
[CollectionDefinition(Collection)]
public sealed class RunEnd
{
    public const string Collection = "run end";
}

/// <summary>Every test deletes what it made under the temporary folder, however it ended.</summary>
[Collection(RunEnd.Collection)]
public class RunCleanupTests
{
    [Fact]
    public void TheRunLeavesNothingInItsTemporaryFolder()
    {
        Assert.StartsWith(RunTempFolder.Root, Path.GetTempPath(), StringComparison.Ordinal);
        var left = RunTempFolder.Leftovers();
        Assert.True(left.Length == 0, $"The tests left {left.Length} entries in {RunTempFolder.Root}: {string.Join(", ", left)}");
    }
}
