namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Which figures (characters, cars) are drawn in full this frame: the <see cref="Cap"/> nearest in view.
/// One drawn in full last frame stays so while it is within <see cref="Keep"/> times the reach of the
/// nearest ones, so figures near the edge do not flicker between looks as people walk; never more than
/// one and a half times the cap are full. Reuses its arrays: allocates only when the crowd grows.
/// </summary>
public sealed class FigureDetail
{
    public const int DefaultCap = 20;
    public const float Keep = 1.2f;

    public int Cap { get; set; } = DefaultCap;
    /// <summary>Per figure: its distance from the eye, or positive infinity when out of view. Filled after <see cref="Begin"/>.</summary>
    public float[] Distance { get; private set; } = new float[256];
    /// <summary>Per figure: whether it was drawn in full last frame. Filled after <see cref="Begin"/>.</summary>
    public bool[] WasFull { get; private set; } = new bool[256];
    /// <summary>Per figure: drawn in full this frame. Set by <see cref="Choose"/>.</summary>
    public bool[] IsFull { get; private set; } = new bool[256];
    /// <summary>Figures in view drawn in full, and coarse, by the last <see cref="Choose"/>.</summary>
    public int Full { get; private set; }
    public int Coarse { get; private set; }

    private float[] _nearest = new float[256];
    private int _count;

    public void Begin(int count)
    {
        _count = count;
        if (Distance.Length >= count) return;
        int size = Math.Max(count, Distance.Length * 2);
        Distance = new float[size];
        WasFull = new bool[size];
        IsFull = new bool[size];
        _nearest = new float[size];
    }

    public void Choose()
    {
        int n = _count, inView = 0;
        for (int j = 0; j < n; j++)
            if (!float.IsPositiveInfinity(Distance[j])) _nearest[inView++] = Distance[j];
        int cap = Math.Max(0, Cap);
        // The cap-th nearest sets the reach; ties at it all count as near.
        float reach = inView <= cap ? float.MaxValue : cap == 0 ? -1f : Select(_nearest, inView, cap - 1);
        int most = cap > int.MaxValue / 2 ? int.MaxValue : cap + cap / 2;
        int full = 0;
        for (int j = 0; j < n; j++)
        {
            IsFull[j] = Distance[j] <= reach;
            if (IsFull[j]) full++;
        }
        for (int j = 0; j < n && full < most; j++)
        {
            if (IsFull[j] || !WasFull[j] || float.IsPositiveInfinity(Distance[j]) || Distance[j] > reach * Keep) continue;
            IsFull[j] = true;
            full++;
        }
        Full = full;
        Coarse = inView - full;
    }

    /// <summary>A coarse figure less than this many pixels across (its sphere; a person about 40 px tall) is drawn as merged blocks.</summary>
    public const float BlockPixels = 48f;
    /// <summary>One drawn as blocks stays so until it is this much larger, so it does not flicker between looks.</summary>
    public const float BlockKeep = 1.25f;

    /// <summary>Whether a coarse figure <paramref name="across"/> pixels across is drawn as blocks, given how it was drawn last frame.</summary>
    public static bool AsBlocks(bool wasBlocks, float across) => across < (wasBlocks ? BlockPixels * BlockKeep : BlockPixels);

    /// <summary>The k-th smallest (from 0) of the first <paramref name="n"/> values; reorders them.</summary>
    public static float Select(float[] a, int n, int k)
    {
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            float pivot = a[(lo + hi) >> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (a[i] < pivot) i++;
                while (a[j] > pivot) j--;
                if (i <= j) { (a[i], a[j]) = (a[j], a[i]); i++; j--; }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return a[k];
        }
        return a[k];
    }
}
