using System.Runtime.InteropServices;

namespace Delve.Server;

/// <summary>
/// The process's limit of open files (Linux): its soft limit raised to the hard one when allowed,
/// the files open now, and the connection and database-session caps that fit under it.
/// </summary>
internal static class FileLimit
{
    /// <summary>RLIMIT_NOFILE on Linux.</summary>
    private const int NoFile = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Soft;
        public ulong Hard;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "getrlimit")]
    private static extern int GetRLimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true, EntryPoint = "setrlimit")]
    private static extern int SetRLimit(int resource, ref RLimit limit);

    /// <summary>The soft limit in force after raising it to the hard limit when allowed, with the hard one; null where it cannot be read.</summary>
    public static (ulong Soft, ulong Hard)? Raise()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            if (GetRLimit(NoFile, out var limit) != 0)
            {
                return null;
            }

            if (limit.Soft < limit.Hard)
            {
                var raised = new RLimit { Soft = limit.Hard, Hard = limit.Hard };
                if (SetRLimit(NoFile, ref raised) == 0)
                {
                    limit = raised;
                }
            }

            return (limit.Soft, limit.Hard);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Files the process has open now; null where it cannot be counted.</summary>
    public static int? OpenNow()
    {
        try
        {
            return Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Database sessions that fit under the limit beside the files open now and the reserve: a
    /// quarter of the rest, at least one, at most the engine's.
    /// </summary>
    public static int SessionsFor(ulong limit, int open, int reserve, int filesPerSession, int most) =>
        (int)Math.Clamp(Budget(limit, open, reserve) / 4 / Math.Max(1, filesPerSession), 1, Math.Max(1, most));

    /// <summary>Connections, one file each, that fit beside the files open now, the reserve and the files sessions not yet open will take; at least one.</summary>
    public static long ConnectionsFor(ulong limit, int open, int reserve, long unopenedSessionFiles, long most) =>
        Math.Clamp(Budget(limit, open, reserve) - unopenedSessionFiles, 1, Math.Max(1, most));

    private static long Budget(ulong limit, int open, int reserve) => (long)Math.Min(limit, (ulong)int.MaxValue) - open - reserve;
}
