/*
 * Connects the UI to the host's frame: Init loads the font and builds the drawer, BeforeDraw
 * reports the opaque UI areas, and DrawOverlay paints the nodes. Without a window the drawer stays
 * null and both drawing hooks return at once, though the canvas still gets its screen size.
 */
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Render.UI;

/// <summary>Window host part of the UI: screen size, the font, and drawing every canvas over the scene (pointers come from the input service).</summary>
public sealed class RaylibUiModule : IHostModule
{
    private UiFontSet? fonts;
    private UiTextureCache? textures;
    private UiDrawer? drawer;

    public void Init(HostContext context)
    {
        Canvas.SetScreenSize(context.WindowWidth, context.WindowHeight);
        if (!context.HasWindow)
        {
            return;
        }

        fonts = UiFontSet.Load(FontLocator.Find(UiFonts.FontOverride));
        UiFonts.Measurer = fonts;
        textures = new UiTextureCache();
        drawer = new UiDrawer(fonts, textures);
    }

    public void BeforeFrame(HostContext context) => Canvas.SetScreenSize(context.WindowWidth, context.WindowHeight);

    public void BeforeDraw(HostContext context)
    {
        if (drawer == null || Engine.ExistingService<EventSystem>() is not { } events)
        {
            return;
        }

        // Covers are read from the node list, so the layout must be current first.
        events.UpdateLayout();
        drawer.CollectCovers(events, context.WindowHeight, context.SceneCovers);
    }

    public void DrawOverlay(HostContext context)
    {
        if (drawer == null || Engine.ExistingService<EventSystem>() is not { } events)
        {
            return;
        }

        events.UpdateLayout();
        drawer.Draw(events, context.WindowHeight);
    }

    public void Shutdown(HostContext context)
    {
        // Text measuring moves to a replacement before the font set is disposed, so later
        // measurements do not reach freed fonts.
        UiFonts.Measurer = new ApproximateTextMeasurer();
        textures?.Dispose();
        fonts?.Dispose();
        drawer = null;
    }
}
