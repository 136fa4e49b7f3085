/*
 * Runs a game scope and a data test scope through real work, writes into their folders, and checks
 * after disposal that those folders no longer exist. Each test copies the folder paths into a
 * local before the using block ends and passes them to AssertGone.
 */
namespace Delve.Game.Tests;

/// <summary>The test scopes delete every folder they made under the temporary folder.</summary>
public class TestScopeCleanupTests
{
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void AGameScopeLeavesNothingBehind(bool content, bool archive, bool shipped)
    {
        var files = new Dictionary<string, string> { ["extra/table.csv"] = "a,b\r\n" };
        string[] made;
        using (var scope = new GameScope(content ? files : null, archive ? files : null, shippedContent: shipped))
        {
            scope.Runtime.Step(3, 1f / 30f);
            scope.Runtime.Preferences.SetInt("Graphic", 1);
            scope.Runtime.Preferences.Save();
            scope.Runtime.Data.WriteText("sub/save.data", "x");
            // The paths are taken while the scope lives and checked to exist, so the later check
            // can't pass on a folder that was never made.
            made = new[] { scope.Root, scope.Runtime.Data.Root };
            Assert.All(made, path => Assert.True(Directory.Exists(path), path));
        }

        AssertGone(made);
    }

    [Fact]
    public void ADataTestScopeLeavesNothingBehind()
    {
        string made;
        using (var scope = new DataTestScope(shippedContent: true))
        {
            var mgr = SaveTestData.LoadSave(scope);
            // The change and the save put a real user data file in the folder, so disposal has to
            // delete a folder with content.
            mgr.GetUserData()!.GetPlayer()._uNewFlag = 1;
            mgr.SaveUserData();
            made = scope.Runtime.Data.Root;
            Assert.True(scope.Runtime.Data.Exists(DataManager.UserDataFileName));
        }

        AssertGone(made);
    }

    private static void AssertGone(params string[] made)
    {
        foreach (var path in made)
        {
            // Path.Exists answers for files as well as folders, so either one left at the path
            // fails.
            Assert.StartsWith(Path.Combine(Path.GetTempPath(), "delve-"), path, StringComparison.Ordinal);
            Assert.False(Path.Exists(path), path + " was left behind");
        }
    }
}
