/*
 * Checks that a new hero's face, the time of an arena record and the random tip all come from the
 * running game's clock. The first test repeats each computation with a RandomSource seeded from
 * the same clock's millisecond. The second uses the same calls after the scope is disposed, when
 * there is no current game and each has to throw.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game.Tests;

public class GameClockReadersTests
{
    private const string Tips = "h\r\n1,tip one\r\n2,tip two\r\n3,tip three\r\n200,no tip\r\n";

    [Fact]
    public void InAGameTheHerosFaceArenaRecordsAndTipsReadTheRuntimesClock()
    {
        using var scope = new DataTestScope();
        scope.Tables["@gametext"] = Tips;
        var data = scope.Install();
        data.LoadGameText();
        // Read once and compared with later calls, so the clock must stand still in between.
        var now = scope.Runtime.LocalClock.Now;

        var hero = new Player();
        hero.AddPVPRecord(new PlayerInfo { _idPlayer = 5, _name = "Rival" }, true);

        Assert.Equal((uint)new RandomSource(now.Millisecond).Range(0, IPlayer.FaceCount), hero._uFace);
        Assert.Equal(now.ToString(CultureInfo.InvariantCulture), hero._arrPVPRecord[0]._time);
        var tip = new[] { "tip one", "tip two", "tip three" }[new RandomSource(now.Millisecond).Range(0, 3)];
        Assert.Equal(tip, data.GetRandomTips(0));
    }

    [Fact]
    public void OutsideAGameTheyFailLoudlyInsteadOfReadingTheWallClock()
    {
        Player hero;
        DataManager data;
        // Hero and data are set up while a game is running, so only its absence can make the later
        // calls fail.
        using (var scope = new DataTestScope())
        {
            scope.Tables["@gametext"] = Tips;
            data = scope.Install();
            data.LoadGameText();
            hero = new Player();
        }

        Assert.Null(GameContext.Current);
        var made = Assert.Throws<InvalidOperationException>(() => new Player());
        var record = Assert.Throws<InvalidOperationException>(() => hero.AddPVPRecord(new PlayerInfo { _idPlayer = 5 }, false));
        var tip = Assert.Throws<InvalidOperationException>(() => data.GetRandomTips(0));

        foreach (var fault in new[] { made, record, tip })
        {
            Assert.Contains("needs a running game", fault.Message, StringComparison.Ordinal);
        }

        // The refused record must not be left half added.
        Assert.Empty(hero._arrPVPRecord);
    }
}
