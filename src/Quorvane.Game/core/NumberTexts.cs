using System.Globalization;

namespace Quorvane.Game.Core;

/// <summary>
/// Texts of small whole numbers with a fixed prefix and suffix ("12%", "35 m"), each made the first time it
/// is shown and kept: readouts that change every few frames then make no garbage once their values have
/// been seen. Numbers outside 0..max are made afresh each time.
/// </summary>
public sealed class NumberTexts
{
    private readonly string _prefix, _suffix;
    private readonly string?[] _texts;

    /// <param name="ahead">Make every text now rather than each the first time it is shown: for a readout
    /// that runs through many values in play (a distance walked).</param>
    public NumberTexts(string prefix, string suffix, int max, bool ahead = false)
    {
        _prefix = prefix;
        _suffix = suffix;
        _texts = new string?[max + 1];
        if (ahead)
            for (int n = 0; n <= max; n++) _texts[n] = Make(n);
    }

    public string Of(int n) => (uint)n < (uint)_texts.Length ? _texts[n] ??= Make(n) : Make(n);

    private string Make(int n) => _prefix + n.ToString(CultureInfo.InvariantCulture) + _suffix;
}
