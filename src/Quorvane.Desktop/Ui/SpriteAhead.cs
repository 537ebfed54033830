using Quorvane.Platform.UI;

namespace Quorvane.Desktop.Ui;

/// <summary>
/// Pictures worked out on a thread of their own before anything shows them: a scene's hidden panels
/// hold dozens, each a few milliseconds of the game thread's time when it is first shown. Only the
/// pixels are made here; the game thread uploads them. A few finished pictures wait at most, so the
/// memory stays small however many are asked for.
/// </summary>
public sealed class SpriteAhead : IDisposable
{
    private readonly int _size;
    private readonly int _held;
    private readonly object _gate = new();
    private readonly Queue<Sprite> _wanted = new();
    // Asked and not yet taken or dropped: waiting, being made, or made.
    private readonly HashSet<Sprite> _asked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, byte[]> _made = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<byte[]> _spare = new();
    private Thread? _worker;
    private bool _stopping;

    public SpriteAhead(int size, int held = 4)
    {
        _size = size;
        _held = Math.Max(1, held);
    }

    /// <summary>Pictures that failed to be made (a fault in a picture): left to the game thread, which reports it.</summary>
    public int Failed { get; private set; }

    /// <summary>Make this picture's pixels when there is time; asked twice, it is made once.</summary>
    public void Ask(Sprite sprite)
    {
        lock (_gate)
        {
            if (_stopping || !_asked.Add(sprite)) return;
            _wanted.Enqueue(sprite);
            if (_worker is null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "pictures ahead", Priority = ThreadPriority.BelowNormal };
                _worker.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The picture's pixels if they are made; hand them back with <see cref="Return"/> once uploaded.</summary>
    public bool TryTake(Sprite sprite, out byte[] pixels)
    {
        lock (_gate)
        {
            if (!_made.Remove(sprite, out pixels!)) return false;
            _asked.Remove(sprite);
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Any made picture, for uploading ahead of its first showing.</summary>
    public bool TryTakeAny(out Sprite sprite, out byte[] pixels)
    {
        lock (_gate)
        {
            foreach (var (s, px) in _made)
            {
                sprite = s;
                pixels = px;
                _made.Remove(s);
                _asked.Remove(s);
                Monitor.PulseAll(_gate);
                return true;
            }
        }
        sprite = null!;
        pixels = null!;
        return false;
    }

    /// <summary>The game thread makes this one itself after all: whatever is done here for it is thrown away.</summary>
    public void Drop(Sprite sprite)
    {
        lock (_gate)
        {
            if (!_asked.Remove(sprite)) return;
            if (_made.Remove(sprite, out var px)) _spare.Push(px);
            Monitor.PulseAll(_gate);
        }
    }

    public void Return(byte[] pixels)
    {
        lock (_gate) _spare.Push(pixels);
    }

    /// <summary>Waiting or being made (for tests and the benchmarks).</summary>
    public int Pending { get { lock (_gate) return _asked.Count - _made.Count; } }

    /// <summary>Made and not yet taken.</summary>
    public int Made { get { lock (_gate) return _made.Count; } }

    private void Work()
    {
        var scratch = new float[_size * _size * 4];
        while (true)
        {
            Sprite sprite;
            byte[] pixels;
            lock (_gate)
            {
                while (!_stopping && (_wanted.Count == 0 || _made.Count >= _held)) Monitor.Wait(_gate);
                if (_stopping) return;
                sprite = _wanted.Dequeue();
                // Taken by the game thread while it waited its turn.
                if (!_asked.Contains(sprite)) continue;
                pixels = _spare.Count > 0 ? _spare.Pop() : new byte[_size * _size * 4];
            }
            bool ok;
            try
            {
                SpriteRaster.Rasterise(sprite, _size, scratch, pixels);
                ok = true;
            }
            catch (Exception)
            {
                // The game thread meets the same fault when it shows the picture, and reports it there.
                ok = false;
            }
            lock (_gate)
            {
                if (ok && _asked.Contains(sprite)) _made[sprite] = pixels;
                else
                {
                    _spare.Push(pixels);
                    if (!ok) { Failed++; _asked.Remove(sprite); }
                }
            }
        }
    }

    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            _stopping = true;
            worker = _worker;
            Monitor.PulseAll(_gate);
        }
        worker?.Join();
    }
}
