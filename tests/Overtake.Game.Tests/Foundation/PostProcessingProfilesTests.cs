/*
 * Checks the built-in post-processing profiles both as lists of components and as the PostEffects
 * that RenderPlan derives from them. Bloom is shared by both profiles, while grading and vignette
 * belong to Vivid. The profiles must be new objects on each call, because callers switch their
 * components on and off.
 */
using Overtake.Game.Foundation;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tests.Foundation;

public sealed class PostProcessingProfilesTests
{
    [Fact]
    public void Two_profiles_with_bloom_and_the_default_is_vivid()
    {
        VolumeProfile[] all = PostProcessingProfiles.All();

        // The order matters as well as the names, since DefaultIndex is a position in this array.
        Assert.Equal(new[] { "Neutral", "Vivid" }, all.Select(p => p.Name));
        Assert.Equal("Vivid", all[PostProcessingProfiles.DefaultIndex].Name);
        Assert.All(all, p => Assert.True(p.TryGet(out Bloom _), $"{p.Name} has no bloom"));
    }

    [Fact]
    public void Neutral_only_glows_and_vivid_also_grades_and_darkens_the_corners()
    {
        PostEffects neutral = RenderPlan.Effects(PostProcessingProfiles.Neutral());
        PostEffects vivid = RenderPlan.Effects(PostProcessingProfiles.Vivid());

        Assert.True(neutral.Bloom);
        // Starting from None and copying just the two bloom values leaves no room for any other
        // effect: a changed contrast or vignette in Neutral would break the equality.
        Assert.Equal(PostEffects.None with { BloomIntensity = neutral.BloomIntensity, BloomThreshold = neutral.BloomThreshold }, neutral);
        Assert.True(vivid.Bloom);
        Assert.True(vivid.Saturation > 1f && vivid.Contrast > 1f && vivid.Vignette > 0f);
        Assert.True(vivid.Tint.r > vivid.Tint.b, "vivid grading is warm");

        // With the player's bloom off, neutral draws nothing extra while vivid still grades.
        Assert.False(RenderPlan.Effects(PostProcessingProfiles.Neutral(), bloomAllowed: false).Any);
        Assert.True(RenderPlan.Effects(PostProcessingProfiles.Vivid(), bloomAllowed: false).Any);
    }

    [Fact]
    public void Every_call_builds_fresh_profiles()
    {
        VolumeProfile first = PostProcessingProfiles.Vivid();
        first.TryGet(out Bloom bloom);
        // TryGet hands out the profile's own component, so a shared profile would show this change
        // in the next call's result.
        bloom.Active = false;

        PostProcessingProfiles.Vivid().TryGet(out Bloom again);
        Assert.True(again.Active);
        Assert.NotSame(PostProcessingProfiles.All()[0], PostProcessingProfiles.All()[0]);
    }
}
