/*
 * Finds the component and method a handler name refers to by searching from the given component's
 * node up through its parents. Resolve splits the name and walks the tree, while IsOfType tests
 * each component's type. A failed lookup returns null and is logged if a log was passed.
 */
using System.Reflection;

namespace Delve.Platform;

/// <summary>Resolves "Type.Method" handler names written in templates.</summary>
internal static class UiHandlerNames
{
    public static (NodeComponent Target, MethodInfo Method)? Resolve(NodeComponent from, string name, ComponentTypes? types, PlatformLog? log)
    {
        int dot = name.LastIndexOf('.');
        // Both halves must be non-empty: "Click", ".Click" and "Shop." all stop here.
        if (dot <= 0 || dot == name.Length - 1)
        {
            log?.Error($"UI: handler '{name}' on '{from.Node?.PathName}' is not written as Type.Method.");
            return null;
        }

        var typeName = name[..dot];
        var methodName = name[(dot + 1)..];
        for (var node = from.Node; node != null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (!component.IsDestroyed && IsOfType(component.GetType(), typeName, types))
                {
                    var method = component.FindTimedMethod(methodName);
                    // The nearest live component of the type decides; without the method, the
                    // search ends rather than trying one higher up.
                    if (method == null)
                    {
                        log?.Error($"UI: {typeName} has no method '{methodName}' for '{from.Node?.PathName}'.");
                        return null;
                    }

                    return (component, method);
                }
            }
        }

        log?.Error($"UI: no {typeName} above '{from.Node?.PathName}' for handler '{name}'.");
        return null;
    }

    private static bool IsOfType(Type type, string name, ComponentTypes? types)
    {
        var wanted = types?.Find(name);
        // Walking the base types lets a name match components derived from it. A null wanted
        // matches nothing, leaving the plain name comparison.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t == wanted || t.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
