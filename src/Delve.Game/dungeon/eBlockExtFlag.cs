namespace Delve.Game;

/// <summary>Bits of a block's extension flags.</summary>
[Flags]
public enum eBlockExtFlag : uint
{
    /// <summary>The block's object covers the 3 × 3 square around it.</summary>
    eBEF9Block = 1,

    /// <summary>A random teleport may land on the block; set on every new cell.</summary>
    eBEFRandomTransportTarget = 2,
}
