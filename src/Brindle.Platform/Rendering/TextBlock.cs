using System.Globalization;
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>
/// The words of a text and how they are laid out in lines. The words live in a reused buffer, so text that
/// changes every frame (a counter, a distance) is written without making new strings; the lines are only
/// worked out again when the words, the size or the width change.
/// </summary>
public sealed class TextBlock
{
    private readonly StringBuilder content = new(96);
    private readonly List<Line> lines = new(4);
    private string? cached;
    private string? layoutText;
    private int version;
    private int laidOutVersion = -1;
    private float laidOutPixelSize;
    private float laidOutWidth;
    private bool laidOutBold;
    private char[] numberBuffer = new char[64];

    public string Text
    {
        get => cached ??= content.ToString();
        set
        {
            value ??= string.Empty;
            if (cached is not null && string.Equals(cached, value, StringComparison.Ordinal))
            {
                return;
            }

            content.Clear().Append(value);
            cached = value;
            version++;
        }
    }

    public int Length => content.Length;

    /// <summary>Goes up at every change of the text.</summary>
    internal int Version => version;

    internal StringBuilder Content => content;

    internal IReadOnlyList<Line> Lines => lines;

    internal bool SingleLine { get; private set; } = true;

    /// <summary>Width of the widest line and height of all lines, in font pixels, after the last layout.</summary>
    internal Vector2 Extent { get; private set; }

    internal float LineHeight { get; private set; }

    public void SetText(ReadOnlySpan<char> text)
    {
        if (Equal(text))
        {
            return;
        }

        content.Clear().Append(text);
        cached = null;
        version++;
    }

    /// <summary>Writes a whole number with no separators, without allocating.</summary>
    public void SetNumber(long value)
    {
        value.TryFormat(numberBuffer, out var written, default, CultureInfo.InvariantCulture);
        SetText(numberBuffer.AsSpan(0, written));
    }

    /// <summary>Writes a number in a format and culture ("F2", the player's culture), without allocating.</summary>
    public void SetNumber(double value, string format, IFormatProvider? culture)
    {
        if (!value.TryFormat(numberBuffer, out var written, format, culture))
        {
            numberBuffer = new char[numberBuffer.Length * 4];
            value.TryFormat(numberBuffer, out written, format, culture);
        }

        SetText(numberBuffer.AsSpan(0, written));
    }

    /// <summary>Lays the text out for a font; <paramref name="maxWidth"/> in font pixels wraps it (0: no wrapping).</summary>
    internal void Layout(SpriteFontBase font, float pixelSize, bool bold, float maxWidth)
    {
        if (laidOutVersion == version && laidOutPixelSize == pixelSize && laidOutWidth == maxWidth && laidOutBold == bold)
        {
            return;
        }

        laidOutVersion = version;
        laidOutPixelSize = pixelSize;
        laidOutWidth = maxWidth;
        laidOutBold = bold;
        lines.Clear();
        LineHeight = font.LineHeight;

        if (maxWidth <= 0f && !Contains('\n'))
        {
            // One line, measured straight from the buffer: the frequent case of a changing read-out.
            SingleLine = true;
            var size = content.Length == 0 ? Vector2.Zero : font.MeasureString(content);
            lines.Add(new Line(0, content.Length, size.X));
            Extent = new Vector2(size.X, LineHeight);
            return;
        }

        SingleLine = false;
        layoutText = Text;
        var widest = 0f;
        var start = 0;
        while (start <= layoutText.Length)
        {
            var end = layoutText.IndexOf('\n', start);
            if (end < 0)
            {
                end = layoutText.Length;
            }

            BreakParagraph(font, layoutText, start, end, maxWidth, ref widest);
            start = end + 1;
        }

        Extent = new Vector2(widest, LineHeight * lines.Count);
    }

    internal string LayoutString => layoutText ?? Text;

    private bool Contains(char c)
    {
        for (int i = 0; i < content.Length; i++)
        {
            if (content[i] == c)
            {
                return true;
            }
        }

        return false;
    }

    private bool Equal(ReadOnlySpan<char> text)
    {
        if (text.Length != content.Length)
        {
            return false;
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (content[i] != text[i])
            {
                return false;
            }
        }

        return true;
    }

    private void BreakParagraph(SpriteFontBase font, string text, int start, int end, float maxWidth, ref float widest)
    {
        if (maxWidth <= 0f || start == end)
        {
            var w = start == end ? 0f : font.MeasureString(text.Substring(start, end - start)).X;
            lines.Add(new Line(start, end - start, w));
            widest = MathF.Max(widest, w);
            return;
        }

        var lineStart = start;
        var lastBreak = -1;
        var i = start;
        while (i < end)
        {
            if (text[i] == ' ')
            {
                lastBreak = i;
            }

            var width = font.MeasureString(text.Substring(lineStart, i - lineStart + 1)).X;
            if (width > maxWidth && i > lineStart)
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                var w = font.MeasureString(text.Substring(lineStart, cut - lineStart)).X;
                lines.Add(new Line(lineStart, cut - lineStart, w));
                widest = MathF.Max(widest, w);
                lineStart = cut;
                while (lineStart < end && text[lineStart] == ' ')
                {
                    lineStart++;
                }

                lastBreak = -1;
                i = lineStart;
                continue;
            }

            i++;
        }

        if (lineStart < end)
        {
            var w = font.MeasureString(text.Substring(lineStart, end - lineStart)).X;
            lines.Add(new Line(lineStart, end - lineStart, w));
            widest = MathF.Max(widest, w);
        }
    }

    internal readonly record struct Line(int Start, int Length, float Width);
}
