namespace Delve.Game;

/// <summary>What the item picker lists, and which screen its choice goes to.</summary>
public enum eSlotSelectFilterType
{
    eSlotSelectFilterUnknow = 0,
    eSlotSelectFilterEquipment = 1,
    eSlotSelectFilterDemonEquipment = 2,
    eSlotSelectFilterDemonMaterial = 3,
    eSlotSelectFilterStrengthenEquipment = 4,
    eSlotSelectFilterEmebedEquipment = 5,
    eSlotSelectFilterEmbedGem = 6,
    eSlotSelectFilterRecastEquipment = 7,
}
