using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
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

    /// <summary>Options for other readers of authored content (same field rules, comments allowed).</summary>
    public static JsonSerializerOptions ContentOptions { get; } = new(Options)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
