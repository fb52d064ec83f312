/*
 * Breaks a text into measured lines for drawing at a given pixel scale. Update is the way in: when
 * an input has changed it calls Build, which splits the text at line feeds and passes paragraphs
 * to WrapParagraph or straight to AddLine. With best fit on, Update repeats Build at smaller sizes
 * until the text fits or a limit is reached. The public fields hold the result of the last Build.
 */
using FontStashSharp;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// A text broken into lines at the pixel size it is drawn at. Kept per text element and made
/// again only when the text, its font, size or box change.
/// </summary>
internal sealed class TextLayout
{
    private string? value;
    private FontSystem? system;
    private float fontSize, pxScale, boxW, boxH, lineSpacing;
    private bool wrap, bestFit;

    public DynamicSpriteFont? Font;
    public int PixelSize;
    public float LineHeight;
    /// <summary>
    /// Entries from LineCount on are leftovers of earlier builds; Widths runs parallel to Lines.
    /// </summary>
    public string[] Lines = new string[4];
    public float[] Widths = new float[4];
    public int LineCount;

    public void Update(FontSystem fs, Text t, float ps, float bw, float bh)
    {
        // An input that affects the layout must be both compared here and stored below, or a stale
        // layout stays in use.
        if (string.Equals(value, t.Value, StringComparison.Ordinal) && ReferenceEquals(system, fs)
            && fontSize == t.FontSize && pxScale == ps && boxW == bw && boxH == bh
            && wrap == t.Wrap && bestFit == t.BestFit && lineSpacing == t.LineSpacing)
            return;
        value = t.Value; system = fs; fontSize = t.FontSize; pxScale = ps; boxW = bw; boxH = bh;
        wrap = t.Wrap; bestFit = t.BestFit; lineSpacing = t.LineSpacing;

        int size = Math.Max(1, (int)MathF.Round(t.FontSize * ps));
        // Best fit goes no lower than half the size, rounded up: 45 gives 23.
        int min = Math.Max(1, (size + 1) / 2);
        float spacing = t.LineSpacing > 0 ? t.LineSpacing : 1f;
        for (int attempt = 0; ; attempt++)
        {
            Build(fs, t.Value, size, bw, t.Wrap, spacing, out float maxW);
            // Checked after a build, so the fields match the size settled on. At the smallest size
            // the text is accepted even if it overflows.
            if (!t.BestFit || size <= min || attempt >= 12) break;
            float totalH = LineHeight * LineCount;
            bool fitsW = maxW <= bw + 0.5f, fitsH = totalH <= bh + 0.5f;
            if (fitsW && fitsH) break;
            // guess the size that fits, then step down from there
            float f = 1f;
            if (!fitsW && maxW > 0) f = Math.Min(f, bw / maxW);
            // A smaller font also puts more words on a wrapped line, so height falls roughly with
            // the square of the size. At four times the box height the factor is 0.5 with
            // wrapping, 0.25 without.
            if (!fitsH && totalH > 0) f = Math.Min(f, t.Wrap ? MathF.Sqrt(bh / totalH) : bh / totalH);
            // Going down by at least one pixel keeps the search moving when the guess rounds back
            // to the same size.
            int next = Math.Min(size - 1, (int)MathF.Floor(size * f));
            size = Math.Max(min, next);
        }
    }

    private void Build(FontSystem fs, string text, int size, float width, bool wrapLines, float spacing, out float maxW)
    {
        PixelSize = size;
        Font = fs.GetFont(size);
        LineHeight = Font.LineHeight * spacing;
        LineCount = 0;
        maxW = 0;
        int start = 0;
        // The equal case gives a line feed at the end its empty last line, and an empty text one
        // empty line.
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var para = text.AsSpan(start, end - start).TrimEnd('\r');
            if (!wrapLines || para.Length == 0)
                AddLine(start == 0 && end == text.Length ? text : para.ToString(), ref maxW);
            else WrapParagraph(text.Substring(start, para.Length), width, ref maxW);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    /// <summary>
    /// Takes as many words as fit on each line. If "aa bb" fits but "aa bb cc" does not, best ends
    /// at 5, the line is cut there, and the next starts at 6, past the space.
    /// </summary>
    private void WrapParagraph(string para, float width, ref float maxW)
    {
        int lineStart = 0;
        while (lineStart < para.Length)
        {
            // the longest run of whole words from lineStart that fits
            int best = -1;
            int i = lineStart;
            while (i < para.Length)
            {
                int sp = para.IndexOf(' ', i);
                int wordEnd = sp < 0 ? para.Length : sp;
                if (Measure(para, lineStart, wordEnd) <= width + 0.5f) best = wordEnd;
                else break;
                if (sp < 0) break;
                i = sp + 1;
            }
            int cut;
            if (best > lineStart) cut = best;
            else
            {
                // one word wider than the box: break it between characters
                cut = lineStart + 1;
                // The first character is taken unmeasured, so a box narrower than one character
                // still moves the loop on.
                while (cut < para.Length && para[cut] != ' ' && Measure(para, lineStart, cut + 1) <= width + 0.5f)
                    cut++;
            }
            string line = lineStart == 0 && cut == para.Length ? para : para.Substring(lineStart, cut - lineStart);
            AddLine(line.TrimEnd(' '), ref maxW);
            lineStart = cut;
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
        }
    }

    // a part of a line measured through one kept builder, not a string made for each try
    private readonly System.Text.StringBuilder measured = new(64);

    private float Measure(string s, int from, int to) =>
        Font!.MeasureString(measured.Clear().Append(s, from, to - from)).X;

    private void AddLine(string line, ref float maxW)
    {
        if (LineCount == Lines.Length)
        {
            // Both arrays grow together, as they share one index.
            Array.Resize(ref Lines, LineCount * 2);
            Array.Resize(ref Widths, LineCount * 2);
        }
        float w = line.Length == 0 ? 0 : Font!.MeasureString(line).X;
        Lines[LineCount] = line;
        Widths[LineCount] = w;
        LineCount++;
        if (w > maxW) maxW = w;
    }
}
