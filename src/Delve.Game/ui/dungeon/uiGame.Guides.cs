using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The bag button with its full-bag hint, and the dungeon guides that point at this screen's controls.</summary>
public partial class uiGame
{
    public SceneNode? _btnBackpackage;
    public SceneNode? _btnPlayerInfo;
    public UiLabel? _txtTipExtendPackage;

    /// <summary>Set by a full-bag hint or the bag guide: the next opening of the bag offers the extend-slot guide.</summary>
    public bool _bShowClearBackpackage;

    public bool IsTipExtendPackageShown => _txtTipExtendPackage?.Node.ActiveSelf ?? false;

    /// <summary>The bag is full: the hint shows and the next opening offers the extend-slot guide.</summary>
    public void TipExtendPackage()
    {
        ExtendPackageTips++;
        _bShowClearBackpackage = true;
        _txtTipExtendPackage?.Node.SetActive(true);
    }

    /// <summary>The bag button; it does nothing while the fight stage is up.</summary>
    public void OnClickShowBackpackage()
    {
        if (IsFightStageShown)
        {
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var ui = uiManager.Instance;
        if (_bShowClearBackpackage && DataManager.Instance is { } data && !data.HasLearnFlag(eLearnFlagType.eLearnAboutExtendBackpackage))
        {
            ui?.GetBackPackage()?.ShowLearnHelpAboutExtendSlot();
        }

        ui?.ShowDialog(eUIGameWndType.eDialogBackPackageType);
        _bShowClearBackpackage = false;
        _txtTipExtendPackage?.Node.SetActive(false);
    }

    public void ShowLearnHelpAboutMonsterInfo()
    {
        // A panel the monster-area guide never filled would frame an empty box: the nearest monsters fill it.
        if (_tfMonsterInfo?.Find("title")?.GetComponent<UiLabel>() is { text.Length: 0 } && NearestMonsterBlock() is { } block)
        {
            ShowMonsterInfo(block);
            MonsterInfoBlock = null;
        }

        _tfMonsterInfo?.SetActive(true);
        _tfMission?.SetActive(false);
        ShowDungeonGuide(nameof(ShowLearnHelpAboutMonsterInfo), eLearnFlagType.eLearnAboutMonsterInfo, _tfMonsterInfo, true, false);
    }

    /// <summary>The monster-info guide was tapped.</summary>
    public void HideLearnHelpAboutMonsterInfo()
    {
        _tfMonsterInfo?.SetActive(false);
        _tfMission?.SetActive(true);
    }

    public void ShowLearnHelpAboutClearBackpackage()
    {
        _bShowClearBackpackage = true;
        ShowDungeonGuide(nameof(ShowLearnHelpAboutClearBackpackage), eLearnFlagType.eLearnKnowClearBackpackage, _btnBackpackage, false, true);
    }

    public void ShowLearnHelpAboutRune() =>
        ShowDungeonGuide(nameof(ShowLearnHelpAboutRune), eLearnFlagType.eLearnKnowBlockRune, _tfRune, true, true);

    public void ShowLearnHelpAboutGetDoorKey() =>
        ShowDungeonGuide(nameof(ShowLearnHelpAboutGetDoorKey), eLearnFlagType.eLearnKnowKey, _imgLockdoorKey, true, false);

    public void ShowLearnHelpAboutLevelUpgrade() =>
        ShowDungeonGuide(nameof(ShowLearnHelpAboutLevelUpgrade), eLearnFlagType.eLearnFirstLevelUpgrade, _btnPlayerInfo, false, false);

    public void ShowLearnHelpAboutReturnCity() =>
        ShowDungeonGuide(nameof(ShowLearnHelpAboutReturnCity), eLearnFlagType.eLearnKnowReturnCity, _btnReturnCity, true, true);

    /// <summary>
    /// Fills the monster panel from the block behind-left of the hero, keeps the mission panel up,
    /// puts the marker over that block and points the guide at it.
    /// </summary>
    public void ShowLearnHelpAboutMonsterArea()
    {
        var app = GameApplication.Instance;
        var at = GameMap.GetBlockIndex(app?.GetPlayer()?.GetPosition() ?? Vector3.Zero);
        int x = (int)at.X - 1, y = (int)at.Y + 1;
        if (app?.GetGameMap()?.GetGameMapBlock(x, y)?.GetFuncMainBlock() is { } main)
        {
            ShowMonsterInfo(main);
            MonsterInfoBlock = null;
            _tfMonsterInfo?.SetActive(false);
            _tfMission?.SetActive(true);
        }

        PlaceLearnMoveGuide(x, y);
        ShowDungeonGuide(nameof(ShowLearnHelpAboutMonsterArea), eLearnFlagType.eLearnKnowMonsterArea, _rtLearnMoveGuide, true, false);
    }

    /// <summary>The block with monsters nearest the hero on the current map, or null.</summary>
    private static GameMapBlock? NearestMonsterBlock()
    {
        var app = GameApplication.Instance;
        if (app?.GetGameMap() is not { } map)
        {
            return null;
        }

        var at = GameMap.GetBlockIndex(app.GetPlayer()?.GetPosition() ?? Vector3.Zero);
        GameMapBlock? best = null;
        float bestDistance = float.MaxValue;
        for (int x = 0; x < GameMap.Row; x++)
        {
            for (int y = 0; y < GameMap.Col; y++)
            {
                float d = Vector2.DistanceSquared(at, new Vector2(x, y));
                if (d < bestDistance && map.GetGameMapBlock(x, y) is { } b && b.GetMonsterAmount() > 0)
                {
                    (best, bestDistance) = (b, d);
                }
            }
        }

        return best;
    }

    /// <summary>The guide marker goes over block (x, y) as the game camera sees it.</summary>
    private void PlaceLearnMoveGuide(int x, int y)
    {
        var screen = WorldToScreen(GameMap.GetBlockPosition(x, y));
        if (_rtLearnMoveGuide?.GetComponent<UiRect>() is { } rect)
        {
            rect.offset = new Vector2(screen.X, screen.Y);
        }
    }

    private void ShowDungeonGuide(string name, eLearnFlagType flag, SceneNode? focus, bool bKnow, bool bTop)
    {
        Guide(name);
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(flag, focus, bKnow, bTop);
    }
}
