namespace Delve.Game;

/// <summary>Kinds of forging recipe; <see cref="eRecipeTypeMax"/> stands for all kinds in lookups.</summary>
public enum eRecipeType : uint
{
    eRecipeIronBlockType = 0,
    eRecipeWeaponType = 1,
    eRecipeOmamentType = 2,
    eRecipeArmorType = 3,
    eRecipeTypeMax = 4,
}
