using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Render;
using Overtake.Sandbox.Steps;
using Raylib_cs;

namespace Overtake;

/// <summary>Saves the window as a PNG when the demo steps ask for one; registered after the UI, so the picture has everything.</summary>
internal sealed class StepShotModule : IHostModule
{
    public void Init(HostContext context)
    {
    }

    public void BeforeFrame(HostContext context)
    {
    }

    public void DrawOverlay(HostContext context)
    {
        string? path = DemoSteps.PendingShot;
        if (path == null)
        {
            return;
        }

        try
        {
            WindowCapture.SavePng(path);
            Log.Info($"steps: screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"steps: could not save the screenshot to {path}: {e.Message}");
        }
        finally
        {
            DemoSteps.ShotSaved();
        }
    }

    public void Shutdown(HostContext context)
    {
    }
}
