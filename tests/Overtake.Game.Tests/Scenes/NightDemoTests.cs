using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Sandbox;
using Overtake.Sandbox.Scenes;

namespace Overtake.Game.Tests.Scenes;

public sealed class NightDemoTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public NightDemoTests()
    {
        Engine.Reset();
        SandboxScenes.RegisterAll();
    }

    public void Dispose() => Engine.Reset();

    [Fact]
    public void Night_street_has_glowing_windows_lamps_and_a_vivid_volume_with_bloom_on()
    {
        // Step: build the scene by its build index and run a few frames.
        Assert.Equal(NightDemoScene.Name, SceneLoader.Find(NightDemoScene.BuildIndex)?.Name);
        SceneLoader.LoadSceneNow(NightDemoScene.Name);
        host.Frames(3);

        // Check: the volume carries the vivid profile with its bloom on.
        VolumeProfile? profile = Volume.Active?.Profile;
        Assert.Equal("Vivid", profile?.Name);
        Assert.True(profile!.TryGet(out Bloom bloom) && bloom.Active);

        // Check: it is night, with emissive windows and point lights to glow.
        Assert.True(RenderSettings.AmbientLight.r < 0.15f && RenderSettings.SkyColor.b < 0.15f);
        int emissive = EngineObject.FindObjectsByType<MeshRenderer>()
            .Count(r => r.SharedMaterial!.IsKeywordEnabled("_EMISSION") && r.Name.StartsWith("Windows", StringComparison.Ordinal));
        Assert.True(emissive >= 10, $"only {emissive} lit window groups");
        Assert.True(Light.AllLights.Count(l => l.Type == LightType.Point) >= 4);

        // Check: the moon casts hard shadows, so that path gets drawn too.
        Assert.Equal(LightShadows.Hard, RenderSettings.Sun?.Shadows);
    }
}
