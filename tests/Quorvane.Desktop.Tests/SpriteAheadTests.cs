using Quorvane.Desktop.Ui;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Desktop.Tests;

/// <summary>Pictures made off the game thread: the same pixels, each delivered once, in bounded memory.</summary>
public sealed class SpriteAheadTests
{
    private const int Size = 32;

    private static Sprite Picture(int i) => new Sprite($"p{i}")
        .Circle(0.2f + 0.05f * i, 0.5f, 0.15f, new Rgba((byte)(20 * i), 200, 90))
        .Rect(0.1f, 0.1f, 0.3f + 0.04f * i, 0.2f, new Rgba(250, 120, (byte)(10 * i)));

    private static void Until(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Pictures_asked_ahead_arrive_once_each_with_the_pixels_the_game_thread_would_make()
    {
        using var ahead = new SpriteAhead(Size, held: 8);
        var pictures = Enumerable.Range(0, 6).Select(Picture).ToArray();
        foreach (var p in pictures) ahead.Ask(p);
        ahead.Ask(pictures[2]);                        // asked twice, made once
        ahead.Drop(pictures[5]);                       // the game thread made this one itself
        var got = new Dictionary<Sprite, byte[]>(ReferenceEqualityComparer.Instance);
        Until(() =>
        {
            while (ahead.TryTakeAny(out var s, out var px)) { Assert.True(got.TryAdd(s, (byte[])px.Clone()), $"{s.Name} delivered twice"); ahead.Return(px); }
            return ahead.Pending == 0;
        }, "the pictures");
        while (ahead.TryTakeAny(out var s, out var px)) { Assert.True(got.TryAdd(s, (byte[])px.Clone())); ahead.Return(px); }

        Assert.False(got.ContainsKey(pictures[5]), "a dropped picture was still delivered");
        Assert.Equal(5, got.Count);
        // Buffers are reused from one picture to the next: each must still be wholly this picture's.
        foreach (var p in pictures[..5]) Assert.Equal(SpriteRaster.Rasterise(p, Size), got[p]);
    }

    [Fact]
    public void No_more_than_the_held_number_of_made_pictures_wait_and_taking_one_lets_the_next_be_made()
    {
        using var ahead = new SpriteAhead(Size, held: 2);
        var pictures = Enumerable.Range(0, 7).Select(Picture).ToArray();
        foreach (var p in pictures) ahead.Ask(p);
        Until(() => ahead.Made == 2, "two pictures made");
        Thread.Sleep(100);
        Assert.Equal(2, ahead.Made);
        Assert.Equal(5, ahead.Pending);

        Assert.True(ahead.TryTake(pictures[0], out var first) || ahead.TryTakeAny(out _, out first));
        ahead.Return(first);
        Until(() => ahead.Made == 2 && ahead.Pending == 4, "the next picture made");
        // Asked for by the game thread before it was made: taken from here only if it is ready.
        Assert.False(ahead.TryTake(pictures[6], out _));
    }
}
