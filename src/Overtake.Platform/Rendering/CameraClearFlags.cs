/*
 * Selects a camera's background clear; Skybox is zero, hence the default.
 */
namespace Overtake.Platform.Rendering;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
}
