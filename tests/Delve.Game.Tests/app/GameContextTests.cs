/*
 * Checks that several games can live in one process, and that static accessors such as
 * DataManager.Instance answer for the game context in force. Building a GameScope makes its
 * context the current one, and Context.Enter switches to another until the object it returns is
 * disposed. The helpers that are given a scope enter it before they touch a static accessor, so a
 * test can take its games in turn.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class GameContextTests
{
    private const string OverrideB = "{ \"server\": { \"baseUrl\": \"http://b.test/delve\" }, \"log\": { \"startLine\": \"game B started\" } }";

    [Fact]
    public void TwoGamesInOneProcessKeepTheirTablesHeroesSettingsServerAddressAndLogApart()
    {
        var dataA = DataFolder.CreateTemporary();
        var dataB = DataFolder.CreateTemporary();
        // The override must be in the folder before the scope is built, because GameScope installs
        // the game in its constructor. Game a gets no override and so shows the shipped address
        // and start line.
        dataB.WriteText(GameSettings.OverrideFile, OverrideB);
        try
        {
            using (var a = new GameScope(shippedContent: true, data: dataA))
            using (var b = new GameScope(shippedContent: true, data: dataB))
            {
                // Both games run until both have their tables, for 100 frames at most. Running out
                // is not checked here; AssertGame then fails on IsLoadingCfgFinish.
                for (int i = 0; i < 100 && !(a.App.IsLoadingCfgFinish() && b.App.IsLoadingCfgFinish()); i++)
                {
                    a.Runtime.RunFrame(1f / 30f);
                    b.Runtime.RunFrame(1f / 30f);
                }

                StartHero(a, "Ana");
                StartHero(b, "Bo");
                a.Runtime.Log.Error("a broke");
                a.Runtime.RunFrame(1f / 30f);
                b.Runtime.RunFrame(1f / 30f);

                // One error makes two entries, its text and its stack, so the single Error call
                // gives a 2 and leaves b at 0.
                AssertGame(a, "Ana", "http://127.0.0.1:8080/delve", "Delve log started", errorEntries: 2);
                AssertGame(b, "Bo", "http://b.test/delve", "game B started", errorEntries: 0);
                Assert.Contains("a broke", File.ReadAllText(dataA.PathOf(OutLog.FileName)));
                Assert.DoesNotContain("a broke", File.ReadAllText(dataB.PathOf(OutLog.FileName)));
                Assert.Equal(new[] { "a broke" }, a.Errors);
                Assert.Empty(b.Errors);
            }

            // Each folder holds its own game's save: the next run on it finds that hero.
            Assert.Equal("Ana", HeroOfNextRun(dataA));
            Assert.Equal("Bo", HeroOfNextRun(dataB));
        }
        finally
        {
            // GameScope deletes only a data folder it made itself, so the two passed in are
            // removed here, even when an assertion fails.
            Directory.Delete(dataA.Root, recursive: true);
            Directory.Delete(dataB.Root, recursive: true);
        }
    }

    [Fact]
    public void OutsideEveryGameTheAccessorsFindNothing()
    {
        Assert.Null(GameContext.Current);
        Assert.Null(GameApplication.Instance);
        Assert.Null(DataManager.Instance);
        Assert.Null(uiManager.Instance);
        Assert.Null(SnsManager.Instance);
        Assert.Equal(string.Empty, GameSettings.Instance.Server.BaseUrl);
        Assert.Equal(string.Empty, Network._strBaseUrl);
        Assert.Throws<InvalidOperationException>(() => AudioManager.Instance);
        Assert.Throws<InvalidOperationException>(() => DataManager.SetInstance(new DataManager()));
    }

    [Fact]
    public void EnterSwitchesTheCallersGameUntilDisposedAndDisposeLeavesIt()
    {
        using var a = new GameScope();
        using var b = new GameScope();
        Assert.Same(b.Context, GameContext.Current);
        a.Runtime.RunFrame(1f / 30f);
        b.Runtime.RunFrame(1f / 30f);

        using (a.Context.Enter())
        {
            Assert.Same(a.App, GameApplication.Instance);
            Assert.Same(a.Ui, uiManager.Instance);
            b.Runtime.RunFrame(1f / 30f); // b's frames still run in b
            Assert.Same(a.App, GameApplication.Instance);
        }

        Assert.Same(b.App, GameApplication.Instance);
        // Disposing the context in force leaves no game current; it does not go back to a. The
        // scope enters and disposes this same context again when the test ends, so both calls have
        // to work on a disposed context.
        b.Context.Dispose();
        Assert.Null(GameContext.Current);
        Assert.Null(b.Context.Ui);
    }

    [Fact]
    public void ALogLineFromAThreadOutsideEveryGameGoesToTheWritersGame()
    {
        using var a = new GameScope();
        using var b = new GameScope();
        a.Runtime.RunFrame(1f / 30f);
        b.Runtime.RunFrame(1f / 30f);
        uint before = LogEntries(a);
        uint beforeB = LogEntries(b);

        Thread writer;
        // A new thread normally inherits the caller's execution context and its async-local
        // values. With the flow suppressed the writer starts outside b, which is current here, so
        // the line can reach a only through the log it is written to.
        using (ExecutionContext.SuppressFlow())
        {
            writer = new Thread(() => a.Runtime.Log.Error("from a worker"));
            writer.Start();
        }

        writer.Join();

        using (a.Context.Enter())
        {
            // The text lands at index before and the stack right after it, hence two more entries.
            Assert.Equal(before + 2, OutLog.GetLogLines());
            Assert.Equal("from a worker", OutLog.GetLogLinesTxt(before));
        }

        Assert.Equal(beforeB, LogEntries(b));
        a.Runtime.RunFrame(1f / 30f);
        Assert.Contains("from a worker", File.ReadAllText(a.Runtime.Data.PathOf(OutLog.FileName)));
    }

    private static uint LogEntries(GameScope scope)
    {
        using (scope.Context.Enter())
        {
            return OutLog.GetLogLines();
        }
    }

    private static void StartHero(GameScope scope, string name)
    {
        using (scope.Context.Enter())
        {
            scope.App.OnLoginSuccess(0);
            var hero = scope.App.GetPlayer()!;
            hero.SetName(name);
            // HeroOfNextRun later reads this save back from the same folder.
            DataManager.Instance!.SaveUserData();
        }
    }

    private static void AssertGame(GameScope scope, string hero, string baseUrl, string startLine, uint errorEntries)
    {
        using (scope.Context.Enter())
        {
            Assert.True(scope.App.IsLoadingCfgFinish());
            Assert.True(DataManager.Instance!.IsLoadingFinish());
            Assert.NotEmpty(DataManager.Instance._arrItemData);
            Assert.Equal(hero, GameApplication.Instance!.GetPlayer()!.GetName());
            Assert.Equal(baseUrl, Network._strBaseUrl);
            Assert.Equal(startLine, GameSettings.Instance.Log.StartLine);
            Assert.Equal(errorEntries, OutLog.GetLogLines());
            Assert.Equal(startLine, File.ReadAllLines(scope.Runtime.Data.PathOf(OutLog.FileName))[0]);
        }
    }

    private static string HeroOfNextRun(DataFolder data)
    {
        // The new scope's context is current once built, so no Enter is needed. The data folder is
        // only borrowed and outlives the scope.
        using var scope = new GameScope(shippedContent: true, data: data);
        scope.LoadConfiguration();
        return DataManager.Instance!.GetUserData()!.GetPlayer().GetName();
    }
}
