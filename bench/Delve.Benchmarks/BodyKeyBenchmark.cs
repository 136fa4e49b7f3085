/*
 * Measures the cost of one XOR pass over the same 40 KB of random bytes, once by a plain loop and
 * once through BodyKey.
 */
using BenchmarkDotNet.Attributes;
using Delve.Game;

namespace Delve.Benchmarks;

/// <summary>Scrambling a 40 KB body: the vectorised key against a byte loop with i % 96.</summary>
[MemoryDiagnoser]
public class BodyKeyBenchmark
{
    private const string Key = "ya2KrrcYs6CQDSjq5yF4AWm0Ibistl_94tzqDXZLuniHMj7czMK8zUUxUu_MmYydwiWHhKbSj5CUSLbTrGMN5gZWS6kO8LUq";

    private readonly BodyKey _key = BodyKey.TryCreate(Key)!;
    private readonly byte[] _keyBytes = System.Text.Encoding.ASCII.GetBytes(Key);
    private byte[] _body = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        _body = new byte[40 * 1024];
        // The fixed seed gives both methods and each run the same bytes.
        new Random(40).NextBytes(_body);
    }

    [Benchmark(Baseline = true)]
    public byte[] ByteLoop()
    {
        var result = new byte[_body.Length];
        for (int i = 0; i < _body.Length; i++)
        {
            // The key has 96 characters and repeats, so body byte 100 meets key byte 4.
            result[i] = (byte)(_body[i] ^ _keyBytes[i % 96]);
        }

        return result;
    }

    [Benchmark]
    public byte[] ASCIIOR_ENC() => _key.ASCIIOR_ENC(_body);
}
