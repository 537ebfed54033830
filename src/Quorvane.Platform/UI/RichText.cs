/*
 * Turns label markup into a flat list of spans in one pass, and can reduce it to plain text. Parse
 * gathers characters in a buffer and keeps the open colours and bold depth beside it; each
 * recognised tag or newline first flushes the buffer as a span with the look in force until then.
 * Strip joins the text of those spans, so both agree on what counts as a tag.
 */
using Quorvane.Platform.Rendering;
using System.Text;

namespace Quorvane.Platform.UI;

/// <summary>A run of text with one look. <see cref="LineBreak"/> spans end a line.</summary>
public readonly record struct RichSpan(string Text, Rgba? Color, bool Bold, bool LineBreak = false);

/// <summary>
/// The small rich-text language of labels: &lt;color=#RRGGBB&gt; (or #RRGGBBAA), &lt;b&gt;, their closing
/// tags, &lt;br&gt; and newlines. Anything else that looks like a tag is shown as written.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<RichSpan> Parse(string text)
    {
        var spans = new List<RichSpan>();
        var colors = new Stack<Rgba>();
        int bold = 0;
        var sb = new StringBuilder();

        // Must run before the look changes: in "a<b>c", "a" has to leave as a plain span before
        // bold rises to 1. An empty buffer adds no span.
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new RichSpan(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r') { i++; continue; }
            if (c == '\n')
            {
                Flush();
                spans.Add(new RichSpan("", null, false, LineBreak: true));
                i++;
                continue;
            }
            if (c == '<')
            {
                // In "<a <b>" the first "<" pairs with the only ">", giving the unknown tag "a
                // <b"; just that "<" is then copied, so the "<b>" after it is still found.
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1).Trim();
                    var lower = tag.ToLowerInvariant();
                    bool handled = true;
                    // Bold is a depth, so an inner closing tag leaves outer bold on; a closing tag
                    // with nothing open is dropped silently.
                    if (lower == "b") { Flush(); bold++; }
                    else if (lower == "/b") { Flush(); if (bold > 0) bold--; }
                    else if (lower is "br" or "br/" or "br /") { Flush(); spans.Add(new RichSpan("", null, false, LineBreak: true)); }
                    else if (lower == "/color") { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else if (lower.StartsWith("color=", StringComparison.Ordinal) && Rgba.TryHex(tag[6..].Trim('"', '\'', ' ')) is { } col)
                    { Flush(); colors.Push(col); }
                    else handled = false;
                    if (handled) { i = end + 1; continue; }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return spans;
    }

    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text)) sb.Append(s.LineBreak ? "\n" : s.Text);
        return sb.ToString();
    }
}
