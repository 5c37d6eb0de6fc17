/*
 * Checks the blit helpers of GraphicsUtility by the commands they leave in a CommandBuffer, with
 * no real drawing. A blit records its source texture if it has one, then its targets, then a draw
 * of a shared quad; the draw comes last because it depends on what was set before it. Record turns
 * a name from Blits into one call and returns what that call should have recorded. The quad and
 * CommandBuffer.Executor are static, so one test clears the first by reflection and another swaps
 * the second and puts it back.
 */
using System.Numerics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Rendering.Commands;

namespace Overtake.Platform.Tests.Rendering;

public sealed class GraphicsUtilityTests
{
    private static readonly Material Mat = new("Hidden/Test", "Blit");
    /// <summary>
    /// Source, target and depth carry different names, so arguments passed on in the wrong order
    /// compare as unequal.
    /// </summary>
    private static readonly RenderTargetIdentifier Src = RenderTargetIdentifier.Named("_Src");
    private static readonly RenderTargetIdentifier Dst = RenderTargetIdentifier.Named("_Dst");
    private static readonly RenderTargetIdentifier Depth = RenderTargetIdentifier.Named("_Depth");
    private static readonly RenderTargetIdentifier[] Colors = [RenderTargetIdentifier.Named("_C0"), RenderTargetIdentifier.Named("_C1")];
    private static readonly Texture2D Image = new(2, 2, "source image");

    /// <summary>
    /// These names are the switch labels in Record, where "Stencil" is taken by the default branch.
    /// A name added here needs its own case there.
    /// </summary>
    public static TheoryData<string> Blits => new() { "SRT", "SRT texture", "SRT target", "MRT", "MRT texture", "Stencil source", "Stencil" };

