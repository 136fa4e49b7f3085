namespace Delve.Game;

/// <summary>
/// The items of a package's slots, each made when its slot is first reached: a new hero's many
/// empty slots cost nothing until they are used. A slot's item stays the same object once made.
/// </summary>
internal sealed class ItemSlots
{
    private readonly Item?[] _items;

    public ItemSlots(uint size) => _items = new Item?[size];

    public Item this[int idx]
    {
        get => _items[idx] ??= new Item();
        set => _items[idx] = value;
    }

    /// <summary>The items made so far; a slot never reached holds an empty item, which has nothing to change.</summary>
    public IEnumerable<Item> Made => _items.OfType<Item>();

    public Item this[uint idx]
    {
        get => this[(int)idx];
        set => this[(int)idx] = value;
    }
}
