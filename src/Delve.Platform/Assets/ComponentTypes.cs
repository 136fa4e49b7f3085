/*
 * Maps names to component types that can be made without arguments, and creates instances for
 * names read from data. Types are registered first, one at a time or a whole assembly at once;
 * names are matched case-sensitively, and an unknown name gives null instead of an exception.
 */
using System.Reflection;

namespace Delve.Platform;

/// <summary>Component kinds by name, so that templates written as data can name them.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public void Register<T>() where T : NodeComponent, new() => Register(typeof(T));

    public void Register(Type type, string? name = null)
    {
        if (!typeof(NodeComponent).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"{type.FullName} is not a component that can be made by name.", nameof(type));
        }

        // A name already in use is overwritten, so the last registration of a name wins.
        _types[name ?? type.Name] = type;
    }

    /// <summary>Registers every concrete component with a parameterless constructor in the assembly.</summary>
    public void RegisterAll(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Types that do not qualify are passed over here, where Register would throw.
            if (typeof(NodeComponent).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition
                && type.GetConstructor(Type.EmptyTypes) != null)
            {
                _types[type.Name] = type;
            }
        }
    }

    public Type? Find(string name) => _types.TryGetValue(name, out var type) ? type : null;

    public NodeComponent? Create(string name) => Find(name) is { } type ? (NodeComponent)Activator.CreateInstance(type)! : null;
}
