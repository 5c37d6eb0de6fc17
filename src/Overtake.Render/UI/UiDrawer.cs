/*
 * Paints the event system's nodes in list order, later ones over earlier ones. Draw first has
 * FindHidden mark nodes buried under opaque rectangles, then sets the clip for the remaining nodes
 * and sends them to the image, label or picker code, merging stacked plain rectangles on the way.
 * CollectCovers is a separate entry that reports opaque areas without drawing. UI coordinates run
 * upwards and raylib's downwards, so both entries store the window height that the conversions
 * depend on.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Raylib_cs;
using Color = Overtake.Platform.Core.Color;
using Image = Overtake.Platform.UI.Image;
using Rect = Overtake.Platform.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Overtake.Render.UI;

/// <summary>Draws the event system's node list: images (with fills), labels, colour pickers, carets; masks via scissor.</summary>
internal sealed class UiDrawer
{
    // Quads keep the texture set before Begin (a change of mode would reset it); triangles repeat a corner.
    private const int RlQuads = 7;
    private readonly UiFontSet fonts;
    /// <summary>
    /// Opaque rectangles of the current node list in ascending node order, which the backward
    /// search in FindHidden relies on.
    /// </summary>
    private readonly List<(int Index, Rect Area)> covers = new(64);
    /// <summary>
    /// Parallel to the node list; entries past the current node count are left over from longer
    /// lists and mean nothing.
    /// </summary>
    private bool[] hidden = new bool[256];
    private readonly UiTextureCache textures;
    private float screenH;
    /// <summary>
    /// The clip now open in raylib, or null for none; it must match raylib's real state or SetClip
    /// would skip a needed change.
    /// </summary>
    private Rect? scissor;

    public UiDrawer(UiFontSet fonts, UiTextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public void Draw(EventSystem events, int windowHeight)
    {
        screenH = windowHeight;
        scissor = null;
        IReadOnlyList<UiNode> nodes = events.Nodes;
        FindHidden(nodes, events);
        for (int i = 0; i < nodes.Count; i++)
        {
            UiNode n = nodes[i];
            if (!Drawn(n) || hidden[i])
            {
                continue;
            }

            SetClip(n);
            switch (n.Graphic)
            {
                case Image img when Flat(img, n, out Color flat):
                    // The run may use up several nodes, so the loop index jumps to the last one
                    // merged and the loop goes on after it.
                    i = DrawFlatRun(nodes, i, flat);
                    break;
                case Image img:
                    DrawImage(img, n);
                    break;
                case Label label:
                    DrawLabel(label, n, events);
                    break;
                case ColorPicker picker:
                    DrawPicker(picker, n);
                    break;
            }
        }

        // Closes the clip left by the last drawn node, so it does not cut off what is drawn after
        // the UI.
        if (scissor != null)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>The opaque plain rectangles of the node list, in window pixels (y down): nothing of the scene under them shows.</summary>
    public void CollectCovers(EventSystem events, int windowHeight, List<Rectangle> into)
    {
        // ToScreen needs the height, and this method does not rely on Draw having set it.
        screenH = windowHeight;
        IReadOnlyList<UiNode> nodes = events.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            UiNode n = nodes[i];
            // The threshold lets in full opacity apart from float rounding; even 254/255, about
            // 0.996, is rejected because the scene would show through.
            if (Drawn(n) && n.Graphic is Image img && Flat(img, n, out Color c) && c.a >= 0.999f)
            {
                into.Add(ToScreen(n.Clipped ? n.Rect.Intersect(n.Clip) : n.Rect));
            }
        }
    }

    private static bool Drawn(in UiNode n) => n.Alpha > 0.001f && n.Rect.Width > 0f && n.Rect.Height > 0f;

    /// <summary>A plain rectangle of one colour (no sprite, fill or rotation), and its colour with the node's alpha.</summary>
    private static bool Flat(Image img, in UiNode n, out Color color)
    {
        // The colour is set even when the result is false, so callers must use it only after a
        // true result.
        color = Tinted(img, n);
        color.a *= n.Alpha;
        return img.Sprite == null && img.Type == ImageType.Simple && n.Rotation == 0f;
    }

    /// <summary>
    /// Marks the nodes that a later opaque plain rectangle covers whole (a card over another card, a panel
    /// over the one it replaces): software GL pays for every pixel blended, seen or not.
    /// </summary>
    private void FindHidden(IReadOnlyList<UiNode> nodes, EventSystem events)
    {
        // Grows to at least double: 300 nodes against 256 slots give 512. Nothing is copied over
        // because the loop below resets the entries in use.
        if (hidden.Length < nodes.Count)
        {
            hidden = new bool[Math.Max(nodes.Count, hidden.Length * 2)];
        }

        covers.Clear();
        for (int i = 0; i < nodes.Count; i++)
        {
            hidden[i] = false;
            UiNode n = nodes[i];
            if (Drawn(n) && n.Graphic is Image img && Flat(img, n, out Color c) && c.a >= 0.999f)
            {
                covers.Add((i, n.Clipped ? n.Rect.Intersect(n.Clip) : n.Rect));
            }
        }

        if (covers.Count == 0)
        {
            return;
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            UiNode n = nodes[i];
            // A node whose extent is unknown is left visible, since hiding it wrongly would lose
            // part of the picture.
            if (!Drawn(n) || !Bounds(n, events, out Rect b))
            {
                continue;
            }

            // Only rectangles painted after node i can hide it. With covers at nodes 3 and 9, node
            // 5 is tested against 9 and the search stops at 3; a cover is not tested against
            // itself.
            for (int k = covers.Count - 1; k >= 0 && covers[k].Index > i; k--)
            {
                Rect c = covers[k].Area;
                // One cover must contain the whole node, touching edges included; two covers that
                // hide it only together do not count.
                if (b.X >= c.X && b.Y >= c.Y && b.XMax <= c.XMax && b.YMax <= c.YMax)
                {
                    hidden[i] = true;
                    break;
                }
            }
        }
    }

    /// <summary>Where a node can draw, in screen pixels (y up); false when that is not known (turned, a caret).</summary>
    private static bool Bounds(in UiNode n, EventSystem events, out Rect bounds)
    {
        bounds = n.Rect;
        if (n.Rotation != 0f)
        {
            return false;
        }

        if (n.Graphic is Label label)
        {
            // The caret is drawn with the label but is not among its pieces, so the box built from
            // them could miss it.
            if (events.FocusedInput is { } input && input.TextComponent == label)
            {
                return false;
            }

            // Text may run past its rectangle; glyphs reach a little past their cell.
            float left = n.Rect.X, right = n.Rect.XMax, bottom = n.Rect.Y, top = n.Rect.YMax;
            IReadOnlyList<TextPiece> pieces = label.Pieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                TextPiece p = pieces[i];
                // Each piece gets a margin of one text size on all sides. With size 20 and its top
                // at y = 100, the text cell spans 80 to 100 and the box 60 to 120.
                float size = p.Size * n.Scale.Y;
                float x = n.Rect.X + (p.X * n.Scale.X);
                float y = n.Rect.YMax - (p.Y * n.Scale.Y);
                left = MathF.Min(left, x - size);
                right = MathF.Max(right, x + (p.Width * n.Scale.X) + size);
                top = MathF.Max(top, y + size);
                bottom = MathF.Min(bottom, y - (2f * size));
            }

            bounds = new Rect(left, bottom, right - left, top - bottom);
        }
        else if (n.Graphic is not Image)
        {
            return false;
        }

        // Nothing shows outside the clip, so text that overflows it does not stop the node from
        // being hidden.
        if (n.Clipped)
        {
            bounds = bounds.Intersect(n.Clip);
        }

        return true;
    }

    /// <summary>
    /// Draws a plain rectangle; when the next drawn nodes are plain rectangles on the very same place (dims of
    /// panels stacked on one another), blends them into one colour and draws that once. Returns the last node used.
    /// </summary>
    private int DrawFlatRun(IReadOnlyList<UiNode> nodes, int first, Color color)
    {
        UiNode n = nodes[first];
        int last = first;
        for (int j = first + 1; j < nodes.Count; j++)
        {
            UiNode m = nodes[j];
            // Nodes that paint nothing do not end the run, as skipping them leaves the picture
            // unchanged.
            if (hidden[j] || !Drawn(m))
            {
                continue;
            }

            // Any other visible node ends the run: merging past it would paint a later rectangle
            // underneath it. The clip must match too, because the merged rectangle is drawn under
            // the first node's clip.
            if (m.Graphic is not Image img || !Flat(img, m, out Color over) || m.Rect != n.Rect || m.Clipped != n.Clipped || (m.Clipped && m.Clip != n.Clip))
            {
                break;
            }

            color = Over(over, color);
            last = j;
        }

        // Flat has already multiplied the node's alpha into the colour, and Over has combined the
        // alphas, so no further alpha is applied.
        Raylib.DrawRectangleRec(ToScreen(n.Rect), Rl(color, 1f));
        return last;
    }

    /// <summary>One colour blended over another, as the single colour that blends the same over anything.</summary>
    internal static Color Over(Color top, Color under)
    {
        // Black at alpha 0.5 over white at 0.5 gives a = 0.75 and k = 0.25, so the channels become
        // 0.25 / 0.75 = 0.333. Over a white background both ways end at 0.5.
        float a = top.a + (under.a * (1f - top.a));
        // Two fully transparent colours would otherwise divide by zero below.
        if (a <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        float k = under.a * (1f - top.a);
        return new Color(((top.r * top.a) + (under.r * k)) / a, ((top.g * top.a) + (under.g * k)) / a, ((top.b * top.a) + (under.b * k)) / a, a);
    }

    private static RlColor Rl(Color c, float alpha)
    {
        var (r, g, b, a) = (c with { a = c.a * alpha }).ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Color Tinted(Graphic g, UiNode n) => g.Color * g.stateTint;

    /// <summary>Screen rectangle (y down) of a UI rectangle (y up).</summary>
    private Rectangle ToScreen(Rect r) => new(r.X, screenH - r.YMax, r.Width, r.Height);

    private void SetClip(UiNode n)
    {
        Rect? want = n.Clipped ? n.Clip : null;
        // Each scissor change makes raylib flush its batch, so neighbouring nodes with the same
        // clip share one.
        if (want == scissor)
        {
            return;
        }

        if (scissor != null)
        {
            Raylib.EndScissorMode();
        }

        scissor = want;
        if (want is { } c)
        {
            Rectangle s = ToScreen(c);
            Raylib.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        }
    }

    private void DrawImage(Image img, UiNode n)
    {
        Color color = Tinted(img, n);
        RlColor tint = Rl(color, n.Alpha);
        Rect r = n.Rect;
        Sprite? sprite = img.Sprite;
        if (sprite != null && img.PreserveAspect)
        {
            float aspect = sprite.Aspect;
            // Largest size of the sprite's aspect that fits, centred: a 200 by 100 rectangle with
            // aspect 1 gives w = 100, h = 100 and a shift of 50 in X.
            float w = MathF.Min(r.Width, r.Height * aspect);
            float h = w / aspect;
            r = new Rect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
        }

        // u0..u1, v0..v1 are fractions of the rectangle, v from the bottom.
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0f)
            {
                return;
            }

            // Origin 1 fills from the right or the top, other values from the left or the bottom.
            // A horizontal fill of 0.25 from origin 1 keeps u from 0.75 to 1.
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    if (img.FillOrigin == 1)
                    {
                        u0 = 1f - f;
                    }
                    else
                    {
                        u1 = f;
                    }

                    break;
                case FillMethod.Vertical:
                    if (img.FillOrigin == 1)
                    {
                        v0 = 1f - f;
                    }
                    else
                    {
                        v1 = f;
                    }

                    break;
                default:
                    DrawRadial(img, r, f, tint);
                    return;
            }
        }

        var part = new Rect(r.X + (r.Width * u0), r.Y + (r.Height * v0), r.Width * (u1 - u0), r.Height * (v1 - v0));
        Rectangle dest = ToScreen(part);

        // Rotation turns about the pivot; raylib turns clockwise on screen, UI angles counter-clockwise.
        var pivot = new Vector2(n.PivotPoint.X, screenH - n.PivotPoint.Y);
        // raylib places the rectangle at the pivot minus this origin, so without rotation it lands
        // on dest: pivot 150 and dest.X 100 give 50, and 150 - 50 = 100. A partial fill still
        // turns about the node's own pivot.
        var origin = new Vector2(pivot.X - dest.X, pivot.Y - dest.Y);
        var at = new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height);
        if (sprite == null)
        {
            Raylib.DrawRectanglePro(at, origin, -n.Rotation, tint);
            return;
        }

        Raylib_cs.Texture2D tex = textures.Get(sprite.Texture);
        Rectangle region = Region(sprite);
        // Source rows count from the top while v counts from the bottom. For a region 100 high
        // with v from 0 to 0.25, the source starts 75 down and is 25 high, the bottom quarter.
        var src = new Rectangle(
            region.X + (region.Width * u0),
            region.Y + (region.Height * (1f - v1)),
            region.Width * (u1 - u0),
            region.Height * (v1 - v0));
        Raylib.DrawTexturePro(tex, src, at, origin, -n.Rotation, tint);
    }

    /// <summary>
    /// The sprite's texels; a cell of a sheet is taken half a texel in, so filtering does not pull in the
    /// neighbouring cell.
    /// </summary>
    private static Rectangle Region(Sprite s)
    {
        // A sprite that fills its texture has no neighbours and is used to its edges. A 64-wide
        // cell at X = 64 is read from 64.5 to 127.5.
        bool whole = s.X == 0 && s.Y == 0 && s.Width == s.Texture.Width && s.Height == s.Texture.Height;
        return whole ? new Rectangle(0f, 0f, s.Width, s.Height) : new Rectangle(s.X + 0.5f, s.Y + 0.5f, s.Width - 1f, s.Height - 1f);
    }

    /// <summary>A pie of the rectangle from the fill origin, clockwise or not, as a textured triangle fan.</summary>
    private void DrawRadial(Image img, Rect r, float amount, RlColor tint)
    {
        // Angles are in UI space with y up, so 1 starts at the right, 2 at the top, 3 at the left
        // and other values at the bottom. A clockwise sweep is therefore negative.
        float start = img.FillOrigin switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float sweep = amount * MathF.Tau * (img.FillClockwise ? -1f : 1f);
        // A full circle takes 64 steps and a quarter 16; the minimum of 2 keeps a very small fill
        // from becoming a single triangle.
        int segments = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        Vector2 c = r.Center;
        Sprite? sprite = img.Sprite;
        uint texId = Rlgl.GetTextureIdDefault();
        float tw = 1f, th = 1f;
        if (sprite != null)
        {
            Raylib_cs.Texture2D tex = textures.Get(sprite.Texture);
            texId = tex.Id;
            tw = tex.Width;
            th = tex.Height;
        }

        // Queued shapes are drawn with the state in force at the flush, so the batch is emptied
        // before culling changes and again before it is restored. Culling is off because the
        // winding of the triangles depends on the fill direction.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 prev = EdgePoint(r, c, start);
        for (int i = 1; i <= segments; i++)
        {
            Vector2 next = EdgePoint(r, c, start + (sweep * i / segments));
            Vertex(c, r, sprite, tw, th);
            Vertex(prev, r, sprite, tw, th);
            Vertex(next, r, sprite, tw, th);
            Vertex(next, r, sprite, tw, th);
            prev = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes a point in UI space and finds its texture coordinate from its place in the rectangle,
    /// so the image stays still while the pie grows. At the top edge fv is 0, the sprite's first
    /// row.
    /// </summary>
    private void Vertex(Vector2 p, Rect r, Sprite? sprite, float tw, float th)
    {
        if (sprite != null)
        {
            float fu = (p.X - r.X) / r.Width;
            float fv = 1f - ((p.Y - r.Y) / r.Height);
            Rlgl.TexCoord2f((sprite.X + (fu * sprite.Width)) / tw, (sprite.Y + (fv * sprite.Height)) / th);
        }
        else
        {
            Rlgl.TexCoord2f(0f, 0f);
        }

        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width * 0.5f;
        float hy = r.Height * 0.5f;
        // Distance along the ray to the vertical sides, and below it to the horizontal ones; the
        // nearer is where it leaves. For 200 by 100 at 45 degrees these are about 141 and 71,
        // giving the centre plus (50, 50). A ray parallel to a side gets a huge distance instead
        // of a division by zero.
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }

    private void DrawLabel(Label label, UiNode n, EventSystem events)
    {
        float sx = n.Scale.X;
        float sy = n.Scale.Y;
        Rect r = n.Rect;
        float left = r.X;
        float top = screenH - r.YMax;
        Color baseColor = Tinted(label, n);
        ReadOnlySpan<char> text = label.TextSpan;
        SpriteSheet? sheet = label.EffectiveSpriteSheet;
        IReadOnlyList<TextPiece> pieces = label.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            TextPiece p = pieces[i];
            // Piece positions are unscaled and measured down from the label's top-left corner, so
            // they take the node's scale and need no y flip.
            float px = left + (p.X * sx);
            float py = top + (p.Y * sy);
            float size = p.Size * sy;
            // A piece's own colour replaces the label's, but the label's alpha still applies, so
            // coloured text fades with the rest.
            Color c = p.HasColor ? p.Color with { a = p.Color.a * baseColor.a } : baseColor;
            RlColor rc = Rl(c, n.Alpha);
            if (p.IsSprite)
            {
                if (sheet?.Get(p.Sprite) is { } sprite)
                {
                    Raylib_cs.Texture2D tex = textures.Get(sprite.Texture);
                    Rectangle src = Region(sprite);
                    var dest = new Rectangle(px, py + (size * 0.08f), p.Width * sx, size);
                    // Drawn in white so the sprite keeps its own colours; the label contributes
                    // its alpha alone.
                    Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, Rl(Color.White, baseColor.a * n.Alpha));
                }
            }
            else
            {
                Font font = fonts.For(size);
                float x = px;
                int end = p.Start + p.Length;
                for (int k = p.Start; k < end; k++)
                {
                    int cp = text[k];
                    // A character outside the basic plane takes two chars; both are joined into
                    // one code point and the second is skipped, so it is drawn and advanced once.
                    if (char.IsHighSurrogate(text[k]) && k + 1 < end)
                    {
                        cp = char.ConvertToUtf32(text[k], text[k + 1]);
                        k++;
                    }

                    if (cp != ' ')
                    {
                        Raylib.DrawTextCodepoint(font, cp, new Vector2(x, py), size, rc);
                    }

                    // The advance is measured at the unscaled size and then stretched, in the same
                    // way as the piece's X and Width, so glyphs stay in line with the strike and
                    // the next piece.
                    x += fonts.Advance(cp, p.Size) * sx;
                }
            }

            if (p.Strike && p.Width > 0f)
            {
                float y = py + (size * 0.55f);
                float thick = MathF.Max(1f, size * 0.07f);
                Raylib.DrawRectangleRec(new Rectangle(px, y - (thick * 0.5f), p.Width * sx, thick), rc);
            }
        }

        // The caret shows for the first 0.7 of each 1.1 cycle counted from CaretBlinkStart, so
        // resetting that value makes it visible at once.
        if (events.FocusedInput is { } input && input.TextComponent == label && (Time.UnscaledTime - input.CaretBlinkStart) % 1.1f < 0.7f)
        {
            var (cx, cy, ch) = label.GetCaretPosition(input.CaretPosition);
            Raylib.DrawRectangleRec(new Rectangle(left + (cx * sx), top + (cy * sy), MathF.Max(1f, 2f * sx), ch * sy), Rl(baseColor, n.Alpha));
        }
    }

    private void DrawPicker(ColorPicker picker, UiNode n)
    {
        var (square, bar) = picker.Areas(n.Rect);
        RlColor white = Rl(Color.White, n.Alpha);
        Raylib_cs.Texture2D sq = textures.Get(picker.SquareTexture);

        // Half a texel in from each edge so the corners show the pure colours.
        Raylib.DrawTexturePro(sq, new Rectangle(0.5f, 0.5f, sq.Width - 1f, sq.Height - 1f), ToScreen(square), Vector2.Zero, 0f, white);
        Raylib_cs.Texture2D hue = textures.Get(ColorPicker.HueTexture);
        // The inset is along the height alone, the axis on which the hue marker moves.
        Raylib.DrawTexturePro(hue, new Rectangle(0f, 0.5f, hue.Width, hue.Height - 1f), ToScreen(bar), Vector2.Zero, 0f, white);

        // Saturation runs from left to right and brightness from bottom to top: saturation 0.25 in
        // a square at X = 100 and 200 wide puts the marker at 150.
        float mx = square.X + (picker.Saturation * square.Width);
        float my = screenH - (square.Y + (picker.ValueBrightness * square.Height));
        float radius = MathF.Max(4f, square.Width * 0.03f);
        // A black ring just outside the white one keeps the marker visible on both light and dark
        // colours.
        Raylib.DrawCircleLinesV(new Vector2(mx, my), radius + 1f, Rl(Color.Black, n.Alpha));
        Raylib.DrawCircleLinesV(new Vector2(mx, my), radius, white);

        // Hue 0 is at the bottom of the bar; the frame is 6 high, centred on the hue, and reaches
        // 2 past either side.
        float hy = screenH - (bar.Y + (picker.Hue * bar.Height));
        Raylib.DrawRectangleLinesEx(new Rectangle(bar.X - 2f, hy - 3f, bar.Width + 4f, 6f), 2f, white);
    }
}
