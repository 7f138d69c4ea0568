namespace Tarvex.Engine.Raylib;

/// <summary>The GLSL 330 sources of the lit scene shader, its instanced twin and the height fade.</summary>
internal static class ShaderSources
{
    // One sun, an ambient that is a little brighter on surfaces facing the sky than on those facing the
    // ground, and exponential fog, so what stands far away sits back. Colours are flat: the casual
    // look comes from the light, not from textures. The exposure scales sun plus ambient back to one, so a
    // surface facing the sun shows its authored colour and shaded sides darken, rather than everything
    // washing out towards white.
    // PERF: light and fog are worked out per vertex and the fragment shader only writes the colour it is handed.
    // The content is flat-coloured low-poly, so across a face the light hardly changes; under the software
    // rasteriser a pixel costs what its shader does, and per-pixel fog was the largest single cost of a frame. The
    // fog is the one thing that changes across a huge face (a ground seen from end to end), so a mesh with faces
    // larger than SceneRenderer.FogSpan (the grounds) is drawn with the per-pixel fog instead. The scene is drawn
    // with back faces culled, so only the front's light is needed.
    private const string VertexCore = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float exposure;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec3 lightFront;
        vec3 lightFor(vec3 n)
        {
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = ambientColor * (0.85 + 0.25 * (n.y * 0.5 + 0.5));
            return (ambient + sunColor * diffuse) * exposure;
        }
        float fogAt(vec3 world)
        {
            return clamp(1.0 - exp(-fogDensity * length(world - viewPosition)), 0.0, 1.0);
        }
        """;

    // The colour as the fragment shader will write it: lit (or not), fogged, per vertex.
    private const string LitVertex = VertexCore + """

        void light(vec3 world, vec3 normal)
        {
            vec4 albedo = colDiffuse * vertexColor;
            fragPosition = world;
            lightFront = lightFor(normalize(normal));
            fragColor = vec4(mix(albedo.rgb * lightFront, fogColor, fogAt(world)), albedo.a);
        }
        """;

    private const string UnlitVertex = VertexCore + """

        void light(vec3 world, vec3 normal)
        {
            vec4 albedo = colDiffuse * vertexColor;
            fragPosition = world;
            lightFront = vec3(1.0);
            fragColor = vec4(mix(albedo.rgb, fogColor, fogAt(world)), albedo.a);
        }
        """;

    // Light per vertex, the rest per pixel: for the fragment shaders that work out their fog (or a fade) themselves.
    private const string PixelFogVertex = VertexCore + """

        void light(vec3 world, vec3 normal)
        {
            fragColor = vertexColor;
            fragPosition = world;
            lightFront = lightFor(normalize(normal));
        }
        """;

    private const string Single = """

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            light(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib hands an instanced draw the view-projection as "mvp" and each model matrix as an attribute.
    // PERF: the model matrix turns the normal as it is; the parts of models are rotated and scaled evenly, and
    // an inverse per vertex was the dearest thing in the shader.
    private const string Instanced = """

        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            light(world.xyz, mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string Vertex = LitVertex + Single;
    public const string VertexInstanced = LitVertex + Instanced;
    public const string VertexUnlit = UnlitVertex + Single;
    public const string VertexUnlitInstanced = UnlitVertex + Instanced;
    public const string VertexPixelFog = PixelFogVertex + Single;

    /// <summary>Writes the colour the vertex shader worked out, lit or not.</summary>
    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string LightingCore = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 lightFront;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        vec4 baseColor()
        {
            return colDiffuse * fragColor;
        }
        vec3 fogged(vec3 color)
        {
            float fog = 1.0 - exp(-fogDensity * length(fragPosition - viewPosition));
            return mix(color, fogColor, clamp(fog, 0.0, 1.0));
        }
        vec3 shade(vec3 albedo)
        {
            return fogged(albedo * lightFront);
        }
        """;

    /// <summary>Fog per pixel, for meshes with faces too large for fog spread from their corners.</summary>
    public const string FragmentPixelFog = LightingCore + """

        void main()
        {
            vec4 albedo = baseColor();
            finalColor = vec4(shade(albedo.rgb), albedo.a);
        }
        """;

    // The height fade (Engine.HeightFade). Fragments above fadeLine (after a margin, over a soft band) and close
    // to the camera's line of sight, that is between the camera and what it looks at, fade out, so a surface
    // never hides what stands behind it while the rest of it stays solid. The fade is a screen-door dither
    // rather than blending: the surface stays in the opaque pass, needs no sorting and keeps writing depth.
    // fadeParams: margin above the line, band height, radius where the fade starts easing off, radius where it ends.
    public const string FragmentHeightFade = LightingCore + """

        uniform float fadeLine;
        uniform vec3 viewForward;
        uniform vec4 fadeParams;
        float bayer4(vec2 p)
        {
            int x = int(mod(p.x, 4.0));
            int y = int(mod(p.y, 4.0));
            int i = x + y * 4;
            int m[16] = int[16](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);
            return (float(m[i]) + 0.5) / 16.0;
        }
        void main()
        {
            vec3 toFragment = fragPosition - viewPosition;
            float along = dot(toFragment, viewForward);
            float offAxis = length(toFragment - viewForward * along);
            float line = fadeLine + fadeParams.x;
            float above = smoothstep(line, line + fadeParams.y, fragPosition.y);
            float nearAxis = 1.0 - smoothstep(fadeParams.z, fadeParams.w, offAxis);
            float fade = above * nearAxis * step(0.0, along) * 0.85;
            if (fade > bayer4(gl_FragCoord.xy)) discard;
            vec4 albedo = baseColor();
            finalColor = vec4(shade(albedo.rgb), albedo.a);
        }
        """;
}
