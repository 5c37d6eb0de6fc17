using System.Numerics;

namespace Overtake.Platform.Rendering.Commands;

/// <summary>
/// One recorded command. Only the fields of its kind are set: a global texture (<see cref="PropertyId"/>,
/// <see cref="Color"/>), one target (<see cref="Color"/>), several colour targets with a depth target
/// (<see cref="Colors"/>, <see cref="Depth"/>), a colour target with a depth-stencil target (<see cref="Color"/>,
/// <see cref="Depth"/>), or a mesh draw (<see cref="Mesh"/>, <see cref="Matrix"/>, <see cref="Material"/>,
/// <see cref="Submesh"/>, <see cref="Pass"/>).
/// </summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    int PropertyId = -1,
    RenderTargetIdentifier Color = default,
    RenderTargetIdentifier[]? Colors = null,
    RenderTargetIdentifier Depth = default,
    Mesh? Mesh = null,
    Matrix4x4 Matrix = default,
    Material? Material = null,
    int Submesh = 0,
    int Pass = 0);
