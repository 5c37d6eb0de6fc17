using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Render.UI;

/// <summary>Window host part of the UI: screen size, pointer feed, the font, and drawing every canvas over the scene.</summary>
public sealed class RaylibUiModule : IHostModule
{
    private UiFontSet? fonts;
    private UiTextureCache? textures;
    private UiDrawer? drawer;
    private static readonly Action<UiInputFrame> OwnFeed = RaylibPointerFeed.Fill;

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
        // The input service may already feed the UI; raylib is read directly only when nothing does.
        EventSystem.Feed ??= OwnFeed;
    }

    public void BeforeFrame(HostContext context) => Canvas.SetScreenSize(context.WindowWidth, context.WindowHeight);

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
        if (EventSystem.Feed == OwnFeed)
        {
            EventSystem.Feed = null;
        }

        UiFonts.Measurer = new ApproximateTextMeasurer();
        textures?.Dispose();
        fonts?.Dispose();
        drawer = null;
    }
}
