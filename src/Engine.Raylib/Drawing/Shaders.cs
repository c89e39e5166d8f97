/*
 * Supplies the GLSL text for lit drawing and a thin set of direct OpenGL bindings. The vertex
 * stage hands world position, texture coordinate and world normal to the fragment stage, which
 * adds up the lights and then mixes in fog. The two classes share no state. On the OpenGL side,
 * Available is the gate: reading it makes one real call, remembers whether that worked and fills
 * StencilBits, so read it before StencilBits or any of the imported calls.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib.Drawing;

/// <summary>The lit shader every mesh is drawn with: ambient plus up to eight lights, emission, linear fog by distance.</summary>
internal static class Shaders
{
    /// <summary>
    /// Must stay equal to the array sizes and the loop bound written as 8 inside LitFragment; the
    /// shader text does not read this constant.
    /// </summary>
    public const int MaxLights = 8;

    // GLSL 330 core: what Mesa's software renderer under Xvfb accepts
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Point and spot lights fade with the square of the remaining range: range 10 at distance 5
    /// gives k = 0.5 and att = 0.25. A spot also fades in over 0.05 of cosine inside its cone edge.
    /// Fog is linear, so a range of 10 to 50 at distance 30 mixes half the fog colour. Unlit
    /// surfaces skip both the lights and the emission but still take fog, and the texture's alpha
    /// is passed through.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec4 fogColor;   // a > 0.5: fog on
        uniform vec2 fogRange;   // start, end
        uniform int lightCount;
        uniform vec4 lightPos[8];   // xyz, w = kind (0 directional, 1 point, 2 spot)
        uniform vec4 lightColor[8]; // rgb x intensity, a = range
        uniform vec4 lightDir[8];   // xyz = direction the light shines, w = cos of half the cone
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (base.a < 0.01) discard;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient;
                // a constant bound lets the compiler unroll the loop and index the arrays directly
                for (int i = 0; i < 8; i++)
                {
                    if (i >= lightCount) break;
                    vec3 l;
                    float att = 1.0;
                    if (lightPos[i].w < 0.5) l = -lightDir[i].xyz;
                    else
                    {
                        vec3 d = lightPos[i].xyz - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 1e-4);
                        float k = clamp(1.0 - dist / max(lightColor[i].a, 1e-3), 0.0, 1.0);
                        att = k * k;
                        if (lightPos[i].w > 1.5)
                        {
                            float c = dot(-l, lightDir[i].xyz);
                            att *= smoothstep(lightDir[i].w, min(1.0, lightDir[i].w + 0.05), c);
                        }
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * att;
                }
                rgb = rgb * light + emission;
            }
            if (fogColor.a > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
                if (fogRange.y <= fogRange.x) f = dist >= fogRange.y ? 1.0 : 0.0;
                rgb = mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;
}

/// <summary>The few OpenGL calls rlgl does not wrap (depth-only clears, stencil for outlines).</summary>
internal static class Gl
{
    /// <summary>
    /// Bits that may be joined in one Clear mask: both together are 0x500.
    /// </summary>
    public const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400;
    public const uint StencilTest = 0x0B90, DepthTest = 0x0B71;
    public const uint Always = 0x0207, NotEqual = 0x0205;
    public const uint Keep = 0x1E00, Replace = 0x1E01;

    private const string Lib = "libGL.so.1";

    [DllImport(Lib, EntryPoint = "glClear")] public static extern void Clear(uint mask);
    /// <summary>
    /// Only sets the value; the stencil buffer changes at the next Clear whose mask has
    /// StencilBufferBit.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glClearStencil")] public static extern void ClearStencil(int s);
    [DllImport(Lib, EntryPoint = "glEnable")] public static extern void Enable(uint cap);
    [DllImport(Lib, EntryPoint = "glDisable")] public static extern void Disable(uint cap);
    [DllImport(Lib, EntryPoint = "glStencilFunc")] public static extern void StencilFunc(uint func, int reference, uint mask);
    /// <summary>
    /// The three actions are for a failed stencil test, a passed stencil but failed depth test, and
    /// both passed.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilOp")] public static extern void StencilOp(uint sfail, uint dpfail, uint dppass);
    /// <summary>
    /// The write mask also limits Clear, so a mask of 0 keeps the stencil buffer from being
    /// cleared.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilMask")] public static extern void StencilMask(uint mask);
    /// <summary>
    /// There is room for one integer, so pname must name a state that returns a single value.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glGetIntegerv")] public static extern void GetIntegerv(uint pname, out int value);

    /// <summary>
    /// Null until the first probe, then the remembered answer.
    /// </summary>
    private static bool? _ok;

    /// <summary>False where the system GL library cannot be called (the calls are then skipped).</summary>
    public static bool Available
    {
        get
        {
            if (_ok is bool b) return b;
            try
            {
                // The runtime binds an import at its first call, so this harmless query is what
                // shows whether the library and entry point exist. It needs a current GL context
                // to give a meaningful count.
                GetIntegerv(0x0D57 /* GL_STENCIL_BITS */, out int bits);
                StencilBits = bits;
                _ok = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // StencilBits stays 0 here. Any other exception passes through and leaves _ok
                // null, so the next read probes again.
                _ok = false;
            }
            return _ok.Value;
        }
    }

    /// <summary>
    /// Reads 0 until Available has been read with success.
    /// </summary>
    public static int StencilBits { get; private set; }
}
