namespace Delve.Game.Tests;

/// <summary>Paths in the repository the tests were built from.</summary>
internal static class RepositoryFiles
{
    /// <summary>The path of a file or folder given relative to the repository's root.</summary>
    public static string Path(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Delve.sln")))
            {
                return System.IO.Path.Combine(dir.FullName, relative);
            }
        }

        throw new InvalidOperationException("the repository was not found");
    }
}
