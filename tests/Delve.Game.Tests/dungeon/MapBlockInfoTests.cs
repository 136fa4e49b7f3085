/*
 * Checks MapBlockInfo, the record of a cell's function, open type and flags, with no map or game
 * running. Each test builds its own instance, writes raw numbers into the fields through enum
 * casts, makes at most one changing call and reads the fields and predicates back. The rows
 * therefore pin the numeric enum values together with the rules.
 */
namespace Delve.Game.Tests;

public class MapBlockInfoTests
{
    [Fact]
    public void ANewCellIsAWalkableUnclearedPlainBlockThatRandomTeleportsMayTarget()
    {
        var info = new MapBlockInfo();

        Assert.Equal(eBlockOpenType.eBlockWalkEnable, info._openType);
        Assert.Equal(eBlockFuncType.eBFTypeNone, info._funcType);
        Assert.Equal((uint)eBlockExtFlag.eBEFRandomTransportTarget, info.GetBlockExtFlag());
        Assert.False(info.IsClear());
        Assert.True(info.IsWalkEanble());
    }

    [Theory]
    // function, open type, clear function → function, open type after
    [InlineData(5, 0, false, 5, 0)] // chest stays a wall
    [InlineData(9, 0, false, 9, 0)] // friends chest
    [InlineData(4, 0, false, 4, 0)] // breakable thing
    [InlineData(17, 2, false, 17, 2)] // magic pool, hidden
    [InlineData(80, 0, false, 80, 1)] // monster block opens, keeps its function
    [InlineData(80, 0, true, 0, 1)]
    [InlineData(5, 0, true, 0, 1)] // clearing the function opens even a chest
    [InlineData(0, 2, true, 0, 3)] // hidden wall stays hidden but walkable
    [InlineData(0, 3, false, 0, 3)]
    [InlineData(0, 4, true, 0, 1)] // "!" blocks open
    [InlineData(12, 5, false, 12, 1)]
    public void ClearMarksTheContentUsedAndOpensAllButAlwaysWallBlocks(int func, int open, bool clearFunc, int funcAfter, int openAfter)
    {
        var info = new MapBlockInfo { _funcType = (eBlockFuncType)func, _openType = (eBlockOpenType)open };

        info.Clear(clearFunc);

        Assert.True(info.IsClear());
        Assert.Equal((eBlockFuncType)funcAfter, info._funcType);
        Assert.Equal((eBlockOpenType)openAfter, info._openType);
    }

    /// <summary>
    /// Type 2 becomes 0 and type 3 becomes 1. A plain wall, 0, becomes 1 as well, so calling
    /// ClearHide on a wall that was not hidden opens it.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    public void ClearHideTurnsAHiddenWallIntoAWallAndAnythingElseIntoAFloor(int open, int after)
    {
        var info = new MapBlockInfo { _openType = (eBlockOpenType)open };

        info.ClearHide();

        Assert.Equal((eBlockOpenType)after, info._openType);
        Assert.False(info.IsHide());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void OnlyOpenTypeOneIsWalkableAndNeverAHiddenOne(int open, bool walkable)
    {
        var info = new MapBlockInfo { _openType = (eBlockOpenType)open };

        Assert.Equal(walkable, info.IsWalkEanble());
        // Type 3 counts as hidden, so it is not walkable until ClearHide turns it into 1.
        Assert.Equal(open is 2 or 3, info.IsHide());
    }

    /// <summary>
    /// The rows sit on both sides of each edge: 79 and 110 are out, 80 and 109 are in.
    /// </summary>
    [Theory]
    [InlineData(79, false)]
    [InlineData(80, true)]
    [InlineData(86, true)]
    [InlineData(100, true)]
    [InlineData(109, true)]
    [InlineData(110, false)]
    [InlineData(111, false)]
    [InlineData(-1, false)]
    public void MonsterBlocksAreFunctionsEightyToOneHundredNine(int func, bool monster)
    {
        var info = new MapBlockInfo { _funcType = (eBlockFuncType)func };

        Assert.Equal(monster, info.IsMonsterBlock());
        // Function 100 is a mine block and a monster block at once, so the two predicates overlap.
        Assert.Equal(func == 100, info.IsMineBlock());
    }
}
