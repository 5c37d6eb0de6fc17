using Overtake.Render;
using Overtake.Sandbox.Scenes;
using Overtake.Sandbox.Steps;

namespace Overtake;

/// <summary>
/// Every development hook the game reads from the environment, installed in one place (all off when unset):
/// OVERTAKE_STEPS plays scripted steps in the window, OVERTAKE_PROBE_DIR lets a script list the widgets
/// and save the window, OVERTAKE_ADSDEMO opens one state of the ads demo scene at once, OVERTAKE_MSAA_ON_CPU=1
/// keeps multisampling on a CPU rasteriser (the window tests' only way to draw that path without a GPU).
/// </summary>
internal static class TestHooks
{
    /// <summary>Call after the other host modules, so the probe and the step pictures see their drawing.</summary>
    public static void InstallFromEnvironment()
    {
        TestProbe.Install(Environment.GetEnvironmentVariable(TestProbe.Variable));

        // Scripted steps (smoke tests, demos) click through the game and save pictures on the way.
        if (DemoSteps.Install(Environment.GetEnvironmentVariable(DemoSteps.Variable)))
        {
            HostModules.Register(new StepShotModule());
        }

        GlExtra.SamplesOnCpu = Environment.GetEnvironmentVariable("OVERTAKE_MSAA_ON_CPU") == "1";
        AdsDemoScene.StartState = Environment.GetEnvironmentVariable(AdsDemoScene.StateVariable)?.Trim().ToLowerInvariant();
    }
}
