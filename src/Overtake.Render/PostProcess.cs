using System.Numerics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Rendering.Commands;
using Raylib_cs;
using EngineMaterial = Overtake.Platform.Rendering.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Overtake.Render;

/// <summary>
/// Brings the scene image to the window: a plain (scaling) copy when no effect is on, otherwise one
/// full-window pass that smooths edges (on levels without MSAA), adds bloom, grades the colour and darkens the corners. Bloom is a bright pass
/// into quarter size, a short chain of halvings, then the chain summed back up; every level is small, so
/// software GL keeps up. Every full-window pass is a blit recorded into a command buffer and run at once.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    public const int MaxBloomLevels = 3;

    /// <summary>The chain sums its levels; this brings intensity 1 to a clear glow without washing out.</summary>
    private const float BloomGain = 3.5f;

    private const string DownSource = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        uniform int prefilter;
        void main()
        {
            // Four bilinear taps on texel corners: a 4x4 box of the source.
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            c *= 0.25;
            if (prefilter != 0)
            {
                // Soft knee, so pixels just under the threshold fade in instead of switching on.
                float br = max(c.r, max(c.g, c.b));
                float knee = max((1.0 - threshold) * 0.5, 0.0001);
                float soft = clamp(br - threshold + knee, 0.0, 2.0 * knee);
                soft = soft * soft / (4.0 * knee);
                // The image is clamped to 1, so the stretch above the threshold is all there is: spread it
                // over 0..1, squared so near-white (lamps, lit windows) glows far more than a bright sky.
                float k = max(soft, br - threshold) / max(1.0 - threshold, 0.05);
                c *= k * k / max(br, 0.0001);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    private const string UpSource = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    // Compiled once per mix of effects: software GL runs both sides of a branch, so switches are #defines.
    private const string CompositeSource = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform vec2 sceneTexel;
        uniform float bloomIntensity;
        uniform vec3 gradeScale;
        uniform float contrast;
        uniform float saturation;
        uniform float vignette;
        uniform vec2 vignetteShape;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        // Edge smoothing: four diagonal taps find the edge's direction from their brightness, then two
        // samples along the edge blend it; where the contrast is low (no edge) the centre stays as it is.
        // Software GL pays for every tap on every pixel (it runs both sides of a branch), so there are few.
        vec3 smoothed(vec2 uv, vec3 m)
        {
            vec2 t = sceneTexel;
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * t).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * t).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * t).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * t).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            float edge = clamp((hi - lo) / max(0.04, hi * 0.125) - 0.5, 0.0, 1.0);
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * t;
            vec3 along = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            return mix(m, along, edge);
        }

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #if SMOOTH
            c = smoothed(fragTexCoord, c);
        #endif
        #if BLOOM
            c += texture(bloomTexture, fragTexCoord).rgb * bloomIntensity;
        #endif
            c *= gradeScale;
            c = (c - 0.5) * contrast + 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, saturation);
            float d = length((fragTexCoord - 0.5) * vignetteShape);
            c *= 1.0 - vignette * smoothstep(0.4, 1.0, d);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private static readonly int SceneId = ShaderProperties.PropertyToID("_SceneColor");
    private static readonly int[] LevelIds = [ShaderProperties.PropertyToID("_BloomLevel0"), ShaderProperties.PropertyToID("_BloomLevel1"), ShaderProperties.PropertyToID("_BloomLevel2")];

    private readonly CommandBufferRunner runner;
    private readonly CommandBuffer buffer = new("Post-processing");
    private readonly EngineMaterial copyMaterial = new("Hidden/Copy", "Copy");
    private readonly EngineMaterial bloomMaterial = new("Hidden/Bloom", "Bloom");
    private readonly EngineMaterial[] compositeMaterials = new EngineMaterial[4];
    private readonly Shader down;
    private readonly Shader up;
    private readonly int downTexel;
    private readonly int downThreshold;
    private readonly int downPrefilter;
    private readonly int upTexel;
    private readonly Composite[] composites = new Composite[4];
    private readonly RenderTexture2D[] levels = new RenderTexture2D[MaxBloomLevels];
    private readonly Action bindBloom;
    private Composite? pendingComposite;
    private RlTexture pendingBloom;
    private int levelCount;
    private int levelsForWidth;
    private int levelsForHeight;

    public PostProcess(CommandBufferRunner runner)
    {
        this.runner = runner;
        bindBloom = () => Raylib.SetShaderValueTexture(pendingComposite!.Shader, pendingComposite.Bloom, pendingBloom);
        down = Raylib.LoadShaderFromMemory(null, DownSource);
        up = Raylib.LoadShaderFromMemory(null, UpSource);
        downTexel = Raylib.GetShaderLocation(down, "texel");
        downThreshold = Raylib.GetShaderLocation(down, "threshold");
        downPrefilter = Raylib.GetShaderLocation(down, "prefilter");
        upTexel = Raylib.GetShaderLocation(up, "texel");
        for (int i = 0; i < composites.Length; i++)
        {
            composites[i] = new Composite((i & 1) != 0, (i & 2) != 0);
            compositeMaterials[i] = new EngineMaterial("Hidden/Composite", "Composite " + i);
            runner.Register(compositeMaterials[i], composites[i].Shader);
        }

        runner.Register(bloomMaterial, down, up);
        IsValid = Raylib.IsShaderValid(down) && Raylib.IsShaderValid(up) && composites.All(c => c.IsValid);
    }

    public bool IsValid { get; }

    /// <summary>Draws the scene image over the whole window with the effects of this frame, its edges smoothed when asked.</summary>
    public void Present(SceneTarget scene, in PostEffects fx, bool smoothEdges, int windowWidth, int windowHeight)
    {
        if ((!fx.Any && !smoothEdges) || !IsValid)
        {
            Copy(scene, windowWidth, windowHeight);
            return;
        }

        runner.Bind(SceneId, scene.Resolved);
        runner.Window = (windowWidth, windowHeight);
        RlTexture bloom = default;
        float bloomIntensity = 0f;
        bool bloomOn = fx.Bloom && EnsureLevels(scene.Width, scene.Height);
        if (bloomOn)
        {
            bloom = Bloom(scene, fx.BloomThreshold);
            bloomIntensity = fx.BloomIntensity * BloomGain / levelCount;
        }

        Composite c = composites[(bloomOn ? 1 : 0) | (smoothEdges ? 2 : 0)];
        Shader composite = c.Shader;
        Raylib.BeginShaderMode(composite);
        Raylib.SetShaderValue(composite, c.SceneTexel, new Vector2(1f / scene.Width, 1f / scene.Height), ShaderUniformDataType.Vec2);
        SetFloat(composite, c.BloomIntensity, bloomIntensity);
        Raylib.SetShaderValue(composite, c.Grade, new Vector3(fx.Tint.r, fx.Tint.g, fx.Tint.b) * fx.ExposureScale, ShaderUniformDataType.Vec3);
        SetFloat(composite, c.Contrast, fx.Contrast);
        SetFloat(composite, c.Saturation, fx.Saturation);
        SetFloat(composite, c.Vignette, fx.Vignette);

        // Distance 1 at the corners, round on a wide window.
        float aspect = (float)windowWidth / Math.Max(1, windowHeight);
        Vector2 shape = new Vector2(aspect, 1f) / (new Vector2(aspect, 1f).Length() * 0.5f);
        Raylib.SetShaderValue(composite, c.VignetteShape, shape, ShaderUniformDataType.Vec2);
        Raylib.EndShaderMode();
        if (bloomOn)
        {
            pendingComposite = c;
            pendingBloom = bloom;
            runner.BeforeDraw = bindBloom;
        }

        Blit(RenderTargetIdentifier.Named(SceneId), RenderTargetIdentifier.CameraTarget, compositeMaterials[(bloomOn ? 1 : 0) | (smoothEdges ? 2 : 0)], 0);
    }

    public void Dispose()
    {
        FreeLevels();
        Raylib.UnloadShader(down);
        Raylib.UnloadShader(up);
        foreach (Composite c in composites)
        {
            Raylib.UnloadShader(c.Shader);
        }
    }

    private void Copy(SceneTarget scene, int windowWidth, int windowHeight)
    {
        if (GlExtra.Available)
        {
            bool scaled = scene.Width != windowWidth || scene.Height != windowHeight;
            GlExtra.Blit(scene.Framebuffer, scene.Width, scene.Height, 0, windowWidth, windowHeight, scaled);
            return;
        }

        runner.Bind(SceneId, scene.Resolved);
        runner.Window = (windowWidth, windowHeight);
        Blit(RenderTargetIdentifier.Named(SceneId), RenderTargetIdentifier.CameraTarget, copyMaterial, 0);
    }

    /// <summary>One full-target pass: recorded, then run straight away, with the uniforms already set.</summary>
    private void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, EngineMaterial material, int pass)
    {
        buffer.Clear();
        buffer.BlitSRT(source, destination, material, pass);
        buffer.Execute();
    }

    private static void SetFloat(Shader shader, int loc, float value) => Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);

    private RlTexture Bloom(SceneTarget scene, float threshold)
    {
        // Uniforms are set with the shader bound; the blit binds it again for its draw.
        Raylib.BeginShaderMode(down);
        SetFloat(down, downThreshold, threshold);
        Raylib.EndShaderMode();
        RlTexture source = scene.Color;
        int sourceId = SceneId;
        for (int i = 0; i < levelCount; i++)
        {
            Raylib.BeginShaderMode(down);
            Raylib.SetShaderValue(down, downPrefilter, i == 0 ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(down, downTexel, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
            Raylib.EndShaderMode();
            Blit(RenderTargetIdentifier.Named(sourceId), RenderTargetIdentifier.Named(LevelIds[i]), bloomMaterial, 0);
            source = levels[i].Texture;
            sourceId = LevelIds[i];
        }

        // Sum the chain back up: each level adds its blurred, smaller copy onto the next larger one.
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = levelCount - 1; i > 0; i--)
        {
            RlTexture small = levels[i].Texture;
            Raylib.BeginShaderMode(up);
            Raylib.SetShaderValue(up, upTexel, new Vector2(1f / small.Width, 1f / small.Height), ShaderUniformDataType.Vec2);
            Raylib.EndShaderMode();
            Blit(RenderTargetIdentifier.Named(LevelIds[i]), RenderTargetIdentifier.Named(LevelIds[i - 1]), bloomMaterial, 1);
        }

        Raylib.EndBlendMode();
        return levels[0].Texture;
    }

    /// <summary>Makes the chain for this scene size; false when the image is too small to blur.</summary>
    private bool EnsureLevels(int width, int height)
    {
        if (width == levelsForWidth && height == levelsForHeight)
        {
            return levelCount > 0;
        }

        FreeLevels();
        levelsForWidth = width;
        levelsForHeight = height;
        // The bright pass goes straight to a quarter of the size (its four taps cover the 4x4 texels of
        // each pixel); under software GL every extra pass costs more than its pixels.
        int w = width / 4;
        int h = height / 4;
        while (levelCount < MaxBloomLevels && w >= 8 && h >= 8)
        {
            RenderTexture2D rt = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            runner.Bind(LevelIds[levelCount], rt);
            levels[levelCount++] = rt;
            w /= 2;
            h /= 2;
        }

        return levelCount > 0;
    }

    private void FreeLevels()
    {
        for (int i = 0; i < levelCount; i++)
        {
            Raylib.UnloadRenderTexture(levels[i]);
            levels[i] = default;
        }

        levelCount = 0;
        levelsForWidth = 0;
        levelsForHeight = 0;
    }

    /// <summary>One compiled mix of the full-window pass and where its uniforms are.</summary>
    private sealed class Composite
    {
        public Composite(bool bloom, bool smooth)
        {
            string source = $"#version 330\n#define BLOOM {(bloom ? 1 : 0)}\n#define SMOOTH {(smooth ? 1 : 0)}\n" + CompositeSource;
            Shader = Raylib.LoadShaderFromMemory(null, source);
            Bloom = Raylib.GetShaderLocation(Shader, "bloomTexture");
            SceneTexel = Raylib.GetShaderLocation(Shader, "sceneTexel");
            BloomIntensity = Raylib.GetShaderLocation(Shader, "bloomIntensity");
            Grade = Raylib.GetShaderLocation(Shader, "gradeScale");
            Contrast = Raylib.GetShaderLocation(Shader, "contrast");
            Saturation = Raylib.GetShaderLocation(Shader, "saturation");
            Vignette = Raylib.GetShaderLocation(Shader, "vignette");
            VignetteShape = Raylib.GetShaderLocation(Shader, "vignetteShape");
        }

        public Shader Shader { get; }

        public bool IsValid => Raylib.IsShaderValid(Shader);

        public int Bloom { get; }

        public int SceneTexel { get; }

        public int BloomIntensity { get; }

        public int Grade { get; }

        public int Contrast { get; }

        public int Saturation { get; }

        public int Vignette { get; }

        public int VignetteShape { get; }
    }
}
