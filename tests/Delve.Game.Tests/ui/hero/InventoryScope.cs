using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>A logged-in hero with an emptied item package and every guide learnt, in town or in a run of shipped level 1.</summary>
internal sealed class InventoryScope : IDisposable
{
    public const uint Potion = 401001;
    public const uint Armour = 101001;
    public const uint Scroll = 201034;
    public const uint Gem = 301001;
    public const uint Demon = 201301;
    public const uint QuestItem = 201501;

    public InventoryScope()
    {
        Game = new GameScope(shippedContent: true);
        Game.LoadConfiguration();
        DataManager.Instance!.SetLearnFlag(uint.MaxValue);
        Game.LogInAtHome();
        Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        for (uint s = 0; s < ItemPackage.AllSlots; s++)
        {
            Package.RemoveItemBySlot(s);
        }

        Frame();
    }

    public GameScope Game { get; }

    public Player Hero => Game.App.GetPlayer()!;

    public ItemPackage Package => Hero.GetItemPackage();

    public uiManager Ui => Game.Ui;

    public UiProbe Probe => new(Game.Runtime);

    public uiBackPackage Bag => Ui.GetBackPackage()!;

    public uiStorePackage Store => Ui.GetStoragePackage()!;

    public void Frame() => Game.Runtime.RunFrame(1f / 30f);

    /// <summary>Starts a run of level 1 as level selection does and waits for it to load.</summary>
    public void EnterRun()
    {
        Hero.AddEnergy(10);
        Game.App.EnterGame(1, true);
        Game.RunUntil(Game.App.IsLoadingFinish, 60, "level 1 to load");
        Frame();
    }

    /// <summary>Puts count units of an item into a slot, whether or not the slot is open.</summary>
    public Item Put(uint slot, uint id, uint count = 1)
    {
        var item = new Item();
        item.Create(id);
        item._uOverlayCnt = count;
        Package.SetItem((int)slot, item);
        return item;
    }

    /// <summary>Fills the package with armour until only that many active slots stay free.</summary>
    public void LeaveFree(uint free)
    {
        for (uint s = 0; s < ItemPackage.AllSlots; s++)
        {
            Put(s, Armour);
        }

        for (uint s = ItemPackage.AllSlots; s-- > 0 && Package.GetEmptySlotAmount() < free;)
        {
            Package.RemoveItemBySlot(s);
        }
    }

    public bool Shown(eUIGameWndType slot) => Ui.GetWnd(slot)?.IsShow ?? false;

    /// <summary>The cell that shows the index now, after a frame lays the list out.</summary>
    public SceneNode Cell(UiList list, int index)
    {
        Frame();
        return list.CellOf(index) ?? throw new InvalidOperationException($"No cell shows index {index}.");
    }

    /// <summary>Taps the item slot of the cell that shows the index.</summary>
    public void TapCell(UiList list, int index) => Probe.Tap(Cell(list, index).FindChild(PackageScreen.SlotName)!);

    /// <summary>The hero as the save file on disk holds it now.</summary>
    public Player SavedHero() =>
        new UserData(SavedObject.ReadFrom(Game.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();

    public void Dispose() => Game.Dispose();
}
