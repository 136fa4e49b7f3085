using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

// A dry run ("--job dry") runs each benchmark once in that job alone, not also in the jobs a class names.
bool dry = args.Select((arg, i) => (arg, i)).Any(a => a.arg is "--job" or "-j" && a.i + 1 < args.Length && args[a.i + 1].Equals("dry", StringComparison.OrdinalIgnoreCase));
var config = dry ? ManualConfig.Create(DefaultConfig.Instance).AddFilter(new SimpleFilter(c => c.Job.Id == Job.Dry.Id)) : null;
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Delve.Benchmarks.FrameLoopBenchmark).Assembly).Run(args, config);

// A benchmark that could not run (invalid, setup or run failed, no result) fails the whole run.
var failed = summaries
    .SelectMany(s => s.BenchmarksCases.Select(c => (Case: c, Report: s.Reports.FirstOrDefault(r => r.BenchmarkCase == c), s.HasCriticalValidationErrors)))
    .Where(r => r.HasCriticalValidationErrors || r.Report is not { Success: true })
    .Select(r => r.Case.DisplayInfo)
    .ToList();
foreach (var name in failed)
{
    Console.Error.WriteLine("Benchmark failed: " + name);
}

int cases = summaries.Sum(s => s.BenchmarksCases.Length);
Console.WriteLine($"Benchmarks: {cases - failed.Count} passed, {failed.Count} failed");

return failed.Count == 0 ? 0 : 1;
