/*
 * Draws a grid of car pictures with a grid of wheel pictures below it into one texture. Render
 * works out the sheet size from the catalogue counts, then for each entry fills a cell and blends
 * a fresh IconRenderer picture over it. Models come from Resources, so CarTemplates.RegisterAll
 * must have run first. The pictures are drawn from the models here, so a car's ready-made icon
 * file is not used.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>Every car of the catalogue and every wheel model on one sheet, for people to look at.</summary>
public static class ContactSheet
{
    private static readonly Color Paper = new(0.86f, 0.87f, 0.89f);
    private static readonly Color Cell = new(0.95f, 0.95f, 0.96f);

    /// <summary>Cars in rows of <paramref name="columns"/>, then a row of wheels; needs <see cref="CarTemplates.RegisterAll"/>.</summary>
    public static Texture2D Render(CatalogueContent catalogue, int cellWidth = 320, int cellHeight = 180, int columns = 4)
    {
        const int gap = 8;
        // Rounds up so a part-filled row gets its space: 5 cars in 4 columns give (5 + 3) / 4 = 2
        // rows. columns must be at least 1.
        int carRows = (catalogue.Cars.Count + columns - 1) / columns;
        int wheelSize = cellHeight;
        // Fits as many square wheel cells as the car grid's width allows: by default 4 * 328 / 188
        // gives 6. The minimum of 1 prevents a division by zero below when a wheel cell is wider
        // than the whole grid.
        int wheelColumns = Math.Max(1, ((columns * (cellWidth + gap)) - gap + gap) / (wheelSize + gap));
        int wheelRows = (catalogue.Wheels.Count + wheelColumns - 1) / wheelColumns;
        int width = gap + (columns * (cellWidth + gap));
        int height = gap + (carRows * (cellHeight + gap)) + (wheelRows * (wheelSize + gap));
        var sheet = new Texture2D(width, height, "contact sheet");
        Fill(sheet, 0, 0, width, height, Paper);

        for (int i = 0; i < catalogue.Cars.Count; i++)
        {
            int x = gap + ((i % columns) * (cellWidth + gap));
            int y = gap + ((i / columns) * (cellHeight + gap));
            // The cell is filled before the lookup, so a missing model leaves an empty cell and
            // later entries keep their places. Blend also needs this background to mix with.
            Fill(sheet, x, y, cellWidth, cellHeight, Cell);
            GameObject? template = Resources.Load(CarTemplates.CarPath(catalogue.Cars[i].resInName));
            if (template != null)
            {
                Blend(sheet, IconRenderer.Car(template, cellWidth, cellHeight), x, y);
            }
        }

        int top = gap + (carRows * (cellHeight + gap));
        for (int i = 0; i < catalogue.Wheels.Count; i++)
        {
            int x = gap + ((i % wheelColumns) * (wheelSize + gap));
            int y = top + ((i / wheelColumns) * (wheelSize + gap));
            Fill(sheet, x, y, wheelSize, wheelSize, Cell);
            Mesh? mesh = Resources.Load<Mesh>(CarTemplates.WheelPath(catalogue.Wheels[i].resInName));
            if (mesh != null)
            {
                Blend(sheet, IconRenderer.Wheel(mesh, catalogue.WheelDefaultColor, wheelSize), x, y);
            }
        }

        sheet.Apply();
        return sheet;
    }

    private static void Fill(Texture2D t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                t.SetPixel(x, y, c);
            }
        }
    }

    /// <summary>
    /// Uses the image's alpha as the mixing weight: 0 keeps the cell, 0.5 gives an even mix. The
    /// source is made opaque first so its transparency does not carry into the sheet. There is no
    /// clipping here, so callers pass images of the cell's size.
    /// </summary>
    private static void Blend(Texture2D target, Texture2D image, int x0, int y0)
    {
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color src = image.GetPixel(x, y);
                Color dst = target.GetPixel(x0 + x, y0 + y);
                target.SetPixel(x0 + x, y0 + y, Color.Lerp(dst, src.WithAlpha(1f), src.a));
            }
        }
    }
}
