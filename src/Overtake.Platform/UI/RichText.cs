/*
 * Turns marked-up label text into a flat list of styled runs in one left-to-right scan. Text runs
 * hold only offsets into the source, so a caller must keep the same text to read them, as
 * ToPlainText does. Parse keeps colour and size stacks and a strike counter; Styled copies the
 * style in force into a run, and Flush emits the text gathered so far. Flush has to run before a
 * tag changes the style, or earlier text would take the new style.
 */
using System.Globalization;
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>
/// Parses the label mark-up: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt;, &lt;s&gt;, &lt;sprite=N&gt;,
/// &lt;pos=N%&gt;, &lt;br&gt; and line breaks. Tags nest; an unclosed tag lasts to the end; a tag it does not know
/// (or a malformed one) stays in the text as written. Parsing fills a caller's list and allocates nothing else.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Number of nested colours, and separately of sizes, that are stored; deeper tags are only
    /// counted.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>
    /// A null string becomes an empty span here, so it yields no runs.
    /// </summary>
    public static void Parse(string text, List<RichRun> runs, bool rich = true) => Parse(text.AsSpan(), runs, rich);

    /// <summary>
    /// Between steps, [runStart, i) is the text scanned but not yet emitted. For
    /// "a&lt;size=20&gt;b&lt;/size&gt;" the result is Text(0, 1) with size 0 and Text(10, 1) with
    /// size 20. The list is cleared first, so a caller can reuse it.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, List<RichRun> runs, bool rich = true)
    {
        runs.Clear();
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0;
        int sizeDepth = 0;
        int strike = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush(text, runs, runStart, i, colors, colorDepth, sizes, sizeDepth, strike);
                runs.Add(Styled(RichRunKind.LineBreak, colors, colorDepth, sizes, sizeDepth, strike));
                i++;
                runStart = i;
                continue;
            }

            // A carriage return is dropped without a break, so "\r\n" gives a single LineBreak.
            if (ch == '\r')
            {
                Flush(text, runs, runStart, i, colors, colorDepth, sizes, sizeDepth, strike);
                i++;
                runStart = i;
                continue;
            }

            // With rich off, tags stay as text, but the line-end handling above still applies.
            if (!rich || ch != '<')
            {
                i++;
                continue;
            }

            int close = text[(i + 1)..].IndexOf('>');
            // Turns the index within the slice into one in the whole text: for "ab<s>", i is 2,
            // the slice index is 1 and close is 4.
            close = close < 0 ? -1 : close + i + 1;
            if (close < 0)
            {
                i++;
                continue;
            }

            ReadOnlySpan<char> tag = text.Slice(i + 1, close - i - 1);
            bool known = true;
            RichRun pending = default;
            bool hasPending = false;
            bool closing = tag.Length > 0 && tag[0] == '/';
            ReadOnlySpan<char> name = closing ? tag[1..] : tag;
            ReadOnlySpan<char> value = default;
            // Splits at the first '='; eq stays negative without one, which the branches below use
            // to tell "s" from "s=1".
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                value = Unquote(name[(eq + 1)..].Trim());
                name = name[..eq];
            }

            name = name.Trim();
            if (closing)
            {
                // A closer with a value, or for a name not listed here, gets 0 and stays as text.
                // "</pos>" gets 4, which has no case below: it is removed and changes no style.
                int which = eq >= 0 ? 0 : name.Equals("color", StringComparison.OrdinalIgnoreCase) ? 1
                    : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? 2
                    : name.Equals("s", StringComparison.OrdinalIgnoreCase) ? 3
                    : name.Equals("pos", StringComparison.OrdinalIgnoreCase) ? 4 : 0;
                if (which == 0)
                {
                    i++;
                    continue;
                }

                // The text before the tag keeps the style it was written in.
                Flush(text, runs, runStart, i, colors, colorDepth, sizes, sizeDepth, strike);
                switch (which)
                {
                    case 1:
                        // The clamp lets a surplus closer disappear from the text without driving
                        // the depth below zero.
                        colorDepth = Math.Max(0, colorDepth - 1);
                        break;
                    case 2:
                        sizeDepth = Math.Max(0, sizeDepth - 1);
                        break;
                    case 3:
                        strike = Math.Max(0, strike - 1);
                        break;
                }

                i = close + 1;
                runStart = i;
                continue;
            }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && eq >= 0 && TryParseColor(value, out Color c))
            {
                Flush(text, runs, runStart, i, colors, colorDepth, sizes, sizeDepth, strike);
                // Past the limit the colour is not stored but the depth still grows, so closers
                // keep matching. At depth 17 the 16th colour shows, and one closer returns to
                // depth 16.
                if (colorDepth < MaxDepth)
                {
                    colors[colorDepth] = c;
                }

                colorDepth++;
                i = close + 1;
                runStart = i;
                // Size must be above zero because 0 in a run means the label's own size;
                // "<size=0>" therefore stays as text.
                continue;
            }
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && eq >= 0 && TryParseNumber(value, "px", out float size) && size > 0f)
            {
                Flush(text, runs, runStart, i, colors, colorDepth, sizes, sizeDepth, strike);
                if (sizeDepth < MaxDepth)
                {
                    sizes[sizeDepth] = size;
                }

                sizeDepth++;
                i = close + 1;
                runStart = i;
                continue;
            }
            else if (name.Equals("s", StringComparison.OrdinalIgnoreCase) && eq < 0)
            {
                Flush(text, runs, runStart, i, colors, colorDepth, sizes, sizeDepth, strike);
                strike++;
                i = close + 1;
                runStart = i;
                continue;
            }
            else if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase) && eq >= 0
                && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int sprite))
            {
                // Built now but added only after the flush below, so the preceding text comes
                // first in the list.
                pending = Styled(RichRunKind.Sprite, colors, colorDepth, sizes, sizeDepth, strike);
                pending.Sprite = sprite;
                hasPending = true;
            }
            else if (name.Equals("pos", StringComparison.OrdinalIgnoreCase) && eq >= 0 && TryParseNumber(value, "%", out float pos))
            {
                pending = Styled(RichRunKind.Position, colors, colorDepth, sizes, sizeDepth, strike);
                pending.Position = pos;
                hasPending = true;
            }
            else if (name.Equals("br", StringComparison.OrdinalIgnoreCase) && eq < 0)
            {
                pending = Styled(RichRunKind.LineBreak, colors, colorDepth, sizes, sizeDepth, strike);
                hasPending = true;
            }
            else
            {
                known = false;
            }

            if (!known)
            {
                // Shown as written: keep scanning inside the same text run.
                i++;
                continue;
            }

            Flush(text, runs, runStart, i, colors, colorDepth, sizes, sizeDepth, strike);
            if (hasPending)
            {
                runs.Add(pending);
            }

            i = close + 1;
            runStart = i;
        }

        // Emits the tail after the last tag or break; unclosed styles still apply to it.
        Flush(text, runs, runStart, text.Length, colors, colorDepth, sizes, sizeDepth, strike);
    }

    /// <summary>The visible characters of rich text (sprites and tags dropped, breaks kept as '\n').</summary>
    public static string ToPlainText(string text)
    {
        // Position runs add nothing either: "a<s>b</s><br>c" becomes "ab", a line break, then "c".
        var runs = new List<RichRun>();
        Parse(text, runs);
        var sb = new System.Text.StringBuilder();
        foreach (RichRun r in runs)
        {
            if (r.Kind == RichRunKind.Text)
            {
                sb.Append(text, r.Start, r.Length);
            }
            else if (r.Kind == RichRunKind.LineBreak)
            {
                sb.Append('\n');
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Accepts '#' with 3, 4, 6 or 8 digits, or a name from the table in any letter case. On
    /// failure the result is false and color is white.
    /// </summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8 && hex.Length != 3 && hex.Length != 4)
                || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }

            if (hex.Length <= 4)
            {
                // Short form #RGB[A]: each digit doubled.
                uint r = (v >> ((hex.Length - 1) * 4)) & 0xF;
                uint g = (v >> ((hex.Length - 2) * 4)) & 0xF;
                uint b = (v >> ((hex.Length - 3) * 4)) & 0xF;
                uint a = hex.Length == 4 ? v & 0xF : 0xF;
                color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)(a * 17));
                return true;
            }

            if (hex.Length == 6)
            {
                // Appends opaque alpha so six and eight digits unpack alike: FF8000 becomes
                // FF8000FF.
                v = (v << 8) | 0xFF;
            }

            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        return TryNamedColor(value, out color);
    }

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        color = Color.White;
        (string Name, uint Rgba)[] table = NamedColors;
        foreach ((string n, uint rgba) in table)
        {
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Packed as red, green, blue, alpha from the highest byte down, the order TryNamedColor
    /// unpacks.
    /// </summary>
    private static readonly (string Name, uint Rgba)[] NamedColors =
    {
        ("black", 0x000000FF), ("blue", 0x0000FFFF), ("green", 0x00FF00FF), ("orange", 0xFF8000FF),
        ("purple", 0xA020F0FF), ("red", 0xFF0000FF), ("white", 0xFFFFFFFF), ("yellow", 0xFFFF00FF),
        ("grey", 0x808080FF), ("gray", 0x808080FF), ("cyan", 0x00FFFFFF), ("magenta", 0xFF00FFFF),
        ("lightblue", 0xADD8E6FF), ("brown", 0xA52A2AFF), ("lime", 0x00FF00FF), ("clear", 0x00000000),
    };

    /// <summary>
    /// The unit is optional: "24px" and "24" both give 24. A percentage is not divided, so "50%"
    /// gives 50. Parsing uses the invariant culture, so the decimal separator is a point on every
    /// system.
    /// </summary>
    private static bool TryParseNumber(ReadOnlySpan<char> value, string unit, out float number)
    {
        if (value.EndsWith(unit, StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^unit.Length];
        }

        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>
    /// Removes one matching pair of quotes. The length check keeps a lone quote from counting as
    /// both ends, which would make the slice invalid.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\'')) ? v[1..^1] : v;

    /// <summary>
    /// The depth is capped before indexing because it can exceed the stored entries. At depth 0 the
    /// run keeps HasColor false or Size 0, which leave the choice to the label.
    /// </summary>
    private static RichRun Styled(RichRunKind kind, Span<Color> colors, int colorDepth, Span<float> sizes, int sizeDepth, int strike)
    {
        var run = new RichRun { Kind = kind, Strike = strike > 0 };
        if (colorDepth > 0)
        {
            run.HasColor = true;
            run.Color = colors[Math.Min(colorDepth, MaxDepth) - 1];
        }

        if (sizeDepth > 0)
        {
            run.Size = sizes[Math.Min(sizeDepth, MaxDepth) - 1];
        }

        return run;
    }

    private static void Flush(ReadOnlySpan<char> text, List<RichRun> runs, int start, int end, Span<Color> colors, int colorDepth, Span<float> sizes, int sizeDepth, int strike)
    {
        // Adjacent tags, or one at the very start, leave nothing between them, so no empty run is
        // added.
        if (end <= start)
        {
            return;
        }

        RichRun run = Styled(RichRunKind.Text, colors, colorDepth, sizes, sizeDepth, strike);
        run.Start = start;
        run.Length = end - start;
        runs.Add(run);
    }
}
