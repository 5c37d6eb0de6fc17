using System.Numerics;
using Raylib_cs;

namespace Overtake.Render;

/// <summary>
/// Our one lit shader: sun with optional shadow map (one filtered comparison when hard, four when soft), ambient light, up to <see cref="MaxLights"/> point and
/// spot lights, Blinn-Phong specular from metallic/smoothness, emission, linear distance fog, and an unlit
/// switch. Lighting is computed in world space, where our left-handed numbers work as they are.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    /// <summary>Rooms for lights the variants are compiled with; an object takes the smallest that fits.</summary>
    public static readonly int[] LightRooms = { 0, 2, 4, MaxLights };

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragShadowPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // SHADOWS (0 none, 1 one filtered tap, 2 four), LIGHTS (room for point and spot lights) and TEXTURED
    // are set per compiled variant: software GL runs both sides of every branch, so a switch in a uniform would
    // cost the work even where it is off.
    private const string FragmentSource = """
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowPos;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float metallic;
        uniform float smoothness;
        uniform int unlit;

        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int lightCount;
        #if LIGHTS > 0
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightDir[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec2 lightCone[LIGHTS];
        #endif
        uniform float shadowTexel;

        float sunShadow(vec3 n, vec3 l)
        {
        #if SHADOWS == 0
            return 1.0;
        #else
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            float z = p.z - bias;
            // The map compares in hardware with bilinear filtering: one tap already blends 2x2 texels,
            // four taps half a texel apart make a smooth 3x3 tent for soft shadows.
        #if SHADOWS == 1
            return texture(texture1, vec3(p.xy, z));
        #else
            float o = 0.5 * shadowTexel;
            float lit = texture(texture1, vec3(p.xy + vec2(-o, -o), z));
            lit += texture(texture1, vec3(p.xy + vec2(o, -o), z));
            lit += texture(texture1, vec3(p.xy + vec2(-o, o), z));
            lit += texture(texture1, vec3(p.xy + vec2(o, o), z));
            return lit * 0.25;
        #endif
        #endif
        }

        void main()
        {
            vec4 albedo = baseColor * fragColor;
        #if TEXTURED
            albedo *= texture(texture0, fragTexCoord);
        #endif
            vec3 color;
            if (unlit != 0)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPos);
                float shininess = exp2(10.0 * smoothness + 1.0);
                vec3 specTint = mix(vec3(0.04), albedo.rgb, metallic);
                float specScale = smoothness * smoothness;
                vec3 diffuseAlbedo = albedo.rgb * (1.0 - 0.85 * metallic);

                // Sky from above, a little bounce from below, so shapes read in the shade.
                float hemi = 0.75 + 0.25 * n.y;
                vec3 diffuse = ambient * hemi;
                vec3 specular = vec3(0.0);

                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                if (ndl > 0.0)
                {
                    float s = sunShadow(n, l);
                    diffuse += sunColor * ndl * s;
                    vec3 h = normalize(l + v);
                    specular += sunColor * pow(max(dot(n, h), 0.0), shininess) * specScale * s * ndl;
                }

            #if LIGHTS > 0
                // The lights that reach this object, listed per draw. LIGHTS is this variant's room: the loop
                // is unrolled, and software GL works through every turn for every pixel, so objects with few
                // lights get a variant with few turns.
                // Past the range the falloff is clamped to nothing rather than skipped: a skip costs as much.
                for (int i = 0; i < LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec3 toLight = lightPos[i].xyz - fragPos;
                    float d2 = max(dot(toLight, toLight), 1e-8);
                    vec3 li = toLight * inversesqrt(d2);
                    float k = max(1.0 - d2 * lightColor[i].w, 0.0);
                    float att = k * k;
                    if (lightDir[i].w > 0.5)
                    {
                        float cd = dot(-li, lightDir[i].xyz);
                        att *= smoothstep(lightCone[i].x, lightCone[i].y, cd);
                    }
                    float nl = max(dot(n, li), 0.0);
                    diffuse += lightColor[i].rgb * nl * att;
                    vec3 h = normalize(li + v);
                    specular += lightColor[i].rgb * pow(max(dot(n, h), 0.0), shininess) * specScale * att * nl;
                }
            #endif

                // No environment map: metals reflect a share of the ambient sky so they don't go black.
                vec3 envReflect = specTint * ambient * (0.4 + 0.9 * smoothness) * (0.5 + 0.5 * metallic);
                color = diffuseAlbedo * diffuse + specTint * specular * 4.0 + envReflect + emission;
            }

            if (fogOn != 0)
            {
                float dist = length(viewPos - fragPos);
                float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(fogColor, color, f);
            }

            finalColor = vec4(color, albedo.a);
        }
        """;

    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Compiles the variant with no sun shadows (0), one filtered shadow tap (1) or four (2), room for
    /// this many lights, and with or without a base texture.
    /// </summary>
    public LitShader(int shadowTaps, int lights, bool textured)
    {
        ShadowTaps = shadowTaps;
        Lights = lights;
        string defines = $"#version 330\n#define SHADOWS {shadowTaps}\n#define LIGHTS {lights}\n#define TEXTURED {(textured ? 1 : 0)}\n";
        Shader = Raylib.LoadShaderFromMemory(VertexSource, defines + FragmentSource);
        BaseColor = Loc("baseColor");
        Emission = Loc("emission");
        Metallic = Loc("metallic");
        Smoothness = Loc("smoothness");
        Unlit = Loc("unlit");
        ViewPos = Loc("viewPos");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        Ambient = Loc("ambient");
        FogOn = Loc("fogOn");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
        LightCount = Loc("lightCount");
        LightPos = Loc("lightPos");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        LightCone = Loc("lightCone");
        ShadowTexel = Loc("shadowTexel");
        LightVP = Loc("lightVP");
    }

    public Shader Shader { get; }

    public int ShadowTaps { get; }

    public int Lights { get; }

    /// <summary>The material whose uniforms this program holds (each program keeps its own).</summary>
    public Overtake.Platform.Rendering.Material? LastMaterial { get; set; }

    public int LastMaterialVersion { get; set; }

    /// <summary>The camera pass whose scene uniforms this program holds.</summary>
    public long ScenePass { get; set; } = -1;

    /// <summary>Which of the scene's lights this program holds, as a bit set, and how many.</summary>
    public int LightSet { get; set; } = -1;

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public int BaseColor { get; }

    public int Emission { get; }

    public int Metallic { get; }

    public int Smoothness { get; }

    public int Unlit { get; }

    public int ViewPos { get; }

    public int SunDir { get; }

    public int SunColor { get; }

    public int Ambient { get; }

    public int FogOn { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    public int LightCount { get; }

    public int LightPos { get; }

    public int LightDir { get; }

    public int LightColor { get; }

    public int LightCone { get; }

    public int ShadowTexel { get; }

    public int LightVP { get; }

    public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    public void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);

    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);

    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>The shadow map's shader: positions only, no colour work.</summary>
    public static Shader LoadDepthShader() => Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
}
