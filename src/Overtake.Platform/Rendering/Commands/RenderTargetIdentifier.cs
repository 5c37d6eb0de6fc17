namespace Overtake.Platform.Rendering.Commands;

/// <summary>Names a render target (or a source image) of a command buffer; the renderer resolves it when the buffer runs.</summary>
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(RenderTargetKind kind, int nameId, object? target)
    {
        Kind = kind;
        NameId = nameId;
        Target = target;
    }

    public static RenderTargetIdentifier CameraTarget { get; } = new(RenderTargetKind.CameraTarget, -1, null);

    public RenderTargetKind Kind { get; }

    /// <summary>The property id of a <see cref="RenderTargetKind.Named"/> target, else -1.</summary>
    public int NameId { get; }

    /// <summary>The <see cref="RenderTexture"/> or <see cref="Texture2D"/> of the other kinds.</summary>
    public object? Target { get; }

    public static RenderTargetIdentifier Named(int nameId) => new(RenderTargetKind.Named, nameId, null);

    public static RenderTargetIdentifier Named(string name) => Named(ShaderProperties.PropertyToID(name));

    public static implicit operator RenderTargetIdentifier(RenderTexture texture) =>
        new(RenderTargetKind.Texture, -1, texture ?? throw new ArgumentNullException(nameof(texture)));

    public static implicit operator RenderTargetIdentifier(Texture2D texture) =>
        new(RenderTargetKind.Image, -1, texture ?? throw new ArgumentNullException(nameof(texture)));

    public override string ToString() => Kind switch
    {
        RenderTargetKind.Named => ShaderProperties.NameOf(NameId),
        RenderTargetKind.CameraTarget => "CameraTarget",
        _ => Target?.ToString() ?? Kind.ToString(),
    };
}
