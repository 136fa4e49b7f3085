namespace Delve.Platform;

/// <summary>The type tag of a value in a saved object file.</summary>
public enum SavedValueType : byte
{
    UInt = 1,
    Int = 2,
    Float = 3,
    Text = 4,
    Flag = 5,
}
