namespace Overtake.Platform.Display;

/// <summary>
/// One quality level: anti-aliasing, shadow map size and how far the camera sees. Anti-aliasing is either
/// MSAA samples or, where those cost too much, smoothing the edges in the post-processing pass.
/// Soft shadows off draws soft ones with the single filtered lookup of hard ones.
/// </summary>
public sealed record QualityLevel(string Name, int Msaa, int ShadowMapSize, float DrawDistance, bool Shadows, bool EdgeSmoothing = false, bool SoftShadows = true);
