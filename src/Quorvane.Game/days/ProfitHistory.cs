using System.Text.Json;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Days;

/// <summary>
/// What each finished day earned, for the day report's chart: one entry per day, oldest first, kept in
/// the store under its own key. Written in the frame the day counter moves on, so the two agree.
/// </summary>
public static class ProfitHistory
{
    public const string Key = "ProfitHistory";

    /// <summary>Entries kept; the chart shows the last seven, the rest is room for a longer chart later.</summary>
    public const int Kept = 60;

    public readonly record struct Entry(int Day, int Profit);

    /// <summary>
    /// The stored entries, oldest first. A record that does not decode reads as empty and is set aside;
    /// entries that make no sense (day below 1, a negative amount, out of order) are left out, said once.
    /// </summary>
    public static List<Entry> Read(PreferenceStore store, GameLog log)
    {
        var list = new List<Entry>();
        if (!store.HasString(Key)) return list;
        var text = store.GetString(Key);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("it is not a list");
            int dropped = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("day", out var d) || d.ValueKind != JsonValueKind.Number || !d.TryGetInt32(out int day)
                    || !e.TryGetProperty("profit", out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out int profit)
                    || day < 1 || profit < 0 || (list.Count > 0 && day <= list[^1].Day))
                {
                    dropped++;
                    continue;
                }
                list.Add(new Entry(day, profit));
            }
            if (dropped > 0) log.Warning($"Record '{Key}' held {dropped} entr{(dropped == 1 ? "y" : "ies")} that made no sense; left out.");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            store.SetAside(Key, $"could not be read ({e.Message})");
            list.Clear();
        }
        return list;
    }

    /// <summary>Adds (or, for a day already there, replaces) the finished day's earnings.</summary>
    public static void Record(PreferenceStore store, GameLog log, int day, int profit)
    {
        if (day < 1) return;
        var list = Read(store, log);
        list.RemoveAll(e => e.Day >= day);
        list.Add(new Entry(day, Math.Max(0, profit)));
        if (list.Count > Kept) list.RemoveRange(0, list.Count - Kept);
        store.SetString(Key, Encode(list));
    }

    private static string Encode(List<Entry> list)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var e in list)
            {
                w.WriteStartObject();
                w.WriteNumber("day", e.Day);
                w.WriteNumber("profit", e.Profit);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The chart's seven bars ending at <paramref name="today"/>: each day's earnings, today's from the live
    /// total, and 0 for days with no sales or no entry (drawn as empty bars).
    /// </summary>
    public static int[] LastSeven(List<Entry> history, int today, int todaysProfit)
    {
        var bars = new int[7];
        for (int i = 0; i < 7; i++)
        {
            int day = today - 6 + i;
            if (day == today) bars[i] = Math.Max(0, todaysProfit);
            else foreach (var e in history) if (e.Day == day) bars[i] = e.Profit;
        }
        return bars;
    }
}
