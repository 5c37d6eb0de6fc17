using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Rendering.Commands;
using Raylib_cs;
using EngineMaterial = Overtake.Platform.Rendering.Material;
using EngineRenderTexture = Overtake.Platform.Rendering.RenderTexture;
using EngineTexture = Overtake.Platform.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Overtake.Render;

/// <summary>
/// Runs command buffers on raylib. Named targets are the renderer's own images, bound by id before a buffer
/// runs; engine render textures and textures come from the texture cache. A material's passes map to shaders
/// registered here; a material without any draws with raylib's default shader (a plain copy). Mesh draws
/// take the mesh's x and y as the target's clip space and its uv with v from the top, as engine images are.
/// </summary>
internal sealed class CommandBufferRunner
{
    private readonly Dictionary<int, RenderTexture2D> named = new();
    private readonly Dictionary<int, (RlTexture Texture, bool FromTop)> globals = new();
    private readonly Dictionary<EngineMaterial, Shader[]> shaders = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache textures;
    private readonly Func<long> frame;
    private bool warnedMrt;
    private bool inTexture;
    private int targetWidth;
    private int targetHeight;

    public CommandBufferRunner(TextureCache textures, Func<long> frame)
    {
        this.textures = textures;
        this.frame = frame;
    }

    /// <summary>Size of the window, the target of <see cref="RenderTargetIdentifier.CameraTarget"/>.</summary>
    public (int Width, int Height) Window { get; set; }

    /// <summary>Called after a draw's shader is bound and before it draws: extra samplers must be bound here.</summary>
    public Action? BeforeDraw { get; set; }

    /// <summary>Makes one of the renderer's images known under a property id, as a source and as a target.</summary>
    public void Bind(int nameId, RenderTexture2D target) => named[nameId] = target;

    /// <summary>The shaders of a material's passes, pass 0 first.</summary>
    public void Register(EngineMaterial material, params Shader[] passes) => shaders[material] = passes;

    public void Execute(CommandBuffer buffer)
    {
        try
        {
            IReadOnlyList<RenderCommand> commands = buffer.Commands;
            for (int i = 0; i < commands.Count; i++)
            {
                Run(commands[i]);
            }
        }
        finally
        {
            EndTarget();
            globals.Clear();
            BeforeDraw = null;
        }
    }

    private void Run(in RenderCommand c)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.SetGlobalTexture:
                globals[c.PropertyId] = (Source(c.Color), c.Color.Kind == RenderTargetKind.Image);
                break;
            case RenderCommandKind.SetRenderTarget:
            case RenderCommandKind.SetRenderTargetDepthStencil:
                // Our targets carry their own depth; the depth target only says which buffer that is.
                SetTarget(c.Color);
                break;
            case RenderCommandKind.SetRenderTargets:
                if (c.Colors!.Length > 1 && !warnedMrt)
                {
                    warnedMrt = true;
                    Log.Warning("command buffers draw into the first of several colour targets here");
                }

                SetTarget(c.Colors[0]);
                break;
            case RenderCommandKind.DrawMesh:
                Draw(c);
                break;
        }
    }

    private void SetTarget(RenderTargetIdentifier id)
    {
        EndTarget();
        if (id.Kind == RenderTargetKind.CameraTarget)
        {
            (targetWidth, targetHeight) = Window;
            return;
        }

        RenderTexture2D target = id.Kind switch
        {
            RenderTargetKind.Named when named.TryGetValue(id.NameId, out RenderTexture2D t) => t,
            RenderTargetKind.Texture => textures.Target((EngineRenderTexture)id.Target!, frame()),
            _ => throw new InvalidOperationException($"no render target {id}"),
        };
        Raylib.BeginTextureMode(target);
        inTexture = true;
        targetWidth = target.Texture.Width;
        targetHeight = target.Texture.Height;
    }

    private void EndTarget()
    {
        if (inTexture)
        {
            Raylib.EndTextureMode();
            inTexture = false;
        }
    }

    private RlTexture Source(RenderTargetIdentifier id) => id.Kind switch
    {
        RenderTargetKind.Named when named.TryGetValue(id.NameId, out RenderTexture2D t) => t.Texture,
        RenderTargetKind.Texture => textures.Target((EngineRenderTexture)id.Target!, frame()).Texture,
        RenderTargetKind.Image => textures.Get((EngineTexture)id.Target!, frame()),
        _ => throw new InvalidOperationException($"no source image {id}"),
    };

    private void Draw(in RenderCommand c)
    {
        bool custom = shaders.TryGetValue(c.Material!, out Shader[]? passes) && c.Pass >= 0 && c.Pass < passes.Length;
        if (custom)
        {
            Raylib.BeginShaderMode(passes![c.Pass]);
        }

        BeforeDraw?.Invoke();

        globals.TryGetValue(ShaderIDs._MainTex, out (RlTexture Texture, bool FromTop) main);
        var vertices = c.Mesh!.Vertices;
        var uv = c.Mesh.Uv;
        int[] indices = c.Mesh.GetIndices(c.Submesh);
        float w = targetWidth;
        float h = targetHeight;

        // Both windings must draw: which way round the quad goes is the mesh's business.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(main.Texture.Id);
        Rlgl.Begin(c.Mesh.Topology == MeshTopology.Quads ? DrawMode.Quads : DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < indices.Length; i++)
        {
            int k = indices[i];
            var p = System.Numerics.Vector3.Transform(vertices[k], c.Matrix);

            // Render textures keep their bottom row first: there v from the top becomes 1 - v.
            Rlgl.TexCoord2f(uv[k].X, main.FromTop ? uv[k].Y : 1f - uv[k].Y);
            Rlgl.Vertex2f((p.X + 1f) * 0.5f * w, (1f - p.Y) * 0.5f * h);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (custom)
        {
            Raylib.EndShaderMode();
        }
    }
}
