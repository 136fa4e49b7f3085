/*
 * Checks who deletes temporary folders: a headless runtime removes the data folder it made but not
 * one passed in, and `TempScope` removes all the paths it handed out. Both tests note the paths
 * while the owner is alive and look at the disk after its disposal.
 */
namespace Delve.Platform.Tests;

public class TemporaryFolderTests
{
    [Fact]
    public void AHeadlessRuntimeDeletesTheDataFolderItMadeAndKeepsOneItWasGiven()
    {
        var made = PlatformRuntime.CreateHeadless();
        made.Data.WriteText("sub/save.data", "x");
        made.Preferences.SetInt("Graphic", 1);
        made.Preferences.Save();
        var given = DataFolder.CreateTemporary();
        try
        {
            var other = PlatformRuntime.CreateHeadless(data: given);
            other.Data.WriteText("save.data", "kept");

            made.Dispose();
            // Disposing twice must be harmless.
            made.Dispose();
            other.Dispose();

            Assert.False(Directory.Exists(made.Data.Root));
            Assert.Equal("kept", given.ReadText("save.data"));
        }
        finally
        {
            // The runtime does not own this folder, so the test deletes it, even after a failed
            // assertion.
            given.DeleteFolder();
        }

        Assert.False(Directory.Exists(given.Root));
        // Deleting a folder that is already gone must not throw.
        given.DeleteFolder();
    }

    [Fact]
    public void ATestScopeLeavesNothingInTheTemporaryFolder()
    {
        var made = new List<string>();
        using (var temp = new TempScope())
        {
            var runtime = temp.Runtime(temp.Folder("content", ("ui/a.node.json", "{}"), ("table.csv", "a\r\n")));
            runtime.Data.WriteText("save.data", "x");
            var data = temp.Data();
            data.WriteText("preferences.json", "{}");
            var file = temp.Path("archive", ".zip");
            File.WriteAllText(file, "zip");
            // The last path is handed out but never created, so `Take(4)` leaves it out below, and
            // disposal must cope with its absence.
            made.AddRange(new[] { runtime.Data.Root, runtime.ContentFolder!, data.Root, file, temp.Path("never", string.Empty) });
            Assert.All(made.Take(4), path => Assert.True(Path.Exists(path)));
        }

        Assert.All(made, path => Assert.False(Path.Exists(path), path + " was left behind"));
        Assert.All(made, path => Assert.StartsWith(Path.Combine(Path.GetTempPath(), "delve-"), path, StringComparison.Ordinal));
    }
}
