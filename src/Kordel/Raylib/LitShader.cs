namespace Kordel.Raylib;

/// <summary>GLSL 330 sources: the lit surface shader (in variants) and the flat outline shader.</summary>
public static class LitShader
{
    /// <summary>The lit vertex shader; with <paramref name="vertexColor"/> it passes the mesh's colours on.</summary>
    public static string LitVertex(bool vertexColor) => LitVertex(vertexColor, false, false);

    /// <summary>
    /// The lit vertex shader. With <paramref name="screen"/> the fragment finds its own position
    /// from where it lands on screen, so no position is passed on; with <paramref name="flat"/>
    /// (meshes whose three corners of every triangle share normal and colour) normal and colour
    /// are passed unblended.
    /// </summary>
    public static string LitVertex(bool vertexColor, bool screen, bool flat) => Head(false, vertexColor, false, screen, flat) + LitVertexBody;

    /// <summary>The lit fragment shader for one combination of fog, vertex colours and unlit surfaces.</summary>
    public static string LitFragment(bool fog, bool vertexColor, bool unlit) => LitFragment(fog, vertexColor, unlit, false, false);

    /// <summary>The lit fragment shader; <paramref name="screen"/> and <paramref name="flat"/> as for <see cref="LitVertex(bool, bool, bool)"/>.</summary>
    public static string LitFragment(bool fog, bool vertexColor, bool unlit, bool screen, bool flat) => Head(fog, vertexColor, unlit, screen, flat) + LitFragmentBody;

    private static string Head(bool fog, bool vertexColor, bool unlit, bool screen, bool flat)
    {
        var head = "#version 330\n";
        if (fog) head += "#define FOG\n";
        if (vertexColor) head += "#define VERTEX_COLOR\n";
        if (unlit) head += "#define UNLIT\n";
        if (screen) head += "#define SCREEN_POSITION\n";
        head += flat ? "#define SHADE flat\n" : "#define SHADE\n";
        return head;
    }

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifndef SCREEN_POSITION
        out vec3 fragPosition;
        #endif
        SHADE out vec3 fragNormal;
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        SHADE out vec4 fragColor;
        #endif
        void main()
        {
        #ifndef SCREEN_POSITION
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #endif
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef VERTEX_COLOR
            fragColor = vertexColor;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Wrapped diffuse and a sky/ground ambient keep shadowed sides readable; a small
    // highlight and rim give rounded shapes their volume. Software rasterisers pay for every
    // instruction of every pixel, so each combination is its own program with only what it
    // uses, and the powers are products (x^48 = x^32 * x^16, exact, no exp/log).
    // Where the fragment is, from the screen: the ray through its pixel at unit depth (view
    // space, from the viewport and projection) turned into the world by the camera's axes, times
    // the depth the rasteriser already has (1 / w). The same point as the blended world position,
    // without three blended values per pixel, which is what a software rasteriser pays most for.
    private const string LitFragmentBody = """
        #ifdef SCREEN_POSITION
        uniform vec4 screenRay;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        #else
        in vec3 fragPosition;
        #endif
        SHADE in vec3 fragNormal;
        #ifdef VERTEX_COLOR
        SHADE in vec4 fragColor;
        #endif
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        #ifdef FOG
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        out vec4 finalColor;
        // A soft shoulder above 0.8 so brightly lit pale surfaces keep their shading.
        vec3 shoulder(vec3 c)
        {
            vec3 k = max(c - 0.8, 0.0);
            return min(c, 0.8) + k / (1.0 + k / 0.2);
        }
        void main()
        {
        #ifdef SCREEN_POSITION
            vec2 r = gl_FragCoord.xy * screenRay.xy + screenRay.zw;
            vec3 ray = camRight * r.x + camUp * r.y + camForward;
        #endif
        #ifdef VERTEX_COLOR
            vec4 base = baseColor * fragColor;
        #else
            vec4 base = baseColor;
        #endif
        #ifdef UNLIT
            vec3 c = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
        #ifdef SCREEN_POSITION
            vec3 v = -normalize(ray);
        #else
            vec3 v = normalize(viewPos - fragPosition);
        #endif
            float ndl = dot(n, l);
            float diffuse = max(ndl, 0.0) * 0.8 + (ndl * 0.5 + 0.5) * 0.2;
            vec3 h = normalize(l + v);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8;
            float spec = s16 * s16 * s16 * gloss * step(0.0, ndl);
            float t = 1.0 - max(dot(n, v), 0.0);
            float rim = t * t * t;
            vec3 sky = ambient * (0.85 + 0.15 * n.y);
            vec3 c = base.rgb * (sky + lightColor * diffuse) + lightColor * spec + rim * 0.18 * (sky + base.rgb) + emission;
        #endif
        #ifdef FOG
        #ifdef SCREEN_POSITION
            float dist = length(ray) / gl_FragCoord.w;
        #else
            float dist = length(viewPos - fragPosition);
        #endif
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(shoulder(c), fogColor, fog), base.a);
        #else
            finalColor = vec4(shoulder(c), base.a);
        #endif
        }
        """;

    /// <summary>Depth only: where a surface is, nothing of how it looks.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;

    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float width;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = matProjection * matView * vec4(world + n * width, 1.0);
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;
}
