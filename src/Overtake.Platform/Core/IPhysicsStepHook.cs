namespace Overtake.Platform.Core;

/// <summary>Called in every physics step after every FixedUpdate: simulate, then deliver contacts.</summary>
public interface IPhysicsStepHook
{
    void OnPhysicsStep(float dt);
}
