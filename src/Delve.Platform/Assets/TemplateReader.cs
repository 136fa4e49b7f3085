/*
 * Turns JSON text into a tree of scene nodes in two passes. The first pass parses the text, builds
 * nodes recursively, merges style values with a component's own values and writes them into
 * members by reflection; references to other nodes are only queued, since their targets may not
 * exist yet. The second pass looks the queued paths up in the finished tree and fills them in. An
 * included template can be read by the same reader while the outer one is half built, so the queue
 * and the depth counter are shared by nested reads, and each read handles only the entries it
 * added.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// Reads a node tree written as JSON:
/// <code>
/// { "name": "Level", "active": true, "layer": "GROUND", "layered": false,
///   "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "LevelSettings", "enabled": true, "values": { "_nCount": 3, "_arrIds": [1, 2] } } ],
///   "children": [ ... ] }
/// </code>
/// Component types are found by registered name; values go to fields or settable properties by name.
/// A value <c>{"node": "a/b"}</c> names a node of the same template by its path from the root
/// (empty: the root), or that node's component when the member is a component. A child
/// <c>{"template": "ui/x", "name": …, "active": …}</c> is a copy of another template's tree.
/// A node's <c>"style": "name"</c> (or a list of names, later ones winning) gives it the components
/// and values of those styles in the <see cref="TemplateStyles">style sheet</see>, its own values
/// winning over them.
/// Faults are logged and skipped: a template is built from whatever can be read.
/// </summary>
public sealed class TemplateReader
{
    /// <summary>
    /// Non-public instance members are included, so data can set private fields; static members are
    /// not found.
    /// </summary>
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Sixteen reads may be nested inside one another; the seventeenth is refused. This is what
    /// ends a cycle of templates that include each other.
    /// </summary>
    private const int MaxIncludeDepth = 16;

    private readonly ComponentTypes _types;
    private readonly PlatformLog _log;
    /// <summary>
    /// References waiting for the tree to be complete. Kind is the node or component type wanted,
    /// Path the node's path from the root, Source the name used in log messages. Index is the slot
    /// in an array or list, or -1 when the member itself takes the value.
    /// </summary>
    private readonly List<(object Target, MemberInfo Member, Type Kind, string Path, string Source, int Index)> _references = new();
    /// <summary>
    /// How many calls of Read are running at the moment, one inside the other.
    /// </summary>
    private int _depth;
    private TemplateStyles? _styles;

    public TemplateReader(ComponentTypes types, PlatformLog log)
    {
        _types = types;
        _log = log;
    }

    /// <summary>Finds the template a child includes by its key; null when there is none.</summary>
    public Func<string, NodeTemplate?>? Includes { get; set; }

    /// <summary>Gives the style sheet, asked for once when a node first names a style; null when there is none.</summary>
    public Func<TextAsset?>? StyleSheet { get; set; }

    /// <summary>The styles nodes may name, read from <see cref="StyleSheet"/> on first use.</summary>
    public TemplateStyles Styles => _styles ??= LoadStyles();

    /// <summary>
    /// The result is kept by Styles, also when there is no sheet, so StyleSheet has to be assigned
    /// before the first node that names a style is read; a later change goes unnoticed.
    /// </summary>
    private TemplateStyles LoadStyles()
    {
        var sheet = StyleSheet?.Invoke();
        return sheet == null ? TemplateStyles.None : TemplateStyles.Read(sheet.Text, sheet.Path, _log);
    }

    /// <summary>The root of the tree, or null when the text is not a node object.</summary>
    public SceneNode? Read(string json, string sourceName)
    {
        if (_depth >= MaxIncludeDepth)
        {
            _log.Error($"Template '{sourceName}': templates include each other too deeply.");
            return null;
        }

        // Entries below this mark belong to templates still being read further out. If the outer
        // one has queued 3 references when it includes this one, this read resolves entries from 3
        // on and then cuts the list back to 3.
        var outer = _references.Count;
        _depth++;
        try
        {
            var root = ReadText(json, sourceName);
            if (root != null)
            {
                // This runs after the JSON document is disposed, which works because the queue
                // holds plain path strings and no JSON elements.
                ResolveReferences(root, outer);
            }

            return root;
        }
        finally
        {
            // Done in the finally block so that a failed read leaves neither stale references for
            // the outer template to resolve nor a depth count that is too high.
            _references.RemoveRange(outer, _references.Count - outer);
            _depth--;
        }
    }

    /// <summary>
    /// Parses the text and builds the tree without resolving references; null, with a logged error,
    /// when the text is not valid JSON, its root is not an object or the reading throws one of the
    /// expected exceptions.
    /// </summary>
    private SceneNode? ReadText(string json, string sourceName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            // A text holding a lone surrogate does not even turn into UTF-8.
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

            try
            {
                return ReadNode(document.RootElement, sourceName);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException or TargetInvocationException)
            {
                // Every value is checked where it is read; this keeps anything missed from escaping.
                _log.Error($"Template '{sourceName}' could not be read: {ex.Message}");
                return null;
            }
        }
    }

    /// <summary>
    /// Builds one node and, by recursion, everything below it. A part that is absent keeps the
    /// node's default, and a faulty part is dropped without giving up the node. The name is read
    /// first because the later log messages use it.
    /// </summary>
    private SceneNode ReadNode(JsonElement element, string sourceName)
    {
        var members = Members(element, sourceName, "a node");
        var node = new SceneNode("Node");
        if (members.TryGetValue("name", out var name) && name.ValueKind == JsonValueKind.String)
        {
            if (JsonText.TryText(name, out var text))
            {
                node.Name = text;
            }
            else
            {
                _log.Error($"Template '{sourceName}': a node name is not valid text; the node is named '{node.Name}'.");
            }
        }

        // Only a literal false has an effect; a missing member or any other value leaves the node
        // as it was made.
        if (members.TryGetValue("active", out var active) && active.ValueKind is JsonValueKind.False)
        {
            node.SetActive(false);
        }

        if (members.TryGetValue("layered", out var layered) && layered.ValueKind is JsonValueKind.True)
        {
            node.Layered = true;
        }

        if (members.TryGetValue("layer", out var layer) && layer.ValueKind == JsonValueKind.String)
        {
            if (JsonText.TryText(layer, out var text))
            {
                node.Layer = text;
            }
            else
            {
                _log.Error($"Template '{sourceName}': the layer of '{node.Name}' is not valid text.");
            }
        }

        if (members.TryGetValue("position", out var position))
        {
            if (TryVector(position, out var p))
            {
                node.LocalPosition = p;
            }
            else
            {
                LogNotAVector(sourceName, node, "position");
            }
        }

        if (members.TryGetValue("rotation", out var rotation))
        {
            if (TryVector(rotation, out var r))
            {
                node.LocalEulerAngles = r;
            }
            else
            {
                LogNotAVector(sourceName, node, "rotation");
            }
        }

        if (members.TryGetValue("scale", out var scale))
        {
            // A single number scales all axes alike, so 2 means the same factor on each, while an
            // array must hold three numbers. A number that is not finite as a float matches
            // neither branch and is logged.
            if (scale.ValueKind == JsonValueKind.Number && TryFinite(scale, out var uniform))
            {
                node.SetUniformScale(uniform);
            }
            else if (scale.ValueKind != JsonValueKind.Number && TryVector(scale, out var s))
            {
                node.LocalScale = s;
            }
            else
            {
                LogNotAVector(sourceName, node, "scale");
            }
        }

        // Styles are gathered before the components are read, because each component entry needs
        // the style's values for its type to lay its own values over.
        var styled = members.TryGetValue("style", out var style) ? StyledComponents(style, node, sourceName) : new();
        if (members.TryGetValue("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in components.EnumerateArray())
            {
                ReadComponent(node, entry, sourceName, styled);
            }
        }

        // Whatever the styles name and the node's own list has not brought in by now is added at
        // the end.
        AddStyledComponents(node, styled, styled.Count, sourceName);

        if (members.TryGetValue("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                if (child.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                // The mere presence of a "template" member makes the child an include, even if its
                // value turns out to be unusable; it is then logged as missing and the child is
                // left out.
                var made = TryMember(child, "template", out var include) ? ReadInclude(child, include, sourceName) : ReadNode(child, sourceName);
                // The child's position, rotation and scale were read as local values, so they must
                // be kept as they are and not recomputed from a world placement.
                made?.SetParent(node, keepWorld: false);
            }
        }

        return node;
    }

    private void LogNotAVector(string sourceName, SceneNode node, string what) =>
        _log.Error($"Template '{sourceName}': the {what} of '{node.Name}' is not three finite numbers.");

    /// <summary>
    /// Makes a child from another template. Only "name" and "active" are read beside "template";
    /// without them the copy keeps what the included root has. Null when the template cannot be
    /// found.
    /// </summary>
    private SceneNode? ReadInclude(JsonElement element, JsonElement include, string sourceName)
    {
        var members = Members(element, sourceName, "an included node");
        if (include.ValueKind != JsonValueKind.String || !JsonText.TryText(include, out var key))
        {
            // An empty key stands for an unusable one, so that it takes the same path as a
            // template that does not exist.
            key = string.Empty;
        }

        var template = key.Length == 0 ? null : Includes?.Invoke(key);
        if (template == null)
        {
            _log.Error($"Template '{sourceName}': included template '{key}' is missing.");
            return null;
        }

        // The included template's own tree is left in place and a copy goes into this one, so the
        // same template can be included more than once.
        var copy = NodeCopier.Copy(template.Root, out _);
        if (members.TryGetValue("name", out var name) && name.ValueKind == JsonValueKind.String)
        {
            if (JsonText.TryText(name, out var text))
            {
                copy.Name = text;
            }
            else
            {
                _log.Error($"Template '{sourceName}': the name of an included '{key}' is not valid text.");
            }
        }

        // Here true is applied as well as false, unlike in ReadNode: the copied root may be
        // inactive in its own template, and the including node can switch it on.
        if (members.TryGetValue("active", out var active) && active.ValueKind is JsonValueKind.False or JsonValueKind.True)
        {
            copy.SetActive(active.GetBoolean());
        }

        return copy;
    }

    /// <summary>
    /// Reads back the array or list that SetMember stored, so that a single slot of it can be
    /// filled.
    /// </summary>
    private static object? MemberValue(MemberInfo member, object target) => member switch
    {
        FieldInfo field => field.GetValue(target),
        PropertyInfo property => property.GetValue(target),
        _ => null,
    };

    /// <summary>
    /// Fills in the references queued from the given mark on. Included children are already part of
    /// the tree by now, so a path can also lead into them. A reference that cannot be resolved is
    /// logged and its member or slot stays as it was.
    /// </summary>
    private void ResolveReferences(SceneNode root, int from)
    {
        for (int i = from; i < _references.Count; i++)
        {
            var (target, member, kind, path, source, index) = _references[i];
            var node = path.Length == 0 ? root : root.Find(path);
            object? value = node;
            if (node != null && kind != typeof(SceneNode))
            {
                // The first component on the node that is of the wanted type or derived from it;
                // null when the node has none, which is reported like a missing node.
                value = node.Components.FirstOrDefault(kind.IsInstanceOfType);
            }

            if (value == null)
            {
                _log.Error($"Template '{source}': {target.GetType().Name}.{member.Name} names '{path}', which is not there.");
                continue;
            }

            // An index of zero or more writes one slot of the list already stored in the member;
            // -1 sets the member itself.
            bool set = index >= 0
                ? TrySet(() => ((System.Collections.IList)MemberValue(member, target)!)[index] = value)
                : member switch
                {
                    FieldInfo field => TrySet(() => field.SetValue(target, value)),
                    PropertyInfo property => TrySet(() => property.SetValue(target, value)),
                    _ => true,
                };
            if (!set)
            {
                _log.Error($"Template '{source}': {target.GetType().Name}.{member.Name} does not take '{path}'.");
            }
        }
    }

    /// <summary>The components and values of the styles a node names, by type in the order first named.</summary>
    private List<StyledValues> StyledComponents(JsonElement style, SceneNode node, string sourceName)
    {
        var names = new List<string>();
        if (style.ValueKind == JsonValueKind.String && JsonText.TryText(style, out var single))
        {
            names.Add(single);
        }
        else if (style.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in style.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && JsonText.TryText(item, out var name))
                {
                    names.Add(name);
                }
                else
                {
                    _log.Error($"Template '{sourceName}': a style of '{node.Name}' is not a style name; it is skipped.");
                }
            }
        }
        else
        {
            _log.Error($"Template '{sourceName}': the style of '{node.Name}' is not a style name or a list of them.");
        }

        var styled = new List<StyledValues>();
        foreach (var name in names)
        {
            // The first lookup loads the style sheet through the Styles property.
            if (!Styles.TryGet(name, out var parts))
            {
                _log.Error($"Template '{sourceName}': unknown style '{name}' on '{node.Name}'; the node is read without it.");
                continue;
            }

            var source = $"{sourceName} (style {name})";
            foreach (var part in parts)
            {
                // Styles that name the same component type share one entry, placed where the type
                // first appeared.
                var values = styled.Find(s => s.Type == part.Type);
                if (values == null)
                {
                    values = new StyledValues(part.Type);
                    styled.Add(values);
                }

                foreach (var (member, value) in part.Values)
                {
                    // Merging goes member by member. If style "a" gives x = 1 and y = 5 and the
                    // later style "b" gives x = 2, the result is x = 2 and y = 5. The source is
                    // kept with each value so that a value that does not fit is logged under the
                    // style it came from.
                    values.Values[member] = (value, source);
                }
            }
        }

        return styled;
    }

    /// <summary>What the styles of a node give one component type, and whether the node has that component yet.</summary>
    private sealed class StyledValues(string type)
    {
        public string Type { get; } = type;

        public Dictionary<string, (JsonElement Value, string Source)> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Set once the component has been added to the node, so that AddStyledComponents passes
        /// over it.
        /// </summary>
        public bool Added { get; set; }
    }

    /// <summary>
    /// Adds the components only the styles name among the first <paramref name="count"/>: so a node's
    /// components keep the order of its own list and of its styles' lists.
    /// </summary>
    private void AddStyledComponents(SceneNode node, List<StyledValues> styled, int count, string sourceName)
    {
        for (int i = 0; i < count; i++)
        {
            if (!styled[i].Added)
            {
                // Components that come from styles alone are enabled; a style's values reach them
                // through the same path as a node's own.
                styled[i].Added = true;
                AddComponent(node, styled[i].Type, true, styled[i].Values, sourceName);
            }
        }
    }

    /// <summary>
    /// Adds one entry of a node's component list, with the values of the node's styles for that
    /// type underneath its own. An entry without a usable type is logged and skipped.
    /// </summary>
    private void ReadComponent(SceneNode node, JsonElement entry, string sourceName, List<StyledValues> styled)
    {
        // An entry that is not an object is given no members, so it is reported below as having no
        // type.
        var members = entry.ValueKind == JsonValueKind.Object ? Members(entry, sourceName, $"a component of '{node.Name}'") : new();
        if (!members.TryGetValue("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            _log.Error($"Template '{sourceName}': a component of '{node.Name}' has no type.");
            return;
        }

        if (!JsonText.TryText(typeName, out var type))
        {
            _log.Error($"Template '{sourceName}': a component type on '{node.Name}' is not valid text.");
            return;
        }

        // Own values over the style's.
        var values = new Dictionary<string, (JsonElement Value, string Source)>(StringComparer.Ordinal);
        int styledAt = styled.FindIndex(s => s.Type == type);
        if (styledAt >= 0)
        {
            var fromStyle = styled[styledAt];
            // Style-only components that come before this type are added first. With styles giving
            // A, B, C and a node listing only B, this call adds A, then B is added with its merged
            // values, and ReadNode adds C at the end: A, B, C.
            AddStyledComponents(node, styled, styledAt, sourceName);
            fromStyle.Added = true;
            foreach (var (member, value) in fromStyle.Values)
            {
                values[member] = value;
            }
        }

        if (members.TryGetValue("values", out var own) && own.ValueKind == JsonValueKind.Object)
        {
            foreach (var (member, value) in Members(own, sourceName, type))
            {
                // Writing after the style's values is what lets the node's own win; style members
                // the node does not mention remain.
                values[member] = (value, sourceName);
            }
        }

        // Only a literal false disables the component; a missing or different value leaves it
        // enabled.
        bool isEnabled = !(members.TryGetValue("enabled", out var enabled) && enabled.ValueKind == JsonValueKind.False);
        AddComponent(node, type, isEnabled, values, sourceName);
    }

    /// <summary>
    /// Makes the component by its registered name, sets its values and then attaches it to the
    /// node. An unknown type is logged and nothing is added. A value that cannot be set is logged
    /// in SetMember and does not keep the component from being added.
    /// </summary>
    private void AddComponent(SceneNode node, string type, bool enabled, Dictionary<string, (JsonElement Value, string Source)> values, string sourceName)
    {
        var component = _types.Create(type);
        if (component == null)
        {
            _log.Error($"Template '{sourceName}': unknown component type '{type}' on '{node.Name}'.");
            return;
        }

        if (!enabled)
        {
            component.Enabled = false;
        }

        foreach (var (member, (value, source)) in values)
        {
            SetMember(component, member, value, source);
        }

        // Templates hold components that have not run: their creation hook runs on the instance.
        component.Node = node;
        node.AddTemplateComponent(component);
    }

    /// <summary>The members of an object by name, the last of a repeated name winning; names that are not valid text are logged and left out.</summary>
    private Dictionary<string, JsonElement> Members(JsonElement element, string sourceName, string owner)
    {
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (JsonText.TryName(member, out var name))
            {
                // The indexer overwrites where Add would throw, which is how a repeated name ends
                // with its last value.
                members[name] = member.Value;
            }
            else
            {
                _log.Error($"Template '{sourceName}': a member name of {owner} is not valid text; the member is skipped.");
            }
        }

        return members;
    }

    /// <summary>
    /// Fills a nested plain object in the same way as a component, so references inside it are
    /// queued too.
    /// </summary>
    private void SetMembers(object target, JsonElement values, string sourceName)
    {
        foreach (var (name, value) in Members(values, sourceName, target.GetType().Name))
        {
            SetMember(target, name, value, sourceName);
        }
    }

    /// <summary>
    /// Writes one JSON value to the field or property of that name. It tries a single reference,
    /// then a list of references, then an ordinary conversion; the first two are queued for
    /// ResolveReferences. Names must match exactly, including case.
    /// </summary>
    private void SetMember(object target, string memberName, JsonElement value, string sourceName)
    {
        var type = target.GetType();
        // The search climbs from the object's own type to its bases, one level at a time, because
        // reflection does not return a base class's private members when asked through the derived
        // type. The most derived match is taken.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(memberName, MemberFlags | BindingFlags.DeclaredOnly);
            // Readonly fields are not accepted; the search goes on to a property of the same level
            // and then to the base types.
            if (field != null && !field.IsInitOnly)
            {
                if (IsReference(value, field.FieldType, sourceName, out var path))
                {
                    _references.Add((target, field, field.FieldType, path, sourceName, -1));
                }
                else if (IsReferenceList(value, field.FieldType, sourceName, out var list, out var element, out var paths))
                {
                    // The list goes into the member now, with empty slots, and each slot is queued
                    // with its own index. The slots are later written through the member, so it
                    // must still give back this list then.
                    if (TrySet(() => field.SetValue(target, list)))
                    {
                        for (int i = 0; i < paths.Count; i++)
                        {
                            _references.Add((target, field, element, paths[i], sourceName, i));
                        }
                    }
                }
                else if (!TryConvert(value, field.FieldType, sourceName, out var converted) || !TrySet(() => field.SetValue(target, converted)))
                {
                    _log.Error($"Template '{sourceName}': value of {type.Name}.{memberName} does not fit {field.FieldType.Name}.");
                }

                // The first match ends the search even when the value did not fit, so a base
                // member of the same name is not tried instead.
                return;
            }

            var property = t.GetProperty(memberName, MemberFlags | BindingFlags.DeclaredOnly);
            if (property != null && property.CanWrite)
            {
                if (IsReference(value, property.PropertyType, sourceName, out var path))
                {
                    _references.Add((target, property, property.PropertyType, path, sourceName, -1));
                }
                else if (IsReferenceList(value, property.PropertyType, sourceName, out var list, out var element, out var paths))
                {
                    if (TrySet(() => property.SetValue(target, list)))
                    {
                        for (int i = 0; i < paths.Count; i++)
                        {
                            _references.Add((target, property, element, paths[i], sourceName, i));
                        }
                    }
                }
                else if (!TryConvert(value, property.PropertyType, sourceName, out var converted) || !TrySet(() => property.SetValue(target, converted)))
                {
                    _log.Error($"Template '{sourceName}': value of {type.Name}.{memberName} does not fit {property.PropertyType.Name}.");
                }

                return;
            }
        }

        _log.Warning($"Template '{sourceName}': {type.Name} has no member '{memberName}'.");
    }

    /// <summary>Runs a setter; false when it refuses the value.</summary>
    private static bool TrySet(Action set)
    {
        // Reflection reports a value of the wrong type as ArgumentException and wraps whatever a
        // property setter throws in TargetInvocationException; other exceptions pass on to the
        // caller.
        try
        {
            set();
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or TargetInvocationException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when the member takes a node or component and the value is an object with a text member
    /// "node". An empty path is valid and means the root.
    /// </summary>
    private bool IsReference(JsonElement value, Type type, string sourceName, out string path)
    {
        path = string.Empty;
        if (value.ValueKind != JsonValueKind.Object || !(type == typeof(SceneNode) || typeof(NodeComponent).IsAssignableFrom(type))
            || !Members(value, sourceName, "a node reference").TryGetValue("node", out var node)
            || node.ValueKind != JsonValueKind.String || !JsonText.TryText(node, out var text))
        {
            return false;
        }

        path = text;
        return true;
    }

    /// <summary>An array of node references for an array or list of nodes or components: the empty list to fill and the paths.</summary>
    private bool IsReferenceList(JsonElement value, Type type, string sourceName, out object? list, out Type element, out List<string> paths)
    {
        list = null;
        paths = new List<string>();
        element = type.IsArray ? type.GetElementType()!
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : typeof(object);
        // An empty array is turned away here and becomes an ordinary empty array or list in
        // TryConvertArray.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0
            || !(element == typeof(SceneNode) || typeof(NodeComponent).IsAssignableFrom(element)))
        {
            return false;
        }

        foreach (var item in value.EnumerateArray())
        {
            if (!IsReference(item, element, sourceName, out var path))
            {
                // One item that is not a reference disqualifies the whole array; the caller then
                // tries it as ordinary values and ignores the paths gathered so far.
                return false;
            }

            paths.Add(path);
        }

        if (type.IsArray)
        {
            list = Array.CreateInstance(element, paths.Count);
        }
        else
        {
            var made = (System.Collections.IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < paths.Count; i++)
            {
                // The indexer of a list can only replace an existing item, so the list needs one
                // null per path before it is stored. A reference that is not found leaves its
                // null, and the others keep their positions.
                made.Add(null);
            }

            list = made;
        }

        return true;
    }

    /// <summary>
    /// Converts a JSON value to the given type, chosen first by the kind of JSON value and then by
    /// the type. False means it does not fit; the caller reports it, so nothing is logged here for
    /// a plain value.
    /// </summary>
    private bool TryConvert(JsonElement value, Type type, string sourceName, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            // From here on int? is handled as int; the boxed int can be assigned to an int? member
            // as it is.
            type = underlying;
        }

        try
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Number:
                    // The getters throw FormatException for a number that does not fit, such as
                    // 1.5 for an int or 300 for a byte; the catch below turns that into false.
                    if (type == typeof(int)) { result = value.GetInt32(); return true; }
                    if (type == typeof(uint)) { result = value.GetUInt32(); return true; }
                    if (type == typeof(long)) { result = value.GetInt64(); return true; }
                    if (type == typeof(ulong)) { result = value.GetUInt64(); return true; }
                    if (type == typeof(short)) { result = value.GetInt16(); return true; }
                    if (type == typeof(ushort)) { result = value.GetUInt16(); return true; }
                    if (type == typeof(byte)) { result = value.GetByte(); return true; }
                    // A number too large for a float can come out as infinity instead of an
                    // exception, so finiteness is checked separately, as it is for double and for
                    // text.
                    if (type == typeof(float)) { result = value.GetSingle(); return float.IsFinite((float)result); }
                    if (type == typeof(double)) { result = value.GetDouble(); return double.IsFinite((double)result); }
                    if (type.IsEnum) { result = Enum.ToObject(type, value.GetInt64()); return true; }
                    return false;
                case JsonValueKind.String:
                    // GetString throws InvalidOperationException when the text has a lone
                    // surrogate, which also ends as false.
                    var text = value.GetString()!;
                    if (type == typeof(string)) { result = text; return true; }
                    // Enum names are matched with their case; an unknown name throws
                    // ArgumentException and ends as false.
                    if (type.IsEnum) { result = Enum.Parse(type, text); return true; }
                    // The invariant culture keeps "0.5" the same number on a machine whose decimal
                    // separator is a comma.
                    if (type == typeof(float)) { result = float.Parse(text, CultureInfo.InvariantCulture); return float.IsFinite((float)result); }
                    if (type == typeof(int)) { result = int.Parse(text, CultureInfo.InvariantCulture); return true; }
                    return false;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    if (type == typeof(bool)) { result = value.GetBoolean(); return true; }
                    return false;
                case JsonValueKind.Null:
                    // Null fits a reference type, with the result left null; a value type that is
                    // not nullable refuses it.
                    return !type.IsValueType;
                case JsonValueKind.Array:
                    return TryConvertArray(value, type, sourceName, out result);
                case JsonValueKind.Object:
                    // Only a class with a public parameterless constructor can be built from an
                    // object. Being a class also matters for references inside it: they are queued
                    // against this instance and written after it has been stored in its owner.
                    if (type.IsValueType || type == typeof(string) || type.GetConstructor(Type.EmptyTypes) == null)
                    {
                        return false;
                    }

                    var nested = Activator.CreateInstance(type)!;
                    SetMembers(nested, value, sourceName);
                    result = nested;
                    return true;
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException or TargetInvocationException)
        {
            return false;
        }

        return false;
    }

    /// <summary>
    /// Converts an array to a vector, an array or a List of any element type TryConvert can handle,
    /// nested lists included. The vector types come first and demand their exact number of
    /// components: [1, 2] fits a Vector2 but not a Vector3.
    /// </summary>
    private bool TryConvertArray(JsonElement value, Type type, string sourceName, out object? result)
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

        if (type == typeof(Vector2))
        {
            if (TryFloats(value, 2, out var f))
            {
                result = new Vector2(f[0], f[1]);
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
            if (!TryConvert(item, elementType, sourceName, out var converted))
            {
                // One unsuitable item fails the whole array, so a member is never given a
                // shortened list.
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

    /// <summary>An array of exactly count finite numbers.</summary>
    private static bool TryFloats(JsonElement element, int count, out float[] values)
    {
        // Stays empty on failure; the numbers are collected in a separate array and handed out
        // only once all of them have been read.
        values = Array.Empty<float>();
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            return false;
        }

        var read = new float[count];
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (!TryFinite(item, out read[i++]))
            {
                return false;
            }
        }

        values = read;
        return true;
    }

    /// <summary>A JSON number as a finite float.</summary>
    private static bool TryFinite(JsonElement element, out float value)
    {
        value = 0f;
        // TryGetSingle may succeed with infinity for a number like 1e40, hence the second check.
        // The value is meaningful only when the result is true.
        return element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out value) && float.IsFinite(value);
    }

    /// <summary>The last member of that name; members whose names are not valid text are passed over.</summary>
    private static bool TryMember(JsonElement element, string name, out JsonElement value)
    {
        // Bad names are not logged here, because the child is read through Members afterwards,
        // which reports them.
        value = default;
        bool found = false;
        foreach (var member in element.EnumerateObject())
        {
            if (JsonText.TryName(member, out var memberName) && memberName == name)
            {
                // The loop runs on after a match so that the last of repeated names wins, the same
                // rule as in Members.
                value = member.Value;
                found = true;
            }
        }

        return found;
    }

}
