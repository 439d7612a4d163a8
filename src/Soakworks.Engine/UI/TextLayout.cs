using System.Text;

namespace Soakworks.Engine.UI;

/// <summary>One laid-out line: a range of the string (UTF-16 indices) and its width in reference units.</summary>
public readonly record struct TextLine(int start, int length, float width);

/// <summary>
/// Breaks text into lines that fit a width: at spaces for Latin text, between any two CJK characters (but not
/// before closing punctuation or after opening punctuation), and at '\n'. A word longer than the line is cut.
/// </summary>
public static class TextLayout
{
    /// <summary>Line box height in em, before <see cref="Text.lineSpacing"/>.</summary>
    public const float LineHeight = 1.25f;

    /// <summary>Lays out <paramref name="text"/>; returns false when a word had to be cut because it is wider than
    /// the line (best fit then tries a smaller size).</summary>
    public static bool Layout(string text, float size, float maxWidth, IFontMetrics metrics, List<TextLine> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return true;
        bool whole = true;
        int lineStart = 0;
        float width = 0;
        int breakAt = -1;          // index where the next line would start
        float widthAtBreak = 0;    // width of the line up to the break (trailing spaces excluded)
        int prev = -1;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            int cp = rune.Value;
            if (cp == '\n')
            {
                into.Add(new TextLine(lineStart, i - lineStart, TrimmedWidth(text, lineStart, i, width, size, metrics)));
                i += used;
                lineStart = i;
                width = 0;
                breakAt = -1;
                prev = -1;
                continue;
            }
            float adv = metrics.Advance(cp) * size;
            if (cp == ' ')
            {
                if (breakAt != i) widthAtBreak = width;
                breakAt = i + used;
                width += adv;
                prev = cp;
                i += used;
                continue;
            }
            if (prev >= 0 && prev != ' ' && CanBreakBetween(prev, cp))
            {
                breakAt = i;
                widthAtBreak = width;
            }
            if (width + adv > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    into.Add(new TextLine(lineStart, TrimEnd(text, lineStart, breakAt) - lineStart, widthAtBreak));
                    lineStart = SkipSpaces(text, breakAt);
                    width = Measure(text, lineStart, i, size, metrics);
                }
                else
                {
                    into.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0;
                    whole = false;
                }
                breakAt = -1;
            }
            width += adv;
            prev = cp;
            i += used;
        }
        into.Add(new TextLine(lineStart, text.Length - lineStart, TrimmedWidth(text, lineStart, text.Length, width, size, metrics)));
        return whole;
    }

    /// <summary>Width of the text on one line (no wrapping), in reference units.</summary>
    public static float Measure(string text, int start, int end, float size, IFontMetrics metrics)
    {
        float w = 0;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var r, out int used);
            w += metrics.Advance(r.Value) * size;
            i += used;
        }
        return w;
    }

    /// <summary>CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x2FFFF);

    private static bool CanBreakBetween(int before, int after)
    {
        if (!IsWide(before) && !IsWide(after)) return false;
        if (IsClosing(after) || IsOpening(before)) return false;
        return true;
    }

    private static bool IsClosing(int cp) => cp is '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '…' or '·' or ',' or '.' or '!' or '?' or ')' or ':' or ';' or '%';

    private static bool IsOpening(int cp) => cp is '（' or '「' or '『' or '【' or '《' or '〈' or '(' or '$' or '¥';

    private static int TrimEnd(string s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ') end--;
        return end;
    }

    private static int SkipSpaces(string s, int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
        return i;
    }

    private static float TrimmedWidth(string s, int start, int end, float width, float size, IFontMetrics m)
    {
        while (end > start && s[end - 1] == ' ')
        {
            width -= m.Advance(' ') * size;
            end--;
        }
        return MathF.Max(0, width);
    }
}
