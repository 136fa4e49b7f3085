using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The in-dungeon window's operations that the run calls: minimap redraws, coin bursts, new items
/// and the guides shown, each counted for what it would show.
/// </summary>
public partial class uiGame
{
    /// <summary>The dialogs a fight closes.</summary>
    internal static readonly eUIGameWndType[] DialogsClosedByFight =
    {
        eUIGameWndType.eDialogSettingType, eUIGameWndType.eDialogBackPackageType, eUIGameWndType.eDialogPlayerInfoType,
        eUIGameWndType.eDialogLevelCompleteType, eUIGameWndType.eDialogMapType,
    };

    private readonly List<Item> _arrNewItems = new();
    private readonly List<string> _arrShownGuides = new();

    public int MiniMapRedraws { get; private set; }

    public int CoinEffects { get; private set; }

    public int ExtendPackageTips { get; private set; }

    /// <summary>One-unit copies of the items found, in order.</summary>
    public IReadOnlyList<Item> NewItems => _arrNewItems;

    /// <summary>The tutorial guides shown, by name, in order.</summary>
    public IReadOnlyList<string> ShownGuides => _arrShownGuides;

    public void UpdateMiniMapView()
    {
        MiniMapRedraws++;
        _uiMinmapView?.UpdateUIInfo();
    }

    /// <summary>
    /// Bursts coins from a canvas point in reference pixels, y down (as <see cref="WorldToScreen"/> gives),
    /// toward the money counter, landing off the fighters' bars and the pets; the effect takes screen pixels from the bottom-left.
    /// </summary>
    public void PlayCollectCoinEffect(System.Numerics.Vector3 posScreen)
    {
        CoinEffects++;
        if (_uiCoinEffect == null)
        {
            return;
        }

        var screen = Runtime?.Ui.ScreenSize ?? new System.Numerics.Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        _uiCoinEffect.PlayEffect(new System.Numerics.Vector3(
            posScreen.X * screen.X / UiCanvas.ReferenceWidth,
            (UiCanvas.ReferenceHeight - posScreen.Y) * screen.Y / UiCanvas.ReferenceHeight,
            0f), KeepOff());
    }

    public void AddNewItem(Item item)
    {
        _arrNewItems.Add(item.Clone());
        UpdateShortcutUIInfo();
    }

    private void Guide(string name) => _arrShownGuides.Add(name);
}
