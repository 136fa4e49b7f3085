using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A surface description: a shader by name, its main colour and named colour and number values.
/// Renderers keep their own copies, so changing one model's material leaves the template alone.
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";

    private Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public string Name { get; set; } = string.Empty;

    public string ShaderName { get; set; } = "Standard";

    /// <summary>The main colour (red, green, blue, alpha); the value "_Color" reads and writes it too.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public bool IsDestroyed { get; private set; }

    public void SetColor(string name, Vector4 color)
    {
        if (name == MainColorName)
        {
            Color = color;
            return;
        }

        _colors[name] = color;
    }

    /// <summary>The named colour; black when it was never set.</summary>
    public Vector4 GetColor(string name) =>
        name == MainColorName ? Color : _colors.TryGetValue(name, out var color) ? color : Vector4.Zero;

    public bool HasColor(string name) => name == MainColorName || _colors.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The named number; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Marks this copy as released; it stays readable.</summary>
    public void Destroy() => IsDestroyed = true;

    public Material Copy()
    {
        var copy = (Material)MemberwiseClone();
        copy._colors = new Dictionary<string, Vector4>(_colors, StringComparer.Ordinal);
        copy._floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        copy.IsDestroyed = false;
        return copy;
    }
}
