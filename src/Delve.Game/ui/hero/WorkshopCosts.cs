using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// What one workshop operation costs: money and units of items, counted and removed over the open
/// slots only, so that what is counted is exactly what can be taken.
/// </summary>
public sealed class WorkshopCosts
{
    /// <summary>A count the hero holds less of than needed.</summary>
    public static Vector4 ShortColor => TextColors.Bad;

    /// <summary>A price that can be paid now.</summary>
    public static readonly Vector4 CostColor = new(1f, 1f, 0.6431373f, 1f);

    public static Vector4 GreyColor => TextColors.Dim;

    private readonly Dictionary<uint, uint> _items = new();

    public WorkshopCosts(uint money) => Money = money;

    public uint Money { get; private set; }

    /// <summary>The units of each item id, ids of 0 and amounts of 0 left out.</summary>
    public IReadOnlyDictionary<uint, uint> Items => _items;

    /// <summary>Adds units of an item; the same id twice adds up.</summary>
    public WorkshopCosts With(uint idItem, uint amount)
    {
        if (idItem != 0 && amount != 0)
        {
            _items[idItem] = (uint)Math.Min(uint.MaxValue, (ulong)Items.GetValueOrDefault(idItem) + amount);
        }

        return this;
    }

    /// <summary>The units of an item the hero can spend: those in the open slots.</summary>
    public static uint Owned(Player hero, uint idItem) => hero.GetItemPackage().GetItemOverlayAmount(idItem, false);

    /// <summary>The money and units the hero is short of; nothing when all can be paid.</summary>
    public WorkshopCosts Shortfall(Player hero)
    {
        int money = Math.Max(0, hero.GetMoney());
        var gap = new WorkshopCosts(Money > money ? Money - (uint)money : 0);
        foreach (var (id, amount) in _items)
        {
            uint owned = Owned(hero, id);
            gap.With(id, amount > owned ? amount - owned : 0);
        }

        return gap;
    }

    public bool IsNothing => Money == 0 && _items.Count == 0;

    /// <summary>This cost less what was already paid for another way (the one-key gems).</summary>
    public WorkshopCosts Less(WorkshopCosts? covered)
    {
        if (covered == null)
        {
            return this;
        }

        var rest = new WorkshopCosts(Money > covered.Money ? Money - covered.Money : 0);
        foreach (var (id, amount) in _items)
        {
            uint paid = covered.Items.GetValueOrDefault(id);
            rest.With(id, amount > paid ? amount - paid : 0);
        }

        return rest;
    }

    /// <summary>
    /// Takes the whole cost from the hero, or nothing at all: false, with nothing spent, when any
    /// part of it is short.
    /// </summary>
    public bool TryPay(Player hero)
    {
        if (!Shortfall(hero).IsNothing)
        {
            return false;
        }

        var package = hero.GetItemPackage();
        foreach (var (id, amount) in _items)
        {
            package.DelItem(id, (int)Math.Min(amount, int.MaxValue));
        }

        if (Money != 0)
        {
            hero.AddMoney(-(int)Math.Min(Money, int.MaxValue));
        }

        return true;
    }

    /// <summary>Enables a button, or disables it with the grey material.</summary>
    public static void SetButtonLive(UiButton? button, bool live)
    {
        if (button == null)
        {
            return;
        }

        button.interactable = live;
        uiManager.SetMaterial(button.Node.GetComponent<UiImage>(), live ? null : uiManager.GrayMaterial);
    }
}
