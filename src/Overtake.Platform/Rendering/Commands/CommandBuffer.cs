using System.Numerics;

namespace Overtake.Platform.Rendering.Commands;

/// <summary>
/// A list of render commands recorded now and run later, when the renderer executes the buffer
/// (<see cref="Execute"/>). Recording allocates nothing once the list has grown to its size.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = new();

    public CommandBuffer(string name = "CommandBuffer") => Name = name;

    /// <summary>Runs buffers; the window renderer sets it. Headless, executing a buffer draws nothing.</summary>
    public static Action<CommandBuffer>? Executor { get; set; }

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => commands;

    public int Count => commands.Count;

    public void Clear() => commands.Clear();

    public void SetGlobalTexture(int nameId, RenderTargetIdentifier value) =>
        commands.Add(new RenderCommand(RenderCommandKind.SetGlobalTexture, PropertyId: nameId, Color: value));

    public void SetRenderTarget(RenderTargetIdentifier target) =>
        commands.Add(new RenderCommand(RenderCommandKind.SetRenderTarget, Color: target));

    public void SetRenderTarget(RenderTargetIdentifier[] colors, RenderTargetIdentifier depth)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length == 0)
        {
            throw new ArgumentException("at least one colour target is needed", nameof(colors));
        }

        commands.Add(new RenderCommand(RenderCommandKind.SetRenderTargets, Colors: colors, Depth: depth));
    }

    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depthStencil) =>
        commands.Add(new RenderCommand(RenderCommandKind.SetRenderTargetDepthStencil, Color: color, Depth: depthStencil));

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex, int shaderPass)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        commands.Add(new RenderCommand(RenderCommandKind.DrawMesh, Mesh: mesh, Matrix: matrix, Material: material, Submesh: submeshIndex, Pass: shaderPass));
    }

    /// <summary>Runs the recorded commands in order on the renderer; the buffer keeps them.</summary>
    public void Execute() => Executor?.Invoke(this);
}
