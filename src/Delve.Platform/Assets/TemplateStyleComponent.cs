using System.Text.Json;

namespace Delve.Platform;

/// <summary>The values a style gives one component type, by member name.</summary>
public sealed record TemplateStyleComponent(string Type, IReadOnlyDictionary<string, JsonElement> Values);
