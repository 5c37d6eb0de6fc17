/*
 * Renders the catalogue's cars and wheels into one PNG for a person to look over; the test itself
 * just proves that templates, renderer and encoder together yield a file of more than 10,000
 * bytes.
 */
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tests.Templates;

/// <summary>Writes artifacts/contact-sheet.png: every car icon, bigger, and every wheel, to look at.</summary>
public sealed class ContactSheetTests : IDisposable
{
    public ContactSheetTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void WritesTheContactSheet()
    {
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        Texture2D sheet = ContactSheet.Render(catalogue);
        // The parent of the content folder is used, so the sheet lands beside the content and not
        // in it.
        string folder = Path.Combine(Path.GetDirectoryName(ContentFolder.Root)!, "artifacts");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "contact-sheet.png");
        File.WriteAllBytes(path, PngFile.Encode(sheet));
        Assert.True(new FileInfo(path).Length > 10_000);
    }
}
