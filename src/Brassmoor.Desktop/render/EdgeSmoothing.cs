using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The highest quality's smooth edges: the world's picture (or the parts of it that hold an edge) is laid
/// onto the window through a small filter that finds where brightness steps sharply (a shape's edge against the sky or
/// another shape) and blends along that edge, so its stair steps soften. Flat areas pass through unchanged.
/// One pass over the picture costs far less than multisampling the whole window does on a software renderer.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const vec3 Weights = vec3(0.299, 0.587, 0.114);
        const float SpanMax = 8.0;
        const float ReduceMin = 1.0 / 128.0;
        void main()
        {
            // The brightness of this pixel and its four diagonal neighbours, read exactly (no filtering).
            ivec2 at = ivec2(fragTexCoord / texelSize);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 centre = texelFetch(texture0, at, 0).rgb;
            float m = dot(centre, Weights);
            float nw = dot(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb, Weights);
            float ne = dot(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb, Weights);
            float sw = dot(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb, Weights);
            float se = dot(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb, Weights);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            // No step in brightness here: nothing to smooth.
            if (hi - lo < max(0.05, hi * 0.15)) { finalColor = vec4(centre, 1.0); return; }
            // Across the brightness step is the gradient; the edge runs at right angles to it.
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float scale = 1.0 / (min(abs(along.x), abs(along.y)) + ReduceMin);
            along = clamp(along * scale, -SpanMax, SpanMax) * texelSize;
            // Two filtered reads along the edge, a third of the way out on either side, blend its steps.
            vec3 blend = 0.5 * (texture(texture0, fragTexCoord - along / 6.0).rgb + texture(texture0, fragTexCoord + along / 6.0).rgb);
            finalColor = vec4(blend, 1.0);
        }
        """;

    readonly Shader m_shader;
    readonly int m_texelSizeLoc;

    public EdgeSmoothing()
    {
        m_shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        Valid = Raylib.IsShaderValid(m_shader);
        if (Valid) m_texelSizeLoc = Raylib.GetShaderLocation(m_shader, "texelSize");
    }

    /// <summary>False when the graphics driver would not build the filter: the world is then laid on unfiltered.</summary>
    public bool Valid { get; }

    /// <summary>Starts filtering what is drawn next, read from a picture of this size.</summary>
    public void Begin(int width, int height)
    {
        Raylib.SetShaderValue(m_shader, m_texelSizeLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(m_shader);
        // The picture covers the window whole: nothing beneath it to blend with.
        Rlgl.DisableColorBlend();
    }

    public static void End()
    {
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(m_shader);
    }
}
