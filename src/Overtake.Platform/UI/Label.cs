using System.Globalization;
using Overtake.Platform.Core;
using Overtake.Platform.Localisation;

namespace Overtake.Platform.UI;

/// <summary>
/// A label with rich text. Parsing and layout are cached: they run again only when the text (by value),
/// the style or the rectangle's size changes, so a HUD that writes the same text every frame costs nothing.
/// Texts that change often (scores, timers) go in through <see cref="SetText(ReadOnlySpan{char})"/> or
/// <see cref="SetNumber"/>: they are kept in the label's own character buffer, so no string is made for them.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<RichRun> runs = new();
    private readonly List<TextPiece> pieces = new();
    private readonly List<LineInfo> lines = new();
    private string? text = string.Empty;

    // Text set from characters lives here; the string above is then made only when someone reads Text.
    private char[] chars = Array.Empty<char>();
    private int charCount;
    private bool fromChars;
    private float fontSize = 32f;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private bool rich = true;
    private float lineSpacing = 1f;
    private SpriteSheet? spriteSheet;
    private bool parseDirty = true;
    private bool layoutDirty = true;
    private float laidWidth = float.NaN;
    private float laidHeight = float.NaN;
    private int laidFontsVersion = -1;
    private SpriteSheet? laidSheet;
    private float preferredWidth;
    private float preferredHeight;
    private bool justWrapped;
    private string? term;
    private object?[]? termArgs;
    private int termVersion = -1;

    /// <summary>The text; setting it also drops the label's <see cref="Term"/>.</summary>
    public string Text
    {
        get
        {
            RefreshTerm();
            return text ??= new string(chars, 0, charCount);
        }

        set
        {
            term = null;
            ApplyText(value);
        }
    }

    /// <summary>
    /// The localisation term this label shows, in the current language: the text follows a change of language
    /// by itself. Null for a label whose text is set directly.
    /// </summary>
    public string? Term
    {
        get => term;
        set => SetTerm(value);
    }

    /// <summary>The characters of the text, read without making a string (the renderer draws from this).</summary>
    public ReadOnlySpan<char> TextSpan
    {
        get
        {
            RefreshTerm();
            return fromChars ? chars.AsSpan(0, charCount) : text.AsSpan();
        }
    }

    /// <summary>Shows a term, its {0}, {1}… filled with the arguments in the current culture's number form.</summary>
    public void SetTerm(string? key, params object?[] args)
    {
        term = key;
        termArgs = args.Length > 0 ? args : null;
        termVersion = -1;
        RefreshTerm();
    }

    /// <summary>Sets the text from characters (a stack buffer, a slice); allocates only to grow the label's buffer.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        term = null;
        if (TextSpan.SequenceEqual(value))
        {
            return;
        }

        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        }

        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
        text = null;
        parseDirty = true;
    }

    /// <summary>Makes room for texts of up to <paramref name="length"/> characters set through <see cref="SetText(ReadOnlySpan{char})"/>, and for their layout, so the first long one allocates nothing later.</summary>
    public void EnsureTextCapacity(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (chars.Length < length)
        {
            char[] grown = new char[length];
            chars.AsSpan(0, charCount).CopyTo(grown);
            chars = grown;
        }

        // A label that starts empty has no layout lists yet; its first text would grow them mid-run.
        runs.EnsureCapacity(LayoutReserve);
        pieces.EnsureCapacity(LayoutReserve);
        lines.EnsureCapacity(LayoutReserve);
    }

    // Runs, pieces and lines of a short score or status text.
    private const int LayoutReserve = 4;

    /// <summary>Sets the text to a whole number in the current culture's digits, without making a string.</summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[16];
        value.TryFormat(digits, out int written, default, CultureInfo.CurrentCulture);
        SetText(digits[..written]);
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, MathF.Max(1f, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set
        {
            if (alignment != value)
            {
                alignment = value;
                layoutDirty = true;
            }
        }
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WrapText
    {
        get => wrap;
        set
        {
            if (wrap != value)
            {
                wrap = value;
                layoutDirty = true;
            }
        }
    }

    /// <summary>Reads mark-up tags; off shows every character as typed (input fields).</summary>
    public bool RichTextEnabled
    {
        get => rich;
        set
        {
            if (rich != value)
            {
                rich = value;
                parseDirty = true;
            }
        }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>Sheet for &lt;sprite=N&gt;; <see cref="UI.SpriteSheet.Default"/> when unset.</summary>
    public SpriteSheet? SpriteSheet
    {
        get => spriteSheet;
        set
        {
            spriteSheet = value;
            layoutDirty = true;
        }
    }

    public SpriteSheet? EffectiveSpriteSheet => spriteSheet ?? SpriteSheet.Default;

    /// <summary>The parsed runs of the current text.</summary>
    public IReadOnlyList<RichRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>The laid-out pieces (call after layout, e.g. in drawing).</summary>
    public IReadOnlyList<TextPiece> Pieces => pieces;

    /// <summary>Width of the widest line at the last layout, canvas units.</summary>
    public float PreferredWidth => preferredWidth;

    public float PreferredHeight => preferredHeight;

    /// <summary>How many times this label was laid out (tests and benchmarks check the cache).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Lays the text out for a rectangle size in canvas units; does nothing when nothing changed.</summary>
    public void EnsureLayout(float width, float height)
    {
        EnsureParsed();
        int fontsVersion = UiFonts.Version;
        SpriteSheet? sheet = EffectiveSpriteSheet;
        if (!layoutDirty && width == laidWidth && height == laidHeight && fontsVersion == laidFontsVersion && sheet == laidSheet)
        {
            return;
        }

        layoutDirty = false;
        laidWidth = width;
        laidHeight = height;
        laidFontsVersion = fontsVersion;
        laidSheet = sheet;
        LayoutCount++;
        Layout(width, height, sheet);
    }

    /// <summary>Layout of the label's own rectangle.</summary>
    public void EnsureLayout()
    {
        Rect r = RectTransform.Rect;
        EnsureLayout(r.Width, r.Height);
    }

    /// <summary>Pen position before the character at an index: x and top y in canvas units, and line height.</summary>
    public (float X, float Y, float Height) GetCaretPosition(int index)
    {
        ITextMeasurer m = UiFonts.Measurer;
        ReadOnlySpan<char> text = TextSpan;
        TextPiece? last = null;
        foreach (TextPiece p in pieces)
        {
            if (p.IsSprite)
            {
                continue;
            }

            if (index >= p.Start && index <= p.Start + p.Length)
            {
                float x = p.X;
                for (int i = p.Start; i < index; i++)
                {
                    x += m.Advance(text[i], p.Size);
                }

                return (x, p.Y, m.LineHeight(p.Size));
            }

            if (p.Start + p.Length <= index)
            {
                last = p;
            }
        }

        if (last is { } l)
        {
            return (l.X + l.Width, l.Y, m.LineHeight(l.Size));
        }

        float h = m.LineHeight(fontSize);
        float ax = AlignX(alignment) * (float.IsNaN(laidWidth) ? 0f : laidWidth);
        float ay = AlignY(alignment) * ((float.IsNaN(laidHeight) ? 0f : laidHeight) - h);
        return (ax, ay, h);
    }

    protected internal override void OnCloned(Component source)
    {
        // Each copy lays out its own text (the cloner gives it its own character buffer).
        CopyFieldsFresh();
    }

    private void CopyFieldsFresh()
    {
        parseDirty = true;
        layoutDirty = true;
    }

    private void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            layoutDirty = true;
        }
    }

    private void ApplyText(string? value)
    {
        value ??= string.Empty;
        if (ReferenceEquals(value, text) || (fromChars ? chars.AsSpan(0, charCount) : text.AsSpan()).SequenceEqual(value))
        {
            return;
        }

        text = value;
        fromChars = false;
        parseDirty = true;
    }

    private void RefreshTerm()
    {
        if (term == null || termVersion == Localization.Version)
        {
            return;
        }

        termVersion = Localization.Version;
        string t = Localization.GetTranslation(term);
        if (termArgs != null)
        {
            try
            {
                t = string.Format(CultureInfo.CurrentCulture, t, termArgs);
            }
            catch (FormatException)
            {
                // A translation with a broken placeholder still shows, unfilled, rather than nothing.
            }
        }

        ApplyText(t);
    }

    private void EnsureParsed()
    {
        RefreshTerm();
        if (!parseDirty)
        {
            return;
        }

        parseDirty = false;
        layoutDirty = true;
        RichText.Parse(TextSpan, runs, rich);
    }

    private static float AlignX(TextAnchor a) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static float AlignY(TextAnchor a) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private void Layout(float width, float height, SpriteSheet? sheet)
    {
        ITextMeasurer m = UiFonts.Measurer;
        pieces.Clear();
        lines.Clear();
        var line = new LineInfo { FirstPiece = 0, MaxSize = 0f };
        justWrapped = false;
        float x = 0f;
        bool wrapping = wrap && width > 0f;
        foreach (RichRun run in runs)
        {
            float size = run.Size > 0f ? run.Size : fontSize;
            Color color = run.HasColor ? run.Color : Color.White;
            bool hasColor = run.HasColor;
            switch (run.Kind)
            {
                case RichRunKind.LineBreak:
                    justWrapped = false;
                    line.MaxSize = MathF.Max(line.MaxSize, size);
                    EndLine(ref line, x);
                    x = 0f;
                    break;
                case RichRunKind.Position:
                    x = MathF.Max(0f, width * run.Position / 100f);
                    line.Width = MathF.Max(line.Width, x);
                    break;
                case RichRunKind.Sprite:
                    {
                        Sprite? sprite = sheet?.Get(run.Sprite);
                        float w = sprite != null ? size * sprite.Aspect : 0f;
                        if (wrapping && x > 0f && x + w > width)
                        {
                            EndLine(ref line, x);
                            justWrapped = true;
                            x = 0f;
                        }

                        pieces.Add(new TextPiece
                        {
                            IsSprite = true,
                            Sprite = run.Sprite,
                            X = x,
                            Width = w,
                            Size = size,
                            Color = color,
                            HasColor = hasColor,
                            Strike = run.Strike,
                            Line = lines.Count,
                        });
                        line.MaxSize = MathF.Max(line.MaxSize, size);
                        x += w;
                        line.Width = MathF.Max(line.Width, x);
                        break;
                    }

                default:
                    x = LayoutTextRun(run, size, color, x, width, wrapping, m, ref line);
                    break;
            }
        }

        EndLine(ref line, x);

        float total = 0f;
        foreach (LineInfo l in lines)
        {
            total += m.LineHeight(l.MaxSize) * lineSpacing;
        }

        float ax = AlignX(alignment);
        float dy = AlignY(alignment) * (height - total);
        float top = dy;
        float widest = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            LineInfo l = lines[li];
            float dx = ax * (width - l.Width);
            widest = MathF.Max(widest, l.Width);
            for (int p = l.FirstPiece; p < l.FirstPiece + l.PieceCount; p++)
            {
                TextPiece piece = pieces[p];
                piece.X += dx;

                // Smaller glyphs sit on the line's baseline, not at its top.
                piece.Y = top + ((l.MaxSize - piece.Size) * 0.8f);
                pieces[p] = piece;
            }

            top += m.LineHeight(l.MaxSize) * lineSpacing;
        }

        preferredWidth = widest;
        preferredHeight = total;
    }

    private float LayoutTextRun(RichRun run, float size, Color color, float x, float width, bool wrapping, ITextMeasurer m, ref LineInfo line)
    {
        ReadOnlySpan<char> text = TextSpan;
        int end = run.Start + run.Length;
        int i = run.Start;
        int pieceIndex = -1;
        while (i < end)
        {
            // One token: a word or a run of blanks.
            bool blank = text[i] == ' ';
            int j = i;
            float w = 0f;
            while (j < end && (text[j] == ' ') == blank)
            {
                w += m.Advance(text[j], size);
                j++;
            }

            if (wrapping && !blank && x > 0f && x + w > width)
            {
                EndLine(ref line, x);
                justWrapped = true;
                x = 0f;
                pieceIndex = -1;
            }

            if (blank && justWrapped && pieces.Count == line.FirstPiece)
            {
                // Blanks that a wrap moved to the start of a line are dropped.
                i = j;
                continue;
            }

            if (pieceIndex < 0)
            {
                pieces.Add(new TextPiece { Start = i, Length = 0, X = x, Size = size, Color = color, HasColor = run.HasColor, Strike = run.Strike, Line = lines.Count });
                pieceIndex = pieces.Count - 1;
            }

            TextPiece p = pieces[pieceIndex];
            p.Length = j - p.Start;
            p.Width += w;
            pieces[pieceIndex] = p;
            x += w;
            line.MaxSize = MathF.Max(line.MaxSize, size);
            if (!blank)
            {
                line.Width = MathF.Max(line.Width, x);
            }

            i = j;
        }

        return x;
    }

    private void EndLine(ref LineInfo line, float x)
    {
        if (line.MaxSize <= 0f)
        {
            line.MaxSize = fontSize;
        }

        line.PieceCount = pieces.Count - line.FirstPiece;
        lines.Add(line);
        line = new LineInfo { FirstPiece = pieces.Count };
    }

    private struct LineInfo
    {
        public int FirstPiece;
        public int PieceCount;
        public float Width;
        public float MaxSize;
    }
}
