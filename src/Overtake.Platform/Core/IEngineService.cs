namespace Overtake.Platform.Core;

/// <summary>A per-run service kept by the engine (physics world, input state, tweens, ...). Made on first use, dropped by Reset.</summary>
public interface IEngineService
{
}