    [Fact]
    public void The_first_blit_makes_the_quad_and_later_ones_reuse_it()
    {
        // The field is private and found by its name, so renaming it makes GetField return null
        // and the next line throw.
        System.Reflection.FieldInfo field = typeof(GraphicsUtility).GetField("m_mesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        field.SetValue(null, null); // as in a fresh process
        var buffer = new CommandBuffer();
        buffer.BlitSRT(Dst, Mat, 0);
        Mesh first = Assert.IsType<Mesh>(field.GetValue(null));
        buffer.BlitSRT(Src, Dst, Mat, 1);
        buffer.BlitStencil(Dst, Depth, Mat, 0);

        // Checks for the same object and not an equal one, so a quad built anew for each blit
        // would fail even with identical corners.
        Assert.All(buffer.Commands.Where(c => c.Kind == RenderCommandKind.DrawMesh), c => Assert.Same(first, c.Mesh));
        Assert.Same(first, GraphicsUtility.mesh);
        // The draws use an identity matrix, so these corners span the full square from -1 to 1.
        // They run from x = -1, y = -1 up, across and down again, in the order the indices use.
        Assert.Equal(new Vector3[] { new(-1, -1, 0.5f), new(-1, 1, 0.5f), new(1, 1, 0.5f), new(1, -1, 0.5f) }, first.Vertices);
        // V runs against Y: the corners at y = -1 have v = 1 and those at y = 1 have v = 0.
        // Changing one list without the other would turn the image upside down.
        Assert.Equal(new Vector2[] { new(0, 1), new(0, 0), new(1, 0), new(1, 1) }, first.Uv);
        Assert.Equal(MeshTopology.Quads, first.Topology);
        Assert.Equal(new[] { 0, 1, 2, 3 }, first.GetIndices(0));
    }

    [Theory]
    [MemberData(nameof(Blits))]
    public void A_blit_with_a_source_records_three_commands_and_one_without_two(string blit)
    {
        var buffer = new CommandBuffer();
        int executed = 0;
        // The executor is shared by the whole process, so the earlier one is kept and restored in
        // the finally block, even when an assertion fails.
        Action<CommandBuffer>? before = CommandBuffer.Executor;
        CommandBuffer.Executor = _ => executed++;
        try
        {
            (bool hasSource, RenderCommandKind targets) = Record(buffer, blit);

            Assert.Equal(0, executed); // recorded, not run
            var expected = new List<RenderCommandKind>();
            if (hasSource)
            {
                expected.Add(RenderCommandKind.SetGlobalTexture);
            }

            expected.Add(targets);
            expected.Add(RenderCommandKind.DrawMesh);
            Assert.Equal(expected, buffer.Commands.Select(c => c.Kind));

            if (hasSource)
            {
                Assert.Equal(ShaderIDs._MainTex, buffer.Commands[0].PropertyId);
            }

            // The draw is at index 1 without a source and at 2 with one, so it is taken from the
            // end. Submesh 0 and pass 3 differ, which exposes a mix-up of the two.
            RenderCommand draw = buffer.Commands[^1];
            Assert.Equal((Matrix4x4.Identity, Mat, 0, 3), (draw.Matrix, draw.Material, draw.Submesh, draw.Pass));

            buffer.Execute();
            Assert.Equal(1, executed);
        }
        finally
        {
            CommandBuffer.Executor = before;
        }
    }

    [Fact]
    public void Targets_land_where_each_blit_says()
    {
        var buffer = new CommandBuffer();
        buffer.BlitMRT(Image, Colors, Depth, Mat, 0);
        buffer.BlitStencil(Src, Dst, Depth, Mat, 0);

        // Each blit here has a source and records three commands, so the first call fills indices
        // 0 to 2 and the second 3 to 5.
        Assert.Equal(RenderTargetKind.Image, buffer.Commands[0].Color.Kind);
        // The command holds the caller's own array, so changing an element before the buffer runs
        // also changes the recorded targets.
        Assert.Same(Colors, buffer.Commands[1].Colors);
        Assert.Equal(Depth, buffer.Commands[1].Depth);
        Assert.Equal(Src, buffer.Commands[3].Color);
        Assert.Equal((Dst, Depth), (buffer.Commands[4].Color, buffer.Commands[4].Depth));
    }

    [Fact]
    public void Shader_ids_are_the_renderers_ids_of_their_names()
    {
        Assert.Equal(ShaderProperties.PropertyToID("_MainTex"), ShaderIDs._MainTex);
        // The field is called _DepthTex but its id belongs to the name _DepthTexture. Looking up
        // the field's own name would give another id.
        Assert.Equal(ShaderProperties.PropertyToID("_DepthTexture"), ShaderIDs._DepthTex);
        int[] all = [ShaderIDs._MainTex, ShaderIDs._TempTex, ShaderIDs._DepthTex, ShaderIDs._MirrorNormal, ShaderIDs._MirrorPos, ShaderIDs._BlurOffset];
        Assert.Equal(all.Length, all.Distinct().Count());
        Assert.NotNull(new DummyShaderLibrary());
        Assert.NotNull(new ShadersDummy());
    }

    private static (bool HasSource, RenderCommandKind Targets) Record(CommandBuffer b, string blit)
    {
        // Must match the pass that the calling test expects in the draw command. It is not 0, so a
        // pass that was dropped on the way is noticed.
        const int pass = 3;
        switch (blit)
        {
            case "SRT":
                b.BlitSRT(Dst, Mat, pass);
                return (false, RenderCommandKind.SetRenderTarget);
            case "SRT texture":
                b.BlitSRT(Image, Dst, Mat, pass);
                return (true, RenderCommandKind.SetRenderTarget);
            case "SRT target":
                b.BlitSRT(Src, Dst, Mat, pass);
                return (true, RenderCommandKind.SetRenderTarget);
            case "MRT":
                b.BlitMRT(Colors, Depth, Mat, pass);
                return (false, RenderCommandKind.SetRenderTargets);
            case "MRT texture":
                b.BlitMRT(Image, Colors, Depth, Mat, pass);
                return (true, RenderCommandKind.SetRenderTargets);
            case "Stencil source":
                b.BlitStencil(Src, Dst, Depth, Mat, pass);
                return (true, RenderCommandKind.SetRenderTargetDepthStencil);
            default:
                b.BlitStencil(Dst, Depth, Mat, pass);
                return (false, RenderCommandKind.SetRenderTargetDepthStencil);
        }
    }
}
