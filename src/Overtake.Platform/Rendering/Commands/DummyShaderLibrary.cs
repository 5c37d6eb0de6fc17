namespace Overtake.Platform.Rendering.Commands;

/// <summary>An empty placeholder kept beside the blit helpers; nothing uses it.</summary>
public class DummyShaderLibrary
{
}
