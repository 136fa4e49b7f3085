namespace Delve.Game;

/// <summary>The twelve constellations; <see cref="eRTConstellationTypeMax"/> is no constellation.</summary>
public enum eRuledType : uint
{
    eRTConstellationType0 = 0,
    eRTConstellationTypeMax = 12,
}
