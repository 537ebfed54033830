using System.Collections.Concurrent;
using System.Text.Json;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Core;

/// <summary>An authored record that can say what is wrong with it. Each problem names its entry.</summary>
public interface IContentRecord
{
    IEnumerable<string> Problems();
}

/// <summary>Authored content that does not decode or does not make sense; names the file and the entry.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string fileName, string problem) : base($"content/{fileName}: {problem}")
    {
        FileName = fileName;
    }

    public string FileName { get; }
}

/// <summary>
/// Reads authored records from the content folder next to the game. Content is part of the build, so a
/// fault is a developer's mistake: it throws at load (when a scene is built) instead of half-working.
/// A file is read once per run.
/// </summary>
public static class Content
{
    private static readonly ConcurrentDictionary<(Type, string), object> Cache = new();

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");

    public static T Load<T>(string fileName) where T : class =>
        (T)Cache.GetOrAdd((typeof(T), fileName), static key => Read<T>(key.Item2));

    /// <summary>Decode and validate a text as if it were <paramref name="fileName"/> (tests of bad content).</summary>
    public static T Parse<T>(string fileName, string json) where T : class
    {
        if (JsonCodec.FirstNull(json) is { } nullAt) throw new ContentException(fileName, $"{nullAt} is null; every field needs a value.");
        T? record;
        try { record = JsonSerializer.Deserialize<T>(json, JsonCodec.ContentOptions); }
        catch (JsonException e)
        {
            var at = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
            throw new ContentException(fileName, $"does not decode{at}: {e.Message}");
        }
        if (record is null) throw new ContentException(fileName, "is empty (null).");
        if (record is IContentRecord checkable)
            foreach (var problem in checkable.Problems())
                throw new ContentException(fileName, problem);
        return record;
    }

    private static T Read<T>(string fileName) where T : class
    {
        var path = Path.Combine(Folder, fileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(fileName, $"cannot be read from '{path}': {e.Message}");
        }
        return Parse<T>(fileName, text);
    }
}
