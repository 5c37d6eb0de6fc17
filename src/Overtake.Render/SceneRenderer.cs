/*
 * Turns the loaded scenes into pictures once per call to RenderFrame, which draws the cameras that
 * have a target texture, then the main camera, then trims the mesh and texture caches. For each
 * camera RenderCamera runs in a fixed order: Collect sorts renderers into opaque, transparent and
 * shadow-casting lists, the shadow map is drawn, PrepareScene works out the scene uniforms and
 * light list, and Draw issues the objects. Draw picks a shader variant per object and uploads only
 * what changed, by comparing pass numbers, material versions and light sets kept on the renderer
 * and on each LitShader. All work goes through raylib's current GL context, so the window must
 * exist before construction and still exist at Dispose.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Display;
using Overtake.Platform.Rendering;
using Overtake.Platform.Rendering.Commands;
using Raylib_cs;
using EngineColor = Overtake.Platform.Core.Color;
using EngineMaterial = Overtake.Platform.Rendering.Material;
using EngineMesh = Overtake.Platform.Rendering.Mesh;
using EngineRenderTexture = Overtake.Platform.Rendering.RenderTexture;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = Overtake.Platform.Core.Transform;

namespace Overtake.Render;

/// <summary>
/// Draws the loaded scenes from their cameras. It only reads scene state. The main camera draws into an
/// off-screen image at the render resolution (with the quality level's MSAA), which post-processing then
/// brings to the window; overlays draw after that at the window's own resolution.
/// The engine's numbers are left-handed (+Z forward); OpenGL's are right-handed (-Z forward). The view
/// matrix mirrors Z, so camera-local +X stays on the right of the picture and +Y up. That mirror turns our
/// clockwise front faces into what OpenGL calls back faces, so the 3D pass culls OpenGL's front faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Face numbers for Rlgl.SetCullFace. The 3D pass selects the front value and must put the back
    /// one in place again when it ends, because that is raylib's normal state.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int EvictAfterFrames = 600;
    /// <summary>
    /// The quad primitive mode that Rlgl.Begin expects.
    /// </summary>
    private const int RlQuads = 7;

    // Covers are pulled in by a few pixels (edge smoothing and glow reach over the edge) and skipped when small.
    private const float CoverMargin = 3f;
    private const float CoverMinSide = 48f;

    // Compiled on first use: [shadow taps, room for lights, textured].
    private readonly LitShader?[,,] variants = new LitShader?[3, LitShader.LightRooms.Length, 2];
    private readonly Shader depthShader;
    /// <summary>
    /// Scratch space for one object's lights, packed from index 0 so they can be uploaded as one
    /// run. SetObjectLights refills it, and entries past the current count are left over from
    /// earlier objects.
    /// </summary>
    private readonly Vector4[] objLightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] objLightDir = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] objLightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector2[] objLightCone = new Vector2[LitShader.MaxLights];
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly List<DrawItem> opaque = new(1024);
    private readonly List<DrawItem> transparent = new(128);
    private readonly List<DrawItem> casters = new(1024);
    private readonly List<Transform> walk = new(256);
    private readonly List<Camera> targetCameras = new();
    private readonly List<Vector4> covers = new();
    /// <summary>
    /// Parallel to nearestDist and kept sorted by rising distance. Only the first entries, as many
    /// as PickLights returns, belong to the current pass.
    /// </summary>
    private readonly Light?[] nearest = new Light?[LitShader.MaxLights];
    private readonly float[] nearestDist = new float[LitShader.MaxLights];
    /// <summary>
    /// The four light arrays share one index: entry i is the same light in each, and bit i in an
    /// object's light set. xyz is the position and w the range.
    /// </summary>
    private readonly Vector4[] lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[LitShader.MaxLights];
    /// <summary>
    /// X is the cosine of the half angle, Y the cosine of three quarters of it, so Y is the larger
    /// number.
    /// </summary>
    private readonly Vector2[] lightCone = new Vector2[LitShader.MaxLights];
    private readonly EngineMaterial fallbackMaterial = new("Lit", "Default");
    private readonly SceneTarget sceneTarget = new();
    private readonly PostProcess postProcess;
    private readonly CommandBufferRunner runner;
    private ShadowMap shadowMap;
    private (int Width, int Height) renderSize;
    /// <summary>
    /// One material shared by all lit draws. Its shader, map 0 (base texture) and map 1 (shadow
    /// depth) are swapped in place, so every change must be made before the DrawMesh call that
    /// relies on it.
    /// </summary>
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private long frame;
    private bool sweepPending;
    /// <summary>
    /// The material whose texture now sits in map 0 of litMaterial. This is separate from
    /// LitShader.LastMaterial, which records whose uniforms a particular program holds.
    /// </summary>
    private EngineMaterial? lastMaterial;
    private int lastMaterialVersion;
    private int sceneLightCount;
    /// <summary>
    /// First index into the variants for objects that receive shadows: 0 without shadows, 1 for
    /// hard ones, 2 for soft ones.
    /// </summary>
    private int shadowTaps;
    /// <summary>
    /// Goes up once per camera pass. A program whose own ScenePass differs still holds another
    /// pass's uniforms and gets new ones on its next draw.
    /// </summary>
    private long scenePass;
    private LitShader? shader;
    private SceneValues sceneValues;

    /// <summary>
    /// Besides loading GPU resources, this installs hooks in static members (the command buffer
    /// executor, the texture reader and the scene-unloaded event). They keep this object reachable
    /// until Dispose takes them out.
    /// </summary>
    public SceneRenderer()
    {
        depthShader = LitShader.LoadDepthShader();
        // Compiles the simplest variant right away so that a broken shader is reported at start-up
        // and not at the first draw. Failure is logged and construction carries on.
        if (!Variant(0, 0, false).IsValid || !Raylib.IsShaderValid(depthShader))
        {
            Log.Error("the lit shader did not compile; objects will not draw");
        }

        litMaterial = Raylib.LoadMaterialDefault();
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        GlExtra.Load();
        shadowMap = new ShadowMap(Quality.ShadowMapSize);
        // The lambda reads the field when it is called, so the runner gets the current frame
        // number and not the value at construction.
        runner = new CommandBufferRunner(textures, () => frame);
        CommandBuffer.Executor = runner.Execute;
        postProcess = new PostProcess(runner);
        if (!postProcess.IsValid)
        {
            Log.Error("the post-processing shaders did not compile; effects are off");
        }

        SceneLoader.SceneUnloaded += OnSceneUnloaded;
        RenderTexture.Reader = textures.Read;
    }

    /// <summary>Sun shadows allowed at all (the host's switch; the quality level and the sun's own setting also decide).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Bloom allowed at all (the host turns it off for timing runs); the volume's profile decides otherwise.</summary>
    public bool BloomAllowed { get; set; } = true;

    /// <summary>When set, used instead of the current quality level.</summary>
    public QualityLevel? QualityOverride { get; set; }

    /// <summary>When set, the render resolution is this share of the window instead of the chosen resolution.</summary>
    public float? RenderScaleOverride { get; set; }

    /// <summary>Size of the last main-camera image, before scaling to the window.</summary>
    public (int Width, int Height) LastRenderSize => renderSize;

    /// <summary>Samples per pixel of the main camera's image (0 without MSAA).</summary>
    public int Samples => sceneTarget.Samples;

    /// <summary>Half the width of the square the sun's shadow map covers, in metres.</summary>
    public float ShadowDistance { get; set; } = 45f;

    /// <summary>Objects drawn in the last frame (after culling).</summary>
    public int DrawnObjects { get; private set; }

    public int CachedMeshes => meshes.Count;

    /// <summary>
    /// Read afresh at each use, so a change of quality level takes effect at the next pass without
    /// any notification.
    /// </summary>
    private QualityLevel Quality => QualityOverride ?? QualitySettings.Current;

    /// <summary>
    /// The opaque overlay rectangles of the coming frame (window pixels, y down, in a space of this size): the main
    /// camera's picture is not shaded under them.
    /// </summary>
    public void SetCovers(IReadOnlyList<Rectangle> rects, int spaceWidth, int spaceHeight)
    {
        // The list stays in force until the next call, as RenderFrame does not empty it. Callers
        // must therefore pass an empty list once the panels are gone.
        covers.Clear();
        for (int i = 0; i < rects.Count; i++)
        {
            Rectangle r = rects[i];
            if (RenderPlan.CoverInClip(r.X, r.Y, r.Width, r.Height, spaceWidth, spaceHeight, CoverMargin, CoverMinSide, out Vector4 clip))
            {
                covers.Add(clip);
            }
        }
    }

    /// <summary>Draws every camera of the frame: render-texture cameras first, then the main camera to the window.</summary>
    public void RenderFrame(int windowWidth, int windowHeight)
    {
        frame++;
        DrawnObjects = 0;
        // Forces the first draw of the frame to fetch its texture again. The eviction at the end
        // of an earlier frame may have dropped the one still set on litMaterial, and the fetch
        // also passes the cache the new frame number.
        lastMaterial = null;

        targetCameras.Clear();
        IReadOnlyList<Camera> cameras = Camera.AllCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (c.IsActiveAndEnabled && c.TargetTexture != null)
            {
                targetCameras.Add(c);
            }
        }

        // Lower depth draws first, so a camera with a higher depth can show a texture filled
        // earlier in the same frame. List.Sort is not stable, so cameras of equal depth have no
        // guaranteed order.
        targetCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 0; i < targetCameras.Count; i++)
        {
            Camera c = targetCameras[i];
            EngineRenderTexture rt = c.TargetTexture!;
            RenderTexture2D target = textures.Target(rt, frame);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ToRl(c.BackgroundColor));
            // Texture cameras draw without sun shadows. They also ignore the covers, which are
            // positions in the window and mean nothing in another image.
            RenderCamera(c, rt.Width, rt.Height, false, false);
            Raylib.EndTextureMode();
        }

        Camera? main = Camera.Main;
        // A main camera with a target texture belongs to the loop above, and a zero-sized window
        // has nothing to draw into. Both cases, and a missing main camera, end in the plain clear
        // below.
        if (main != null && main.TargetTexture == null && windowWidth > 0 && windowHeight > 0)
        {
            // The scale override is cut down to whole pixels before RenderSize sees it: a width of
            // 1281 at 0.5 is requested as 640.
            QualityLevel quality = Quality;
            (int w, int h) = RenderScaleOverride is float scale
                ? RenderPlan.RenderSize(windowWidth, windowHeight, (int)(windowWidth * scale), (int)(windowHeight * scale))
                : RenderPlan.RenderSize(windowWidth, windowHeight, Screen.RenderWidth, Screen.RenderHeight);
            (int msaa, bool smoothEdges) = RenderPlan.AntiAliasing(quality.Msaa, quality.EdgeSmoothing, GlExtra.SoftwareRasteriser);
            bool shadows = ShadowsEnabled && quality.Shadows;
            VolumeProfile? profile = Volume.Active?.Profile;
            PostEffects fx = RenderPlan.Effects(profile, BloomAllowed);
            bool post = fx.Any || smoothEdges;
            bool windowSized = w == windowWidth && h == windowHeight;
            renderSize = (w, h);

            // Nothing to do between the camera and the window: skip the copy.
            if (windowSized && !post && (msaa <= 1 || !GlExtra.Available))
            {
                Raylib.ClearBackground(ToRl(main.BackgroundColor));
                RenderCamera(main, w, h, shadows, true);
            }
            else
            {
                // Ensure has to come before Begin, since the target must have this frame's size
                // and sample count when it is bound.
                sceneTarget.Ensure(w, h, msaa);
                sceneTarget.Begin();
                Raylib.ClearBackground(ToRl(main.BackgroundColor));
                RenderCamera(main, w, h, shadows, true);
                // Reached at window size without effects only when MSAA is on, so resolving the
                // samples is all that is left to do.
                if (windowSized && !post)
                {
                    sceneTarget.EndInto(0); // resolve the samples straight into the window
                }
                else
                {
                    sceneTarget.End();
                    postProcess.Present(sceneTarget, fx, smoothEdges, windowWidth, windowHeight);
                }
            }
        }
        else
        {
            Raylib.ClearBackground(ToRl(RenderSettings.SkyColor));
        }

        // Eviction comes after drawing, when the caches have already been handed this frame's
        // number for what was used. After an unload the cutoff is the current frame itself instead
        // of one 600 frames back.
        if (sweepPending)
        {
            sweepPending = false;
            meshes.Evict(frame);
            textures.Evict(frame);
        }
        else if (frame % 120 == 0)
        {
            // Runs on every 120th frame. At frame 1200 the cutoff is 600; before frame 600 it is
            // negative, so it lies below every frame number handed out.
            meshes.Evict(frame - EvictAfterFrames);
            textures.Evict(frame - EvictAfterFrames);
        }
    }

    public void Dispose()
    {
        SceneLoader.SceneUnloaded -= OnSceneUnloaded;
        // Delegates compare equal when target and method match, so this recognises our own hook
        // although the method group creates a new delegate. If another renderer has since
        // installed its reader, that one stays.
        if (RenderTexture.Reader == textures.Read)
        {
            RenderTexture.Reader = null;
        }

        if (CommandBuffer.Executor == runner.Execute)
        {
            CommandBuffer.Executor = null;
        }

        meshes.Dispose();
        textures.Dispose();
        shadowMap.Dispose();
        sceneTarget.Dispose();
        postProcess.Dispose();

        // The shaders belong to LitShader; free only the material map arrays here.
        Raylib.MemFree(litMaterial.Maps);
        Raylib.MemFree(depthMaterial.Maps);
        // The table is filled on demand, so combinations that were never drawn are still null.
        foreach (LitShader? v in variants)
        {
            v?.Dispose();
        }

        Raylib.UnloadShader(depthShader);
    }

    /// <summary>
    /// Only sets a flag, because the event can arrive at any point of the game's frame. The caches
    /// are trimmed at the end of the next RenderFrame.
    /// </summary>
    private void OnSceneUnloaded(Scene scene) => sweepPending = true;

    /// <summary>
    /// Expects the caller to have bound and cleared the target. It leaves depth testing off,
    /// back-face culling selected, the projection restored and the model-view matrix at identity,
    /// ready for 2D drawing.
    /// </summary>
    private void RenderCamera(Camera cam, int width, int height, bool shadows, bool covered)
    {
        // A zero height would make the aspect ratio a division by zero.
        if (width <= 0 || height <= 0)
        {
            return;
        }

        float aspect = (float)width / height;
        // The near plane stays at 1 cm or more and the far plane at least 1 cm beyond it, so the
        // projection never divides by zero even if the camera's clip values are zero or swapped.
        float near = MathF.Max(0.01f, cam.NearClip);
        float far = MathF.Max(near + 0.01f, RenderPlan.FarClip(cam.FarClip, Quality.DrawDistance));
        Vector3 camPos = cam.Transform.Position;
        Quaternion camRot = cam.Transform.Rotation;
        // System.Numerics multiplies row vectors, so rotation comes first, then translation, and
        // the inverse takes world to camera. Scale on the camera's transform is left out. This
        // unmirrored version is the one used for culling, where +Z is ahead.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(camPos), out Matrix4x4 viewLh);
        Matrix4x4 viewGl = viewLh * Matrix4x4.CreateScale(1f, 1f, -1f);
        float fov = Mathf.Clamp(cam.FieldOfView, 1f, 179f);
        Matrix4x4 projection = Raymath.MatrixPerspective(fov * Mathf.Deg2Rad, aspect, near, far);

        // Must run before the shadow decision below, which depends on whether any casters were
        // found.
        Collect(cam, fov, viewLh, aspect, near, far, camPos);

        Light? sun = FindSun();
        LightShadows shadowKind = sun != null ? RenderPlan.SunShadows(sun.Shadows, shadows) : LightShadows.None;
        bool castShadows = shadowKind != LightShadows.None && casters.Count > 0;
        // Straight down serves as a harmless unit vector when there is no sun; PrepareScene sets
        // the sun colour to zero in that case.
        Vector3 sunDir = sun != null ? Mathf.Normalized(sun.Transform.Forward) : -Vector3.UnitY;
        if (castShadows)
        {
            int size = Quality.ShadowMapSize;
            // The quality level can change between passes, so the map is rebuilt when its size no
            // longer matches.
            if (shadowMap.Size != size)
            {
                shadowMap.Dispose();
                shadowMap = new ShadowMap(size);
            }

            castShadows = shadowMap.IsValid;
        }

        // Soft shadows need both the sun's setting and the quality level; a soft sun on a level
        // without them falls back to 1, the hard variant.
        shadowTaps = !castShadows ? 0 : shadowKind == LightShadows.Soft && Quality.SoftShadows ? 2 : 1;
        scenePass++;
        sceneValues.LightVP = Matrix4x4.Identity;
        sceneValues.ShadowTexel = 1f / shadowMap.Size;
        if (castShadows)
        {
            Vector3 camForward = Vector3.Transform(Vector3.UnitZ, camRot);
            // The map is centred ahead of the camera so that less of it is spent on what lies
            // behind: with the default distance of 45 the centre is 27 m along the view direction.
            Matrix4x4 lightVp = shadowMap.Render(casters, depthMaterial, meshes, frame, sunDir, camPos + (camForward * ShadowDistance * 0.6f), ShadowDistance, width, height);
            sceneValues.LightVP = Matrix4x4.Transpose(lightVp);
            litMaterial.Maps[1].Texture = shadowMap.DepthTexture;
        }
        else
        {
            // Clears what an earlier camera may have left here. DrawMesh skips maps whose texture
            // id is 0.
            litMaterial.Maps[1].Texture = default;
        }

        PrepareScene(cam, camPos, sun, sunDir, far);

        // Sends off queued 2D drawing first; otherwise it would be drawn with the 3D matrices and
        // culling set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Transposed because raylib's layout is the transpose of System.Numerics' row-vector one.
        // The projection comes from Raymath and already has raylib's layout.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewGl));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Has to come before the objects, and with depth testing on, since OpenGL writes no depth
        // while the test is disabled.
        if (covered && covers.Count > 0)
        {
            DrawCovers();
        }

        // Near to far: the depth test then rejects hidden pixels before they are shaded, which is most of
        // the cost under software GL.
        opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (DrawItem item in opaque)
        {
            Draw(item);
        }

        if (transparent.Count > 0)
        {
            // Far to near, because alpha blending needs what lies behind to be in the picture
            // already. Depth writes are off, so transparent surfaces do not reject one another but
            // are still hidden by opaque ones.
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (DrawItem item in transparent)
            {
                Draw(item);
            }

            // Must be switched on again before the pass ends: a depth clear has no effect while
            // depth writes are masked.
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Puts the covers in the depth buffer at the near plane, colour untouched: the depth test then turns away
    /// every pixel of the scene under an opaque panel before it is shaded.
    /// </summary>
    private void DrawCovers()
    {
        // Flushes before the state changes, so that nothing already queued is drawn with colour
        // masked off.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        Matrix4x4 view = Rlgl.GetMatrixModelview();
        // The covers are already in clip coordinates, where the picture spans -1 to 1, so both
        // matrices become identity and are put back at the end.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Keeps the quads from being dropped for their winding, as the pass is currently culling
        // front faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(RlQuads);
        // Just inside the near plane at -1, so the quads are not clipped away yet lie in front of
        // practically the whole scene.
        const float z = -0.9999f;
        for (int i = 0; i < covers.Count; i++)
        {
            Vector4 c = covers[i];
            Rlgl.Vertex3f(c.X, c.Y, z);
            Rlgl.Vertex3f(c.Z, c.Y, z);
            Rlgl.Vertex3f(c.Z, c.W, z);
            Rlgl.Vertex3f(c.X, c.W, z);
        }

        Rlgl.End();
        // Vertices are only queued until now, so they must be flushed before colour writes and the
        // saved matrices return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    /// <summary>
    /// Sets up state in a strict order: program, scene uniforms, material uniforms, texture,
    /// lights. Each step is skipped when its last upload still holds, so neighbouring objects with
    /// the same material and lights cost little more than the mesh call.
    /// </summary>
    private void Draw(in DrawItem item)
    {
        RlMesh[] parts = meshes.Get(item.Mesh, frame);
        if (parts.Length == 0)
        {
            return;
        }

        EngineMaterial m = item.Material;
        int lightSet = ObjectLights(item, out int lightCount);
        int room = 0;
        // Takes the first room that holds the object's lights. This relies on LightRooms rising
        // and its last entry being at least MaxLights; otherwise the index would run off the end.
        while (LitShader.LightRooms[room] < lightCount)
        {
            room++;
        }

        LitShader v = Variant(item.ReceiveShadows ? shadowTaps : 0, room, m.GetTexture("_BaseMap") != null);
        if (v != shader)
        {
            shader = v;
            litMaterial.Shader = v.Shader;
        }

        // Must come before the material and light checks, because it resets the program's
        // LastMaterial and LightSet and so makes both upload again.
        if (v.ScenePass != scenePass)
        {
            SetSceneUniforms(v);
        }

        // Uniforms live in each program, so the check is made against the program's own record.
        // The version catches edits to a material that is still the same object.
        if (!ReferenceEquals(m, v.LastMaterial) || m.Version != v.LastMaterialVersion)
        {
            SetMaterialUniforms(v, m);
            v.LastMaterial = m;
            v.LastMaterialVersion = m.Version;
        }

        if (!ReferenceEquals(m, lastMaterial) || m.Version != lastMaterialVersion)
        {
            SetMaterialTexture(m);
            lastMaterial = m;
            lastMaterialVersion = m.Version;
        }

        if (v.LightSet != lightSet)
        {
            SetObjectLights(v, lightSet, lightCount);
        }

        Matrix4x4 model = Matrix4x4.Transpose(item.World);
        foreach (RlMesh part in parts)
        {
            Raylib.DrawMesh(part, litMaterial, model);
        }

        // Counts objects, not mesh parts, and adds up over all cameras: one seen by two cameras
        // counts twice.
        DrawnObjects++;
    }

    /// <summary>The scene's lights whose reach touches the object, as a bit set over the scene's list.</summary>
    private int ObjectLights(in DrawItem item, out int count)
    {
        // Bit i stands for light i: lights 0 and 2 give set 5 and count 2. MaxLights must stay
        // below 32, because shifts wrap at 32 and a set with all 32 bits would equal the -1 that
        // marks "nothing uploaded".
        int set = 0;
        count = 0;
        for (int i = 0; i < sceneLightCount; i++)
        {
            if (RenderPlan.LightReaches(lightPos[i], lightDir[i], lightCone[i].X, item.Center, item.Extents, item.Radius))
            {
                set |= 1 << i;
                count++;
            }
        }

        return set;
    }

    private void SetObjectLights(LitShader v, int set, int count)
    {
        // Remembered so that the next object with the same set skips the upload. The bits index
        // this pass's light list, so SetSceneUniforms must invalidate the value when the pass
        // changes.
        v.LightSet = set;
        v.Set(v.LightCount, count);
        if (count == 0)
        {
            return;
        }

        // Closes the gaps: for set 5, light 0 goes to slot 0 and light 2 to slot 1.
        int k = 0;
        for (int i = 0; i < sceneLightCount; i++)
        {
            if ((set & (1 << i)) != 0)
            {
                objLightPos[k] = lightPos[i];
                objLightDir[k] = lightDir[i];
                objLightColor[k] = lightColor[i];
                objLightCone[k] = lightCone[i];
                k++;
            }
        }

        Raylib.SetShaderValueV(v.Shader, v.LightPos, objLightPos.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(v.Shader, v.LightDir, objLightDir.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(v.Shader, v.LightColor, objLightColor.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(v.Shader, v.LightCone, objLightCone.AsSpan(0, count), ShaderUniformDataType.Vec2, count);
    }

    /// <summary>
    /// Builds a program the first time its combination is needed, so that draw also pays for the
    /// compile. The result is stored without checking IsValid, so a failed variant is not compiled
    /// again on every draw.
    /// </summary>
    private LitShader Variant(int taps, int room, bool textured)
    {
        int t = textured ? 1 : 0;
        LitShader? v = variants[taps, room, t];
        if (v == null)
        {
            v = new LitShader(taps, LitShader.LightRooms[room], textured);
            variants[taps, room, t] = v;
        }

        return v;
    }

    private static void SetMaterialUniforms(LitShader shader, EngineMaterial m)
    {
        EngineColor baseColor = m.GetColor("_BaseColor");
        shader.Set(shader.BaseColor, new Vector4(baseColor.r, baseColor.g, baseColor.b, baseColor.a));
        Vector3 emission = Vector3.Zero;
        // Either the keyword or the shader name turns emission on. Without an emission colour of
        // its own the material glows in its base colour; in other cases zero is sent, which clears
        // the previous material's value.
        if (m.IsKeywordEnabled("_EMISSION") || m.ShaderName == "Emissive")
        {
            EngineColor e = m.HasProperty("_EmissionColor") ? m.GetColor("_EmissionColor") : baseColor;
            emission = new Vector3(e.r, e.g, e.b);
        }

        shader.Set(shader.Emission, emission);
        shader.Set(shader.Metallic, Mathf.Clamp01(m.GetFloat("_Metallic")));
        shader.Set(shader.Smoothness, Mathf.Clamp01(m.HasProperty("_Smoothness") ? m.GetFloat("_Smoothness") : 0.5f));
        shader.Set(shader.Unlit, m.ShaderName == "Unlit" ? 1 : 0);
    }

    /// <summary>The material's texture goes on the shared material, whichever program draws it.</summary>
    private void SetMaterialTexture(EngineMaterial m)
    {
        Platform.Rendering.Texture2D? tex = m.GetTexture("_BaseMap");
        // Without a texture, raylib's default white pixel replaces whatever the previous material
        // left in map 0.
        litMaterial.Maps[0].Texture = tex != null
            ? textures.Get(tex, frame)
            : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Works out this camera pass's scene uniforms and the lights nearest the camera.</summary>
    private void PrepareScene(Camera cam, Vector3 camPos, Light? sun, Vector3 sunDir, float far)
    {
        sceneValues.ViewPos = camPos;
        sceneValues.SunDir = sunDir;
        sceneValues.SunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        sceneValues.Ambient = Rgb(RenderSettings.AmbientLight);
        (bool fogOn, float fogStart, float fogEnd) = RenderPlan.Fog(RenderSettings.Fog, RenderSettings.FogStart, RenderSettings.FogEnd, cam.FarClip, far);
        sceneValues.FogOn = fogOn;
        // RenderPlan.Fog makes the on/off decision from the setting and both far distances. With
        // the setting off, any fog it still asks for fades to the colour the camera clears to, so
        // distant objects merge into the backdrop.
        sceneValues.FogColor = Rgb(RenderSettings.Fog ? RenderSettings.FogColor : cam.BackgroundColor);
        sceneValues.FogRange = new Vector2(fogStart, fogEnd);

        int count = PickLights(camPos);
        for (int i = 0; i < count; i++)
        {
            Light l = nearest[i]!;
            // The lower limit on the range keeps the inverse square below finite: a range of 10
            // gives 0.01, and 0 is treated as 0.01 and gives 10000.
            lightPos[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            bool spot = l.Type == LightType.Spot;
            // w tells the two kinds apart: 1 for a spot, 0 for a point light, whose direction and
            // cone are filled in all the same.
            lightDir[i] = new Vector4(Mathf.Normalized(l.Transform.Forward), spot ? 1f : 0f);
            Vector3 c = Rgb(l.Color) * l.Intensity;
            lightColor[i] = new Vector4(c, 1f / (lightPos[i].W * lightPos[i].W)); // w: one over the range squared, for the falloff
            // A 60 degree spot has a half angle of 30, so X is cos 30 = 0.866 and Y is cos 22.5 =
            // 0.924.
            float half = Mathf.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
            lightCone[i] = new Vector2(MathF.Cos(half), MathF.Cos(half * 0.75f));
        }

        sceneLightCount = count;
    }

    /// <summary>Gives a program this camera pass's scene uniforms (each program keeps its own).</summary>
    private void SetSceneUniforms(LitShader v)
    {
        v.ScenePass = scenePass;
        // No real light set equals -1, and no material equals null, so the next draw with this
        // program uploads both again.
        v.LightSet = -1;
        v.LastMaterial = null;
        v.Set(v.ViewPos, sceneValues.ViewPos);
        v.Set(v.SunDir, sceneValues.SunDir);
        v.Set(v.SunColor, sceneValues.SunColor);
        v.Set(v.Ambient, sceneValues.Ambient);
        v.Set(v.FogOn, sceneValues.FogOn ? 1 : 0);
        v.Set(v.FogColor, sceneValues.FogColor);
        v.Set(v.FogRange, sceneValues.FogRange);
        // Variants built without shadow taps are not given the shadow uniforms.
        if (v.ShadowTaps > 0)
        {
            Raylib.SetShaderValueMatrix(v.Shader, v.LightVP, sceneValues.LightVP);
            v.Set(v.ShadowTexel, sceneValues.ShadowTexel);
        }
    }

    /// <summary>The point and spot lights nearest the camera, at most <see cref="LitShader.MaxLights"/>.</summary>
    private int PickLights(Vector3 camPos)
    {
        // An insertion sort that keeps just the closest lights. Range and brightness play no part,
        // so a strong distant light can lose its place to a weak near one.
        int count = 0;
        IReadOnlyList<Light> lights = Light.AllLights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Type == LightType.Directional || !l.IsActiveAndEnabled || l.Intensity <= 0f)
            {
                continue;
            }

            // Squared distances are enough for comparing and save the square root.
            float d = Vector3.DistanceSquared(l.Transform.Position, camPos);
            int slot = count;
            if (count == nearest.Length)
            {
                // With the list full, a light no closer than the last one is dropped, so on a tie
                // the earlier light stays. A closer one takes the last slot, whose light is
                // overwritten.
                if (d >= nearestDist[count - 1])
                {
                    continue;
                }

                slot = count - 1;
            }
            else
            {
                count++;
            }

            // Shifts farther lights back to open a gap. With 4, 9 and 25 stored, a new 6 moves 25
            // to slot 3 and 9 to slot 2, then lands in slot 1.
            while (slot > 0 && nearestDist[slot - 1] > d)
            {
                nearest[slot] = nearest[slot - 1];
                nearestDist[slot] = nearestDist[slot - 1];
                slot--;
            }

            nearest[slot] = l;
            nearestDist[slot] = d;
        }

        return count;
    }

    /// <summary>
    /// The sun named in RenderSettings wins while it is active. Otherwise the first active
    /// directional light in list order is taken, and null means the scene has none.
    /// </summary>
    private static Light? FindSun()
    {
        Light? sun = RenderSettings.Sun;
        if (sun != null && sun.IsActiveAndEnabled)
        {
            return sun;
        }

        IReadOnlyList<Light> lights = Light.AllLights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled)
            {
                return l;
            }
        }

        return null;
    }

    /// <summary>Gathers visible renderers of the loaded scenes and the persistent set, culled to the view.</summary>
    private void Collect(Camera cam, float fov, Matrix4x4 viewLh, float aspect, float near, float far, Vector3 camPos)
    {
        opaque.Clear();
        transparent.Clear();
        casters.Clear();
        float tanY = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * aspect;
        // Scales the side-plane tests in the loop to true distances. At 90 degrees and aspect 1
        // the tangent is 1 and this is 0.707: a centre at x 3, z 1 lies (3 - 1) * 0.707 = 1.41
        // outside the right plane and is culled if its radius is smaller.
        float invX = 1f / MathF.Sqrt(1f + (tanX * tanX));
        float invY = 1f / MathF.Sqrt(1f + (tanY * tanY));
        // 112.5 m at the default shadow distance, wider than the map itself, so tall or distant
        // objects can still throw shadows into it.
        float shadowReach = ShadowDistance * 2.5f;
        int mask = cam.CullingMask;

        IReadOnlyList<Scene> loaded = SceneLoader.LoadedScenes;
        for (int s = 0; s <= loaded.Count; s++)
        {
            // The loop goes one step past the loaded scenes, and that last step takes the
            // persistent scene.
            Scene scene = s < loaded.Count ? loaded[s] : Engine.State.Persistent;
            if (!scene.IsLoaded)
            {
                continue;
            }

            walk.Clear();
            IReadOnlyList<GameObject> roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                GameObject root = roots[i];
                if (root.ActiveSelf && !root.IsDestroyed)
                {
                    walk.Add(root.Transform);
                }
            }

            // Walks the hierarchy with an explicit stack, so deep trees cannot overflow the call
            // stack. An inactive or destroyed object is never pushed, which leaves out its whole
            // subtree.
            while (walk.Count > 0)
            {
                Transform t = walk[^1];
                walk.RemoveAt(walk.Count - 1);
                GameObject go = t.GameObject;
                // Children are pushed before the object's own checks, so a parent without a
                // renderer or on a masked layer does not hide them.
                IReadOnlyList<Transform> children = t.Children;
                for (int i = 0; i < children.Count; i++)
                {
                    Transform child = children[i];
                    if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed)
                    {
                        walk.Add(child);
                    }
                }

                // Also keeps the object out of the caster list, so what a camera does not show
                // casts no shadow in its picture.
                if ((mask & (1 << go.Layer)) == 0)
                {
                    continue;
                }

                MeshRenderer? r = go.GetComponent<MeshRenderer>();
                if (r == null || !r.IsVisible)
                {
                    continue;
                }

                EngineMesh? mesh = go.GetComponent<MeshFilter>()?.SharedMesh;
                // Fewer than three indices cannot form a triangle.
                if (mesh == null || mesh.Triangles.Length < 3)
                {
                    continue;
                }

                EngineMaterial material = r.SharedMaterial ?? fallbackMaterial;
                Matrix4x4 world = t.LocalToWorld;
                Vector3 center = Vector3.Transform(mesh.BoundsCenter, world);
                // The longest of the three transformed axes, so the sphere still encloses the mesh
                // under uneven or negative scale. A 2 x 2 x 2 box scaled by (1, 2, 1) gets 1.73 *
                // 2 = 3.46 as its radius.
                float scale = MathF.Max(
                    new Vector3(world.M11, world.M12, world.M13).Length(),
                    MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
                float radius = mesh.BoundsSize.Length() * 0.5f * scale;

                // The world box round the mesh's: each world axis gathers the local half sizes it is turned from.
                Vector3 half = mesh.BoundsSize * 0.5f;
                // Half sizes (1, 2, 3) turned 90 degrees about Y become (3, 2, 1). Absolute values
                // keep opposite signs from cancelling out.
                var extents = new Vector3(
                    (MathF.Abs(world.M11) * half.X) + (MathF.Abs(world.M21) * half.Y) + (MathF.Abs(world.M31) * half.Z),
                    (MathF.Abs(world.M12) * half.X) + (MathF.Abs(world.M22) * half.Y) + (MathF.Abs(world.M32) * half.Z),
                    (MathF.Abs(world.M13) * half.X) + (MathF.Abs(world.M23) * half.Y) + (MathF.Abs(world.M33) * half.Z));
                bool isTransparent = material.RenderQueueTransparent || material.ShaderName == "Glass";
                // The distance stored is squared and measured to the centre of the bounds; it
                // serves for sorting only.
                var item = new DrawItem(mesh, material, world, center, extents, radius, Vector3.DistanceSquared(center, camPos), r.ReceiveShadows);

                // Decided before the view test, because an object outside the picture can still
                // throw its shadow into it.
                if (r.CastShadows && !isTransparent && Vector3.Distance(center, camPos) - radius < shadowReach)
                {
                    casters.Add(item);
                }

                Vector3 p = Vector3.Transform(center, viewLh);
                // Tests the bounding sphere against the six view planes. It can keep an object
                // just outside a corner, but does not drop one whose sphere reaches into view.
                bool outside = p.Z + radius < near || p.Z - radius > far
                    || (p.X - (p.Z * tanX)) * invX > radius || (-p.X - (p.Z * tanX)) * invX > radius
                    || (p.Y - (p.Z * tanY)) * invY > radius || (-p.Y - (p.Z * tanY)) * invY > radius;
                if (outside)
                {
                    // Draw will not fetch this mesh from the cache, so the frame number is passed
                    // on here to mark it as still in use while it is out of view.
                    meshes.Touch(mesh, frame);
                    continue;
                }

                (isTransparent ? transparent : opaque).Add(item);
            }
        }
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    private static Raylib_cs.Color ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}

/// <summary>One camera pass's values for the lit shader's scene uniforms.</summary>
internal struct SceneValues
{
    public Vector3 ViewPos;
    public Vector3 SunDir;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public bool FogOn;
    public Vector3 FogColor;
    /// <summary>
    /// X is the distance where fog starts and Y where it ends.
    /// </summary>
    public Vector2 FogRange;
    /// <summary>
    /// World to the sun's clip space, already transposed for upload; identity when the pass has no
    /// shadows.
    /// </summary>
    public Matrix4x4 LightVP;
    /// <summary>
    /// The width of one shadow map pixel in texture coordinates, for example 1/2048 for a map of
    /// 2048.
    /// </summary>
    public float ShadowTexel;
}

/// <summary>One renderer to draw this frame.</summary>
internal readonly record struct DrawItem(EngineMesh Mesh, EngineMaterial Material, Matrix4x4 World, Vector3 Center, Vector3 Extents, float Radius, float Distance, bool ReceiveShadows);
