using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

// A dry run ("--job dry") runs each benchmark once in that job alone, not also in the jobs a class names.
bool dry = args.Select((arg, i) => (arg, i)).Any(a =>
    (a.arg is "--job" or "-j" && a.i + 1 < args.Length && args[a.i + 1].Equals("dry", StringComparison.OrdinalIgnoreCase))
    || a.arg.Equals("--job=dry", StringComparison.OrdinalIgnoreCase));
Delve.Benchmarks.BenchRun.Dry = dry;
var config = dry ? ManualConfig.Create(DefaultConfig.Instance).AddFilter(new SimpleFilter(c => c.Job.Id == Job.Dry.Id)) : null;
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Delve.Benchmarks.FrameLoopBenchmark).Assembly).Run(args, config);

// A benchmark that could not run (invalid, setup or run failed, no result) fails the whole run, and so
// does a run stopped by validation before any benchmark or a dry run that found none.
var failedCases = summaries
    .SelectMany(s => s.BenchmarksCases.Select(c => (Case: c, Report: s.Reports.FirstOrDefault(r => r.BenchmarkCase == c), s.HasCriticalValidationErrors)))
    .Where(r => r.HasCriticalValidationErrors || r.Report is not { Success: true })
    .Select(r => r.Case.DisplayInfo)
    .ToList();
var stopped = summaries
    .Where(s => s.HasCriticalValidationErrors && s.BenchmarksCases.Length == 0)
    .SelectMany(s => s.ValidationErrors.Where(e => e.IsCritical).Select(e => e.Message))
    .ToList();
int cases = summaries.Sum(s => s.BenchmarksCases.Length);
if (dry && cases == 0 && stopped.Count == 0)
{
    stopped.Add("no benchmark found");
}

foreach (var name in failedCases.Concat(stopped))
{
    Console.Error.WriteLine("Benchmark failed: " + name);
}

Console.WriteLine($"Benchmarks: {cases - failedCases.Count} passed, {failedCases.Count + stopped.Count} failed");
return failedCases.Count + stopped.Count == 0 ? 0 : 1;
