using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The in-dungeon window's operations that the run calls. There is no screen yet: each keeps the
/// state its controls would show (stage, buttons, minimap redraws, new items, guides).
/// </summary>
public partial class uiGame
{
    /// <summary>The dialogs a fight closes.</summary>
    internal static readonly eUIGameWndType[] DialogsClosedByFight =
    {
        eUIGameWndType.eDialogSettingType, eUIGameWndType.eDialogBackPackageType, eUIGameWndType.eDialogPlayerInfoType,
        eUIGameWndType.eDialogLevelCompleteType, eUIGameWndType.eDialogMapType,
    };

    private readonly uiGameFightStage _fightStage = new();
    private readonly List<Item> _arrNewItems = new();
    private readonly List<string> _arrShownGuides = new();

    public bool IsLoadingMaskShown { get; private set; }

    public bool IsFightStageShown { get; private set; }

    public bool IsShortcutPanelShown { get; private set; } = true;

    public bool IsPvpPanelShown { get; private set; }

    public bool IsReturnCityShown { get; private set; } = true;

    public bool IsRunawayShown { get; private set; }

    public bool IsGiftBoxBtnShown { get; private set; }

    public bool IsVideoRewardBtnShown { get; private set; }

    public int MiniMapRedraws { get; private set; }

    public int CoinEffects { get; private set; }

    public int ExtendPackageTips { get; private set; }

    /// <summary>One-unit copies of the items found, in order.</summary>
    public IReadOnlyList<Item> NewItems => _arrNewItems;

    /// <summary>The tutorial guides shown, by name, in order.</summary>
    public IReadOnlyList<string> ShownGuides => _arrShownGuides;

    public uiGameFightStage GetFightStage() => _fightStage;

    public void ShowLoadingMask() => IsLoadingMaskShown = true;

    public void HideLoadingMask() => IsLoadingMaskShown = false;

    public void OnEnterFightingScene(bool bPVP)
    {
        IsFightStageShown = true;
        IsShortcutPanelShown = !bPVP;
        IsPvpPanelShown = bPVP;
        IsReturnCityShown = false;
        IsRunawayShown = true;
        var ui = uiManager.Instance;
        foreach (var dialog in DialogsClosedByFight)
        {
            ui?.HideDialog(dialog);
        }
    }

    /// <summary>Back to the map stage; after a map fight a dead hero is offered revival and the run is saved.</summary>
    public void OnLeavelFightingScene(bool bPVP)
    {
        IsFightStageShown = false;
        IsShortcutPanelShown = true;
        IsPvpPanelShown = false;
        IsReturnCityShown = true;
        IsRunawayShown = false;
        if (bPVP)
        {
            return;
        }

        if (GameApplication.Instance?.GetPlayer() is { } hero && hero.GetHp() == 0)
        {
            hero.TestNeedRelive();
        }

        DataManager.Instance?.SaveUserData();
    }

    public void ShowGiftBoxBtn()
    {
        IsGiftBoxBtnShown = true;
        IsVideoRewardBtnShown = false;
    }

    public void ShowVideoRewardBtn()
    {
        IsGiftBoxBtnShown = false;
        IsVideoRewardBtnShown = true;
    }

    public void UpdateMiniMapView()
    {
        MiniMapRedraws++;
        _uiMinmapView?.UpdateUIInfo();
    }

    public void PlayCollectCoinEffect(System.Numerics.Vector3 posScreen) => CoinEffects++;

    public void AddNewItem(Item item)
    {
        _arrNewItems.Add(item.Clone());
    }

    public void TipExtendPackage() => ExtendPackageTips++;

    public void ShowLearnHelpAboutRune() => Guide(nameof(ShowLearnHelpAboutRune));

    public void ShowLearnHelpAboutReturnCity() => Guide(nameof(ShowLearnHelpAboutReturnCity));

    public void ShowLearnHelpAboutGetDoorKey() => Guide(nameof(ShowLearnHelpAboutGetDoorKey));

    public void ShowLearnHelpAboutClearBackpackage() => Guide(nameof(ShowLearnHelpAboutClearBackpackage));

    public void ShowLearnHelpAboutLevelUpgrade() => Guide(nameof(ShowLearnHelpAboutLevelUpgrade));

    public void ShowLearnHelpAboutMonsterInfo() => Guide(nameof(ShowLearnHelpAboutMonsterInfo));

    public void ShowLearnHelpAboutMonsterArea() => Guide(nameof(ShowLearnHelpAboutMonsterArea));

    private void Guide(string name) => _arrShownGuides.Add(name);
}
