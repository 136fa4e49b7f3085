/*
 * Copying takes three passes that share one map from source object to copy. CopyTree builds the
 * nodes, clones the components and fills the map; Remap then rewrites the clones' fields through
 * it; last, each clone is attached to its new node. Remapping waits for the whole tree because a
 * field may refer to a node or component visited later. Attachment goes through
 * AddTemplateComponent, which runs no creation hook, and the clones are handed back in
 * newComponents.
 */
using System.Collections;
using System.Reflection;

namespace Delve.Platform;

/// <summary>
/// Copies a node tree with its components. Fields of the copied components that refer to nodes
/// or components of the source tree are pointed at their copies; arrays and lists are copied
/// so that copies never share them.
/// </summary>
internal static class NodeCopier
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static SceneNode Copy(SceneNode source, out List<NodeComponent> newComponents)
    {
        // Keys match by identity, so a component type that overrides Equals cannot make two
        // objects share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(NodeComponent Source, NodeComponent Copy, SceneNode Target)>();
        var root = CopyTree(source, map, components);
        foreach (var (_, copy, _) in components)
        {
            Remap(copy, map);
        }

        newComponents = new List<NodeComponent>();
        foreach (var (_, copy, target) in components)
        {
            // Remap stops short of the fields NodeComponent declares, so the owner is set here.
            copy.Node = target;
            target.AddTemplateComponent(copy);
            newComponents.Add(copy);
        }

        return root;
    }

    private static SceneNode CopyTree(SceneNode source, Dictionary<object, object> map, List<(NodeComponent, NodeComponent, SceneNode)> components)
    {
        var copy = new SceneNode(source.Name)
        {
            Layer = source.Layer,
            Layered = source.Layered,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps its old
            // value.
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = component.CallClone();
            map[component] = clone;
            components.Add((component, clone, copy));
        }

        foreach (var child in source.Children)
        {
            // The local values were already copied, so keepWorld is false; appending in source
            // order keeps the sibling order.
            CopyTree(child, map, components).SetParent(copy, keepWorld: false);
        }

        return copy;
    }

    private static void Remap(NodeComponent copy, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is read in turn.
        for (var type = copy.GetType(); type != null && type != typeof(NodeComponent); type = type.BaseType)
        {
            foreach (var field in type.GetFields(FieldFlags | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral)
                {
                    continue;
                }

                var value = field.GetValue(copy);
                if (value == null)
                {
                    continue;
                }

                var mapped = MapValue(value, map);
                if (!ReferenceEquals(mapped, value))
                {
                    field.SetValue(copy, mapped);
                }
            }
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (value is SceneNode or NodeComponent)
        {
            // A target outside the copied tree has no entry and stays shared: [inner, outer]
            // becomes [copy of inner, outer].
            return map.TryGetValue(value, out var copy) ? copy : value;
        }

        if (value is Array array)
        {
            var copyArray = (Array)array.Clone();
            for (int i = 0; i < copyArray.Length; i++)
            {
                var item = copyArray.GetValue(i);
                if (item != null && !item.GetType().IsValueType)
                {
                    copyArray.SetValue(MapValue(item, map), i);
                }
            }

            return copyArray;
        }

        var type = value.GetType();
        // Matches List<T> itself, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in source)
            {
                // Nulls are added too, so every item keeps its index.
                list.Add(item == null || item.GetType().IsValueType ? item : MapValue(item, map));
            }

            return list;
        }

        return value;
    }
}
