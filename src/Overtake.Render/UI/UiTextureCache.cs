/*
 * Keeps one GPU texture per source object, made on the first Get and refilled in place when the
 * source's version differs from the stored one. The GPU textures stay until Dispose, so raylib's
 * window must be open for both calls.
 */
using RlTexture = Raylib_cs.Texture2D;
using UiTexture = Overtake.Platform.Rendering.Texture2D;

namespace Overtake.Render.UI;

/// <summary>GPU copies of UI textures, uploaded again when a texture's version changes.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<UiTexture, (RlTexture Texture, int Version)> entries = new(ReferenceEqualityComparer.Instance);

    public RlTexture Get(UiTexture source)
    {
        if (entries.TryGetValue(source, out var e))
        {
            if (e.Version != source.Version)
            {
                // Writes into the existing GPU texture, so a source must keep the width and height
                // it had on its first Get.
                Raylib_cs.Raylib.UpdateTexture(e.Texture, source.Pixels);
                entries[source] = (e.Texture, source.Version);
            }

            return e.Texture;
        }

        // The blank image only sets the size and RGBA format; UpdateTexture puts in the real
        // pixels below.
        Raylib_cs.Image image = Raylib_cs.Raylib.GenImageColor(source.Width, source.Height, Raylib_cs.Color.Blank);
        RlTexture tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.UpdateTexture(tex, source.Pixels);
        Raylib_cs.Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        entries[source] = (tex, source.Version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(e.Texture);
        }

        entries.Clear();
    }
}
