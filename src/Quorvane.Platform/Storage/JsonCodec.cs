using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Quorvane.Platform.Diagnostics;

namespace Quorvane.Platform.Storage;

/// <summary>
/// Records as JSON: public fields are the keys, spelled exactly as declared; enumerations are integers.
/// Decoding never throws: text that is malformed or of the wrong shape reports failure.
/// </summary>
public static class JsonCodec
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        IgnoreReadOnlyProperties = true,
        IgnoreReadOnlyFields = true,
    };

    public static string Encode<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static bool TryDecode<T>(string? text, [NotNullWhen(true)] out T? record, GameLog? log = null, string? what = null)
    {
        record = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
            if (record is null) { log?.Warning($"Record {what ?? typeof(T).Name} is empty (null); treated as absent."); return false; }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            log?.Warning($"Record {what ?? typeof(T).Name} could not be decoded ({e.Message}); treated as absent.");
            record = default;
            return false;
        }
    }

    /// <summary>
    /// Options for authored content: the same field rules, comments allowed, and strict about shape:
    /// every field must be written and a key no field has is an error, so a misspelt key never falls
    /// back to a default unnoticed. Nulls are refused by <see cref="FirstNull"/>.
    /// </summary>
    public static JsonSerializerOptions ContentOptions { get; } = new(Options)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { EveryFieldRequired } },
    };

    private static void EveryFieldRequired(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
            if (p.Set is not null) p.IsRequired = true;
    }

    /// <summary>The path of the first null in a JSON text ("$.items[3].icon"), or null when it holds none or does not parse.</summary>
    public static string? FirstNull(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return FirstNull(doc.RootElement, "$");
        }
        catch (JsonException) { return null; }
    }

    private static string? FirstNull(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return path;
            case JsonValueKind.Object:
                foreach (var m in e.EnumerateObject())
                    if (FirstNull(m.Value, $"{path}.{m.Name}") is { } found) return found;
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (FirstNull(item, $"{path}[{i++}]") is { } found) return found;
                return null;
            default: return null;
        }
    }
}
