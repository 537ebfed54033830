/*
 * Holds the customers' texts and looks as read from JSON, checks them and turns looks into
 * character templates. CustomerContent.Problems goes through the text lists and both look lists,
 * passing each look to its own Problems; an empty sequence means no fault was found. The checks
 * are iterators, so they run only while the caller enumerates them, and one pass can report
 * several faults. Fields may be null when a key is absent, so a look must pass its checks before
 * ToTemplate is called.
 */
using System.Text.Json.Serialization;
using Quorvane.Game.Core;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Customers;

/// <summary>One customer look, as authored: the colours and build of a character.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CustomerLookData
{
    public string? id;
    /// <summary>
    /// All six colours are required: hatColor must be valid even when hat is false, because
    /// ToTemplate converts it regardless.
    /// </summary>
    public string? skin, hair, shirt, trousers, shoes, hatColor, style;
    public bool hat;
    public float build, height;

    public IEnumerable<string> Problems(string where)
    {
        if (string.IsNullOrWhiteSpace(id)) yield return $"{where}: id is missing.";
        where += $" '{id}'";
        foreach (var (name, value) in new[] { ("skin", skin), ("hair", hair), ("shirt", shirt), ("trousers", trousers), ("shoes", shoes), ("hatColor", hatColor) })
            if (value is null || Rgba.TryHex(value) is null) yield return $"{where}: {name} '{value}' is not a #RRGGBB colour.";
        // Only a style's own name: the enum parser would also take "7" or "Short, Long".
        if (style is null || !Enum.GetNames<HairStyle>().Contains(style))
            yield return $"{where}: style '{style}' is not one of {string.Join(", ", Enum.GetNames<HairStyle>())}.";
        // Written as a negated range so that NaN, which fails both comparisons, is reported too; a
        // build left out of the JSON stays 0 and is caught here.
        if (!(build >= 0.7f && build <= 1.4f)) yield return $"{where}: build {build} is outside 0.7 to 1.4.";
        if (!(height >= 0.6f && height <= 1.4f)) yield return $"{where}: height {height} is outside 0.6 to 1.4.";
    }

    /// <summary>
    /// Needs a look without problems: the null-forgiving marks check nothing at run time, and
    /// Enum.Parse throws on an unknown style.
    /// </summary>
    public CustomerTemplate ToTemplate() => new(id!, new CharacterLook(
        Skin: Rgba.Hex(skin!), Hair: Rgba.Hex(hair!), Shirt: Rgba.Hex(shirt!), Trousers: Rgba.Hex(trousers!), Shoes: Rgba.Hex(shoes!),
        Hat: hat, HatColor: Rgba.Hex(hatColor!), Style: Enum.Parse<HairStyle>(style!), Build: build, Height: height));
}

/// <summary>A customer character template: a look with a name of its own, given to one customer a day.</summary>
public sealed record CustomerTemplate(string Id, CharacterLook Look);

/// <summary>The customers' authored texts and looks (content/customers.json).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CustomerContent : IContentRecord
{
    public const string FileName = "customers.json";

    public string[]? customerNames;
    public string[]? requestTemplates;
    public string[]? acceptReplies;
    public string[]? rejectReplies;
    public CustomerLookData[]? maleLooks;
    public CustomerLookData[]? femaleLooks;

    public IEnumerable<string> Problems()
    {
        foreach (var p in Texts("customerNames", customerNames, 1, needsSlots: 0)) yield return p;
        foreach (var p in Texts("requestTemplates", requestTemplates, 1, needsSlots: 2)) yield return p;
        foreach (var p in Texts("acceptReplies", acceptReplies, 1, needsSlots: 0)) yield return p;
        foreach (var p in Texts("rejectReplies", rejectReplies, 1, needsSlots: 0)) yield return p;
        // The comparison is ordinal, so "Ann" and "ann" count as two names.
        if (customerNames is not null && customerNames.Distinct(StringComparer.Ordinal).Count() != customerNames.Length)
            yield return "customerNames: a name is listed twice; names must be unique within a day.";
        foreach (var p in Looks("maleLooks", maleLooks)) yield return p;
        foreach (var p in Looks("femaleLooks", femaleLooks)) yield return p;
        // Both lists are pooled, so a male and a female look cannot share an id either. Null looks
        // and ids are dropped here, having been reported by Looks.
        var ids = (maleLooks ?? []).Concat(femaleLooks ?? []).Where(l => l?.id is not null).Select(l => l.id!).ToList();
        if (ids.Distinct(StringComparer.Ordinal).Count() != ids.Count) yield return "looks: two looks share an id.";
    }

    /// <summary>
    /// needsSlots counts placeholders from {0}: with 2, each text must contain both {0} and {1}.
    /// The match is literal, so {0:N0} does not count as {0}.
    /// </summary>
    private static IEnumerable<string> Texts(string name, string[]? list, int min, int needsSlots)
    {
        if (list is null) { yield return $"{name}: the list is missing."; yield break; }
        if (list.Length < min) yield return $"{name}: the list is empty.";
        for (int i = 0; i < list.Length; i++)
        {
            // A blank text gets this one message and skips the slot check, which would only repeat
            // the fault.
            if (string.IsNullOrWhiteSpace(list[i])) { yield return $"{name}[{i}]: blank."; continue; }
            for (int slot = 0; slot < needsSlots; slot++)
                if (!list[i].Contains("{" + slot + "}", StringComparison.Ordinal)) yield return $"{name}[{i}]: has no {{{slot}}}.";
        }
    }

    private static IEnumerable<string> Looks(string name, CustomerLookData[]? list)
    {
        if (list is null || list.Length == 0) { yield return $"{name}: the list is missing or empty."; yield break; }
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is null) { yield return $"{name}[{i}] is null."; continue; }
            foreach (var p in list[i].Problems($"{name}[{i}]")) yield return p;
        }
    }

    public static CustomerContent LoadDefault() => Content.Load<CustomerContent>(FileName);
}
