using System.Text.Json;
using Quorvane.Desktop.Services;

namespace Quorvane.Desktop.Tests;

public sealed class LocalServicesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvane-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Analytics_events_are_written_as_json_lines_with_their_parameter()
    {
        using (var a = new JsonLinesAnalytics(_dir, () => true, _ => { }, () => Noon))
        {
            a.LogEvent("tutorial_begin");
            a.LogEvent("day_start", "Day_", 3);
            a.LogEvent("On_Cus_Order", "Cus_Order_", "Counter_15");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, JsonLinesAnalytics.FileName));
        Assert.Equal(3, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal("2026-05-01T12:00:00.000Z", docs[0].GetProperty("time").GetString());
        Assert.Equal("tutorial_begin", docs[0].GetProperty("event").GetString());
        Assert.False(docs[0].TryGetProperty("params", out _));
        Assert.Equal(3, docs[1].GetProperty("params").GetProperty("Day_").GetInt64());
        Assert.Equal("Counter_15", docs[2].GetProperty("params").GetProperty("Cus_Order_").GetString());
    }

    [Fact]
    public void The_file_is_rotated_by_size_and_old_files_are_capped()
    {
        // Each event is written on its own (Dispose waits), so every write sees the last one's size.
        for (int i = 0; i < 8; i++)
        {
            using var a = new JsonLinesAnalytics(_dir, () => true, _ => { }, () => Noon, maxBytes: 100, keptFiles: 2);
            a.LogEvent("tutorial_step", "Step_name_", "step number " + i + new string('x', 60));
        }
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", "analytics.jsonl" }, files);
        Assert.Contains("step number 7", File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")));
        Assert.Contains("step number 6", File.ReadAllText(Path.Combine(_dir, "analytics.1.jsonl")));
        Assert.Contains("step number 5", File.ReadAllText(Path.Combine(_dir, "analytics.2.jsonl")));
    }

    [Fact]
    public void Turned_off_nothing_is_written()
    {
        using (var a = new JsonLinesAnalytics(_dir, () => false, _ => { }))
            a.LogEvent("day_start", "Day_", 1);
        Assert.False(File.Exists(Path.Combine(_dir, JsonLinesAnalytics.FileName)));
        Assert.True(AnalyticsSetting.TurnedOff("OFF"));
        Assert.False(AnalyticsSetting.TurnedOff(null));
        Assert.False(AnalyticsSetting.TurnedOff("on"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        File.WriteAllText(_dir, "a file where the folder should be");
        var said = new List<string>();
        using (var a = new JsonLinesAnalytics(_dir, () => true, m => { lock (said) said.Add(m); }))
        {
            a.LogEvent("day_start", "Day_", 1);
            Thread.Sleep(100);
            a.LogEvent("day_end", "Day_", 1);
        }
        File.Delete(_dir);
        Assert.Single(said);
    }
}
