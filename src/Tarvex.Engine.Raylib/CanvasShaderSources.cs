namespace Tarvex.Engine.Raylib;

/// <summary>
/// The interface's shaders. Quads whose texture v lies at 2 or more are glyphs of the distance-field atlas:
/// their coordinates carry whole multiples of 2 above the glyph's own, u for the outline colour's palette index
/// and v for 1 + the outline's reach in 1/200 field units. The field's 0.5 is the glyph's edge. Everything else
/// (shapes, icons, pictures) has coordinates within 0..1 and draws as raylib's default does.
/// </summary>
internal static class CanvasShaderSources
{
    public const string Vertex = """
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

    /// <summary>
    /// For flat-coloured shapes: the same colour the atlas shader gives them from the white block, without the
    /// texture reads and the glyph arithmetic a software rasteriser would run for every pixel of both branches.
    /// </summary>
    public const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlinePalette[32];
        out vec4 finalColor;
        void main()
        {
            vec2 code = floor(fragTexCoord * 0.5);
            // One read serves both kinds (a picture's code is 0): a software rasteriser runs both sides of the
            // branch below for every pixel, reads included.
            vec4 texel = texture(texture0, fragTexCoord - 2.0 * code);
            if (code.y < 1.0)
            {
                finalColor = texel * colDiffuse * fragColor;
                return;
            }
            float d = texel.r;
            // About half a screen pixel of smoothing, whatever the size the glyph is drawn at.
            float aa = max(fwidth(d) * 0.7, 0.004);
            float reach = (code.y - 1.0) / 200.0;
            float fill = smoothstep(0.5 - aa, 0.5 + aa, d);
            vec4 color = fragColor * colDiffuse;
            if (reach <= 0.0)
            {
                finalColor = vec4(color.rgb, color.a * fill);
                return;
            }
            vec4 outline = outlinePalette[int(code.x)];
            float shape = smoothstep(0.5 - reach - aa, 0.5 - reach + aa, d);
            vec3 rgb = mix(outline.rgb, color.rgb, fill);
            float a = shape * mix(outline.a, 1.0, fill) * color.a;
            finalColor = vec4(rgb, a);
        }
        """;
}
