using System.Runtime.CompilerServices;
using Delve.Platform;

namespace Delve.Platform.Tests;

/// <summary>Watches whether anything still holds an asset, without holding it.</summary>
internal static class Unheld
{
    /// <summary>Loads an asset off this caller's stack and gives a weak reference to it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static WeakReference Load(Func<Asset?> load) => new(load() ?? throw new InvalidOperationException("the asset was not loaded"));

    /// <summary>A full collection: what only weak references reach is gone after it.</summary>
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
