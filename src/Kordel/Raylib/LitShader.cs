namespace Kordel.Raylib;

/// <summary>GLSL 330 sources: the lit surface shader (in variants) and the flat outline shader.</summary>
public static class LitShader
{
    /// <summary>The lit vertex shader; with <paramref name="vertexColor"/> it passes the mesh's colours on.</summary>
    public static string LitVertex(bool vertexColor) => (vertexColor ? "#version 330\n#define VERTEX_COLOR\n" : "#version 330\n") + LitVertexBody;

    /// <summary>The lit fragment shader for one combination of fog, vertex colours and unlit surfaces.</summary>
    public static string LitFragment(bool fog, bool vertexColor, bool unlit)
    {
        var head = "#version 330\n";
        if (fog) head += "#define FOG\n";
        if (vertexColor) head += "#define VERTEX_COLOR\n";
        if (unlit) head += "#define UNLIT\n";
        return head + LitFragmentBody;
    }

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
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
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        #ifdef VERTEX_COLOR
        in vec4 fragColor;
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
            vec3 v = normalize(viewPos - fragPosition);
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
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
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
