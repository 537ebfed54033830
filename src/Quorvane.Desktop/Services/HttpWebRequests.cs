using System.Collections.Concurrent;
using Quorvane.Platform;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Services;

/// <summary>
/// GET requests off the main loop: the request runs on the thread pool with its timeout, and its answer
/// waits in a queue until the next frame hands it to the game on the main loop.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IEngineSystem, IDisposable
{
    // The answers are tiny; a host that sends more is cut off rather than read into memory.
    public const int MaxAnswerBytes = 64 * 1024;

    private readonly HttpClient _client = new(new SocketsHttpHandler { MaxAutomaticRedirections = 3 })
    {
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };
    private readonly ConcurrentQueue<(Action<WebAnswer> Done, WebAnswer Answer)> _answers = new();

    public int InFlight => _inFlight;
    private int _inFlight;

    public void Get(string url, TimeSpan timeout, Action<WebAnswer> done)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            WebAnswer answer;
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                using var response = await _client.GetAsync(url, cts.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                answer = response.IsSuccessStatusCode ? new WebAnswer(true, text, null) : new WebAnswer(false, "", $"HTTP {(int)response.StatusCode}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException or UriFormatException)
            {
                answer = new WebAnswer(false, "", e.Message);
            }
            _answers.Enqueue((done, answer));
            Interlocked.Decrement(ref _inFlight);
        });
    }

    public void Step(Engine engine)
    {
        while (_answers.TryDequeue(out var a))
        {
            try { a.Done(a.Answer); }
            catch (Exception e) { engine.Log.Error($"A web answer's handler threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    public void Dispose() => _client.Dispose();
}
