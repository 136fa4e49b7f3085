using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// Reads a node tree written as JSON:
/// <code>
/// { "name": "Level", "active": true, "layer": "GROUND",
///   "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "LevelSettings", "enabled": true, "values": { "_nCount": 3, "_arrIds": [1, 2] } } ],
///   "children": [ ... ] }
/// </code>
/// Component types are found by registered name; values go to fields or settable properties by name.
/// Faults are logged and skipped: a template is built from whatever can be read.
/// </summary>
public sealed class TemplateReader
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly ComponentTypes _types;
    private readonly PlatformLog _log;

    public TemplateReader(ComponentTypes types, PlatformLog log)
    {
        _types = types;
        _log = log;
    }

    /// <summary>The root of the tree, or null when the text is not a node object.</summary>
    public SceneNode? Read(string json, string sourceName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            _log.Error($"Template '{sourceName}' is not valid JSON: {ex.Message}");
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Error($"Template '{sourceName}' is not a node object.");
                return null;
            }

            return ReadNode(document.RootElement, sourceName);
        }
    }

    private SceneNode ReadNode(JsonElement element, string sourceName)
    {
        var node = new SceneNode(element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : "Node");
        if (element.TryGetProperty("active", out var active) && active.ValueKind is JsonValueKind.False)
        {
            node.SetActive(false);
        }

        if (element.TryGetProperty("layer", out var layer) && layer.ValueKind == JsonValueKind.String)
        {
            node.Layer = layer.GetString()!;
        }

        if (element.TryGetProperty("position", out var position) && TryVector(position, out var p))
        {
            node.LocalPosition = p;
        }

        if (element.TryGetProperty("rotation", out var rotation) && TryVector(rotation, out var r))
        {
            node.LocalEulerAngles = r;
        }

        if (element.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                node.SetUniformScale(scale.GetSingle());
            }
            else if (TryVector(scale, out var s))
            {
                node.LocalScale = s;
            }
        }

        if (element.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in components.EnumerateArray())
            {
                ReadComponent(node, entry, sourceName);
            }
        }

        if (element.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                if (child.ValueKind == JsonValueKind.Object)
                {
                    ReadNode(child, sourceName).SetParent(node, keepWorld: false);
                }
            }
        }

        return node;
    }

    private void ReadComponent(SceneNode node, JsonElement entry, string sourceName)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            _log.Error($"Template '{sourceName}': a component of '{node.Name}' has no type.");
            return;
        }

        var component = _types.Create(typeName.GetString()!);
        if (component == null)
        {
            _log.Error($"Template '{sourceName}': unknown component type '{typeName.GetString()}' on '{node.Name}'.");
            return;
        }

        if (entry.TryGetProperty("enabled", out var enabled) && enabled.ValueKind == JsonValueKind.False)
        {
            component.Enabled = false;
        }

        if (entry.TryGetProperty("values", out var values) && values.ValueKind == JsonValueKind.Object)
        {
            foreach (var value in values.EnumerateObject())
            {
                SetMember(component, value.Name, value.Value, sourceName);
            }
        }

        // Templates hold components that have not run: their creation hook runs on the instance.
        component.Node = node;
        node.AddTemplateComponent(component);
    }

    private void SetMember(object target, string memberName, JsonElement value, string sourceName)
    {
        var type = target.GetType();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(memberName, MemberFlags | BindingFlags.DeclaredOnly);
            if (field != null && !field.IsInitOnly)
            {
                if (TryConvert(value, field.FieldType, out var converted))
                {
                    field.SetValue(target, converted);
                }
                else
                {
                    _log.Error($"Template '{sourceName}': value of {type.Name}.{memberName} does not fit {field.FieldType.Name}.");
                }

                return;
            }

            var property = t.GetProperty(memberName, MemberFlags | BindingFlags.DeclaredOnly);
            if (property != null && property.CanWrite)
            {
                if (TryConvert(value, property.PropertyType, out var converted))
                {
                    property.SetValue(target, converted);
                }
                else
                {
                    _log.Error($"Template '{sourceName}': value of {type.Name}.{memberName} does not fit {property.PropertyType.Name}.");
                }

                return;
            }
        }

        _log.Warning($"Template '{sourceName}': {type.Name} has no member '{memberName}'.");
    }

    private bool TryConvert(JsonElement value, Type type, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            type = underlying;
        }

        try
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Number:
                    if (type == typeof(int)) { result = value.GetInt32(); return true; }
                    if (type == typeof(uint)) { result = value.GetUInt32(); return true; }
                    if (type == typeof(long)) { result = value.GetInt64(); return true; }
                    if (type == typeof(ulong)) { result = value.GetUInt64(); return true; }
                    if (type == typeof(short)) { result = value.GetInt16(); return true; }
                    if (type == typeof(ushort)) { result = value.GetUInt16(); return true; }
                    if (type == typeof(byte)) { result = value.GetByte(); return true; }
                    if (type == typeof(float)) { result = value.GetSingle(); return true; }
                    if (type == typeof(double)) { result = value.GetDouble(); return true; }
                    if (type.IsEnum) { result = Enum.ToObject(type, value.GetInt64()); return true; }
                    return false;
                case JsonValueKind.String:
                    var text = value.GetString()!;
                    if (type == typeof(string)) { result = text; return true; }
                    if (type.IsEnum) { result = Enum.Parse(type, text); return true; }
                    if (type == typeof(float)) { result = float.Parse(text, CultureInfo.InvariantCulture); return true; }
                    if (type == typeof(int)) { result = int.Parse(text, CultureInfo.InvariantCulture); return true; }
                    return false;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    if (type == typeof(bool)) { result = value.GetBoolean(); return true; }
                    return false;
                case JsonValueKind.Null:
                    return !type.IsValueType;
                case JsonValueKind.Array:
                    return TryConvertArray(value, type, out result);
                case JsonValueKind.Object:
                    if (type.IsValueType || type == typeof(string) || type.GetConstructor(Type.EmptyTypes) == null)
                    {
                        return false;
                    }

                    var nested = Activator.CreateInstance(type)!;
                    foreach (var member in value.EnumerateObject())
                    {
                        SetMember(nested, member.Name, member.Value, type.Name);
                    }

                    result = nested;
                    return true;
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            return false;
        }

        return false;
    }

    private bool TryConvertArray(JsonElement value, Type type, out object? result)
    {
        result = null;
        if (type == typeof(Vector4))
        {
            if (TryFloats(value, 4, out var f))
            {
                result = new Vector4(f[0], f[1], f[2], f[3]);
                return true;
            }

            return false;
        }

        if (type == typeof(Vector3))
        {
            if (TryVector(value, out var v))
            {
                result = v;
                return true;
            }

            return false;
        }

        Type? elementType = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (elementType == null)
        {
            return false;
        }

        var items = new List<object?>();
        foreach (var item in value.EnumerateArray())
        {
            if (!TryConvert(item, elementType, out var converted))
            {
                return false;
            }

            items.Add(converted);
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            result = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            result = list;
        }

        return true;
    }

    private static bool TryVector(JsonElement element, out Vector3 vector)
    {
        vector = default;
        if (!TryFloats(element, 3, out var values))
        {
            return false;
        }

        vector = new Vector3(values[0], values[1], values[2]);
        return true;
    }

    private static bool TryFloats(JsonElement element, int count, out float[] values)
    {
        values = Array.Empty<float>();
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            return false;
        }

        values = element.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN).ToArray();
        return !values.Any(float.IsNaN);
    }
}
