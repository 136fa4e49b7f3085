namespace Delve.Game;

/// <summary>The monster information of a held block; its panel is still to be made, so it only keeps the block shown.</summary>
public partial class uiGame
{
    /// <summary>The block whose monsters are shown, or null.</summary>
    public GameMapBlock? MonsterInfoBlock { get; private set; }

    /// <summary>Shows the monsters of a block; asked every frame while the finger stays, it logs once per block.</summary>
    public void ShowMonsterInfo(GameMapBlock block)
    {
        if (MonsterInfoBlock != block)
        {
            MonsterInfoBlock = block;
            LogNotBuilt();
        }
    }

    public void HideMonsterInfo() => MonsterInfoBlock = null;
}
