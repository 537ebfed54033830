/*
 * Runs the analytics writer, the analytics switch, the notification scheduler and the web client
 * against real files and loopback sockets, then checks what they left on disk or handed back.
 * xUnit makes a new instance for each test, so every test has its own folder name, and Dispose
 * clears that folder afterwards. Tests that compare times pass in a fixed clock. Analytics files
 * are read only after the writer is disposed, because events are written in the background until
 * then. Web tests start a request, wait for it, and get the answer by calling Step.
 */
using System.Text.Json;
using Quorvane.Desktop.Services;

namespace Quorvane.Desktop.Tests;

public sealed class LocalServicesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The services have to create the folder themselves, and one test
    /// puts a plain file at this path instead.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvane-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that made no folder ends in DirectoryNotFoundException, which is an IOException
        // and so is swallowed too.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The kind is UTC so that the expected texts ending in Z hold in whatever time zone the tests
    /// run.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Analytics_events_are_written_as_json_lines_with_their_parameter()
    {
        // The block has to close before the file is read, since disposing the writer is what waits
        // for queued events.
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
        // An event without a parameter leaves "params" out altogether, rather than writing null or
        // an empty object.
        Assert.False(docs[0].TryGetProperty("params", out _));
        // GetInt64 throws on a JSON string, so this also proves that the number was written as a
        // number.
        Assert.Equal(3, docs[1].GetProperty("params").GetProperty("Day_").GetInt64());
        Assert.Equal("Counter_15", docs[2].GetProperty("params").GetProperty("Cus_Order_").GetString());
    }

    [Fact]
    public void The_file_is_rotated_by_size_and_old_files_are_capped()
    {
        // Each event is written on its own (Dispose waits), so every write sees the last one's size.
        for (int i = 0; i < 8; i++)
        {
            // The writer is disposed at the end of each pass, so rotation has to go by the size
            // already on disk. The parameter text has 73 characters, and with the time and event
            // name a line exceeds 100 bytes, so each write after the first rotates. Of events 0 to
            // 7, the newest stays in the current file, 6 and 5 in the two kept files, and 0 to 4
            // are gone.
            using var a = new JsonLinesAnalytics(_dir, () => true, _ => { }, () => Noon, maxBytes: 100, keptFiles: 2);
            a.LogEvent("tutorial_step", "Step_name_", "step number " + i + new string('x', 60));
        }
        // Sorted because GetFiles promises no order.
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
        // Case does not matter for the off value, and a missing setting (null) leaves analytics
        // on.
        Assert.True(AnalyticsSetting.TurnedOff("OFF"));
        Assert.False(AnalyticsSetting.TurnedOff(null));
        Assert.False(AnalyticsSetting.TurnedOff("on"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        // A plain file at the folder's path makes every write fail without touching permissions.
        File.WriteAllText(_dir, "a file where the folder should be");
        var said = new List<string>();
        // The lock lets the callback run on a thread other than the test's.
        using (var a = new JsonLinesAnalytics(_dir, () => true, m => { lock (said) said.Add(m); }))
        {
            a.LogEvent("day_start", "Day_", 1);
            // The pause lets the first event fail on its own. Without it both events could be
            // handled together, and a single message would not show that the second failure stayed
            // quiet.
            Thread.Sleep(100);
            a.LogEvent("day_end", "Day_", 1);
        }
        // Here the path is a file, which Directory.Delete in Dispose would not remove.
        File.Delete(_dir);
        Assert.Single(said);
    }

    [Fact]
    public void Pending_notifications_are_written_to_the_data_folder_and_cancel_all_empties_the_file()
    {
        var n = new FileNotificationScheduler(_dir, "3rd", _ => { }, () => Noon);
        n.Initialize();
        n.CancelAll();
        // Cancelling with nothing pending still writes the file, holding an empty array.
        Assert.Equal("[]", File.ReadAllText(n.FilePath));
        n.Send("Quorvane", "Back to the yard \"now\" ’", TimeSpan.FromHours(24), "icon_0", "icon_1", "2nd");
        var doc = JsonDocument.Parse(File.ReadAllText(n.FilePath)).RootElement;
        var first = Assert.Single(doc.EnumerateArray());
        // The due time is the fixed noon of 1 May plus 24 hours, so noon on 2 May in UTC. The
        // quotes and the curly apostrophe must come back unchanged after JSON escaping.
        Assert.Equal(("Quorvane", "Back to the yard \"now\" ’", "2026-05-02T12:00:00Z", "2nd"),
            (first.GetProperty("title").GetString(), first.GetProperty("text").GetString(), first.GetProperty("due").GetString(), first.GetProperty("data").GetString()));
        Assert.Equal("icon_0", first.GetProperty("smallIcon").GetString());

        n.CancelAll();
        Assert.Empty(JsonDocument.Parse(File.ReadAllText(n.FilePath)).RootElement.EnumerateArray());
        // No temporary file may stay beside the real one once a write is over.
        Assert.False(File.Exists(n.FilePath + ".tmp"));
        // The command line's notification answers once.
        Assert.Equal("3rd", n.OpenedFromNotification());
        // The "2nd" passed to Send does not turn up here either: the one answer came from the
        // constructor's "3rd".
        Assert.Equal("", n.OpenedFromNotification());
    }

    [Fact]
    public async Task A_web_request_runs_off_the_main_loop_and_answers_on_it()
    {
        using var server = new System.Net.HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers a single request. The body is "1" only for the expected path, so the text
        // checked later also proves that the path arrived intact.
        var serving = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            var body = System.Text.Encoding.UTF8.GetBytes(ctx.Request.Url!.AbsolutePath == "/app/config7.html" ? "1" : "0");
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        });
        using var web = new HttpWebRequests();
        var engine = new Quorvane.Platform.Engine();
        var answers = new List<Quorvane.Platform.Services.WebAnswer>();
        web.Get($"http://127.0.0.1:{port}/app/config7.html", TimeSpan.FromSeconds(5), answers.Add);
        Assert.Empty(answers); // never inside the call
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
        // Waits at most 100 times 20 ms, so 2 seconds, for the background part to end. The answer
        // is then ready but still held back until Step.
        for (int i = 0; i < 100 && web.InFlight > 0; i++) await Task.Delay(20);
        Assert.Empty(answers); // only when the main loop steps
        web.Step(engine);
        var answer = Assert.Single(answers);
        Assert.True(answer.Ok);
        Assert.Equal("1", answer.Text);

        // Nobody listening: a failed answer, no exception.
        web.Get($"http://127.0.0.1:{FreePort()}/app/config7.html", TimeSpan.FromSeconds(2), answers.Add);
        // Up to 3 seconds, longer than the request's own 2-second limit, so a connection that
        // hangs instead of being refused is also over by then.
        for (int i = 0; i < 150 && web.InFlight > 0; i++) await Task.Delay(20);
        web.Step(engine);
        Assert.False(answers[^1].Ok);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port. After Stop nothing listens there, which suits
        // both a server about to bind it and the test that needs a dead address.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    // A tiny local server that answers every request with a body of the given size.
    private static (System.Net.Sockets.TcpListener Server, string Url) Serve(int bodyBytes)
    {
        var server = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        server.Start();
        // The loop has no exit of its own. Stopping the listener makes the pending accept throw,
        // and the filter below turns that into a quiet end.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var client = await server.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    // One read is enough for a small GET, and its content is not looked at.
                    _ = await stream.ReadAsync(buffer);
                    var head = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {bodyBytes}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head);
                    // A client that gives up on an oversized body can make this write fail, which
                    // ends the serving loop through the same filter.
                    await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(new string('1', bodyBytes)));
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or IOException) { }
        });
        return (server, $"http://127.0.0.1:{((System.Net.IPEndPoint)server.LocalEndpoint).Port}/app/config1.html");
    }

    /// <summary>
    /// The second case is the first size above the limit, one byte over.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(HttpWebRequests.MaxAnswerBytes + 1, false)]
    public void A_web_answer_arrives_on_the_main_loop_and_an_oversized_one_is_refused(int bodyBytes, bool ok)
    {
        var (server, url) = Serve(bodyBytes);
        using var web = new HttpWebRequests();
        var engine = new Quorvane.Platform.Engine();
        Quorvane.Platform.Services.WebAnswer? answer = null;
        try
        {
            web.Get(url, TimeSpan.FromSeconds(5), a => answer = a);
            // The deadline is longer than the request's 5 seconds, so a lost answer fails the null
            // check below instead of hanging the test.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (answer is null && DateTime.UtcNow < until)
            {
                Thread.Sleep(10);
                Assert.Null(answer); // only Step hands answers over
                web.Step(engine);
            }
        }
        finally { server.Stop(); }
        Assert.NotNull(answer);
        // An oversized body still produces an answer, with Ok false, so the caller is not left
        // waiting.
        Assert.Equal(ok, answer.Value.Ok);
        if (ok) Assert.Equal("111", answer.Value.Text);
    }

    [Fact]
    public void The_analytics_choice_lasts_across_runs_and_a_forced_off_run_leaves_it_alone()
    {
        var logged = new List<string>();
        // Each new instance stands for a new run that knows only what is on disk. With nothing
        // stored, analytics is on.
        Assert.True(new FileAnalyticsSwitch(_dir, false, logged.Add).On);
        new FileAnalyticsSwitch(_dir, false, logged.Add).On = false;
        Assert.True(File.Exists(Path.Combine(_dir, FileAnalyticsSwitch.FileName)));
        var next = new FileAnalyticsSwitch(_dir, false, logged.Add);
        Assert.False(next.On);

        var forced = new FileAnalyticsSwitch(_dir, true, logged.Add);
        // In a forced-off run the setter must change neither the reported state nor the stored
        // choice.
        forced.On = true;
        Assert.False(forced.On);
        Assert.True(File.Exists(Path.Combine(_dir, FileAnalyticsSwitch.FileName)));

        next.On = true;
        Assert.True(new FileAnalyticsSwitch(_dir, false, logged.Add).On);
        // The forced flag wins even though the stored choice is now on.
        Assert.False(new FileAnalyticsSwitch(_dir, true, logged.Add).On);
        Assert.Empty(logged);
    }
}
