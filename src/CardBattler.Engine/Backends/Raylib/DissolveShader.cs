using CardBattler.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// The "_FadeAmount" dissolve: pixels whose noise value lies under the fade threshold are
/// discarded, and a band just above it glows orange, so a figure burns away rather than fading.
/// The noise comes from ui/noise.png when present, else from a value-noise function.
/// </summary>
public sealed class DissolveShader : IDisposable
{
    /// <summary>raylib's own vertex stage: our shaders change only how a pixel is coloured.</summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Colours are premultiplied, so the glow is scaled by the picture's own coverage.
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float fadeAmount;
        uniform sampler2D noiseTexture;
        uniform int useNoiseTexture;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        float fbm(vec2 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int k = 0; k < 4; k++)
            {
                v += a * valueNoise(p);
                p *= 2.03;
                a *= 0.5;
            }
            return v / 0.9375;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float n = useNoiseTexture == 1 ? texture(noiseTexture, fragTexCoord).r : fbm(fragTexCoord * 7.0);
            const float band = 0.08;
            float cut = fadeAmount * (1.0 + band) - band;
            if (n < cut) discard;
            float glow = 1.0 - smoothstep(cut, cut + band, n);
            vec3 hot = mix(vec3(1.0, 0.78, 0.25), vec3(1.0, 0.38, 0.04), glow);
            finalColor = vec4(mix(texel.rgb, hot * texel.a, glow), texel.a);
        }
        """;

    Shader shader;
    readonly int fadeLoc, noiseLoc, useNoiseLoc;
    readonly Texture2D? noise;
    bool disposed;

    public bool Ready { get; }
    public bool UsesNoiseTexture => noise != null;

    public DissolveShader(Texture2D? noiseTexture)
    {
        Ready = TryLoad(FragmentSource, "the dissolve shader could not be built; dissolving pictures fade out instead", out shader);
        if (!Ready) return;
        fadeLoc = RL.GetShaderLocation(shader, "fadeAmount");
        noiseLoc = RL.GetShaderLocation(shader, "noiseTexture");
        useNoiseLoc = RL.GetShaderLocation(shader, "useNoiseTexture");
        noise = noiseTexture;
    }

    /// <summary>A shader with raylib's vertex stage and this pixel stage; false, with the warning, when the driver refuses it.</summary>
    internal static bool TryLoad(string fragmentSource, string warning, out Shader shader)
    {
        shader = RL.LoadShaderFromMemory(VertexSource, fragmentSource);
        if (RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return true;
        Log.Warning(warning);
        return false;
    }

    /// <summary>Starts drawing dissolved pictures at a fade (0 shown .. 1 gone); the batch so far is drawn first.</summary>
    public void Begin(float fade)
    {
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, fadeLoc, fade, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, useNoiseLoc, noise != null ? 1 : 0, ShaderUniformDataType.Int);
        if (noise is { } tex) RL.SetShaderValueTexture(shader, noiseLoc, tex);
    }

    public void End() => RL.EndShaderMode();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Ready) RL.UnloadShader(shader);
    }
}
