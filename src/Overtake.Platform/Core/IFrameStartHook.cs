namespace Overtake.Platform.Core;

/// <summary>Called at the start of every frame, before physics steps (input latching).</summary>
public interface IFrameStartHook
{
    void OnFrameStart();
}
