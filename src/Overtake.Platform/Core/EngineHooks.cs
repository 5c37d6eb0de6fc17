namespace Overtake.Platform.Core;

/// <summary>A per-run service kept by the engine (physics world, input state, tweens, ...). Made on first use, dropped by Reset.</summary>
public interface IEngineService
{
}

/// <summary>Called at the start of every frame, before physics steps (input latching).</summary>
public interface IFrameStartHook
{
    void OnFrameStart();
}

/// <summary>Called in every physics step after every FixedUpdate: simulate, then deliver contacts.</summary>
public interface IPhysicsStepHook
{
    void OnPhysicsStep(float dt);
}

/// <summary>Called after Update and the frame's routines, before LateUpdate (tweens, UI).</summary>
public interface IAfterUpdateHook
{
    void OnAfterUpdate();
}

/// <summary>Called when a scene has finished loading or unloading.</summary>
public interface ISceneHook
{
    void OnSceneLoaded(Scene scene);

    void OnSceneUnloaded(Scene scene);
}
