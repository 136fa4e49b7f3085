/*
 * Walks from the benchmark's own directory towards the root until a parent holds the content.
 */
namespace Delve.Benchmarks;

/// <summary>The repository's content folder, found upwards from the running benchmark.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            // Requiring settings.json inside passes over an unrelated folder that is also called
            // content.
            if (File.Exists(Path.Combine(content, "settings.json")))
            {
                return content;
            }
        }

        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
