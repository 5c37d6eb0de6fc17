namespace Overtake.Platform.Core;

/// <summary>Called after Update and the frame's routines, before LateUpdate (tweens, UI).</summary>
public interface IAfterUpdateHook
{
    void OnAfterUpdate();
}
