using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// One compiled scene shader with the raylib material that carries it, its uniform locations, and the
/// locations of material float properties found by name on first use.
/// </summary>
public sealed unsafe class SceneProgram : IDisposable
{
    private readonly RlMaterial material;
    private readonly Dictionary<int, int> propertyLocations = new();
    private readonly int sunDirection, sunColor, ambientColor, fogColor, fogDensity, exposure, viewPosition, viewForward, fadeLine, fadeParams;
    private bool disposed;

    public SceneProgram(string name, string vertex, string fragment, bool instanced)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"scene shader '{name}' did not compile");
        }
        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        }
        material = LoadMaterialDefault();
        material.Shader = shader;
        Name = name;
        Instanced = instanced;
        sunDirection = GetShaderLocation(shader, "sunDirection");
        sunColor = GetShaderLocation(shader, "sunColor");
        ambientColor = GetShaderLocation(shader, "ambientColor");
        fogColor = GetShaderLocation(shader, "fogColor");
        fogDensity = GetShaderLocation(shader, "fogDensity");
        exposure = GetShaderLocation(shader, "exposure");
        viewPosition = GetShaderLocation(shader, "viewPosition");
        viewForward = GetShaderLocation(shader, "viewForward");
        fadeLine = GetShaderLocation(shader, "fadeLine");
        fadeParams = GetShaderLocation(shader, "fadeParams");
    }

    public string Name { get; }
    public bool Instanced { get; }
    public RlMaterial Material => material;
    public Shader Shader => material.Shader;

    /// <summary>Sets the frame's light and camera.</summary>
    public void SetFrame(Lighting light, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var shader = material.Shader;
        Set(shader, sunDirection, light.SunDirection);
        Set(shader, sunColor, ToVector(light.SunColor));
        Set(shader, ambientColor, ToVector(light.AmbientColor));
        Set(shader, fogColor, ToVector(light.FogColor));
        if (fogDensity >= 0) SetShaderValue(shader, fogDensity, light.FogDensity, ShaderUniformDataType.Float);
        if (exposure >= 0) SetShaderValue(shader, exposure, Exposure(light), ShaderUniformDataType.Float);
        Set(shader, viewPosition, cameraPosition);
        Set(shader, viewForward, cameraForward);
    }

    /// <summary>The next draw's height fade; with no line nothing fades (the line sits far above the scene).</summary>
    public void SetHeightFade(HeightFade? fade, float? line)
    {
        if (fadeLine < 0) return;
        var shader = material.Shader;
        SetShaderValue(shader, fadeLine, line ?? 1e6f, ShaderUniformDataType.Float);
        var shape = fade == null ? Vector4.Zero : new Vector4(fade.Margin, fade.Band, fade.InnerRadius, fade.OuterRadius);
        if (fadeParams >= 0) SetShaderValue(shader, fadeParams, shape, ShaderUniformDataType.Vec4);
    }

    /// <summary>The colour every following draw multiplies its vertex colours by.</summary>
    public void SetColor(Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRl(color);

    /// <summary>Sets a float uniform named by a material property id, if this shader has it.</summary>
    public void SetProperty(int id, float value)
    {
        if (!propertyLocations.TryGetValue(id, out var location))
        {
            location = GetShaderLocation(material.Shader, Engine.Material.PropertyName(id));
            propertyLocations[id] = location;
        }
        if (location >= 0) SetShaderValue(material.Shader, location, value, ShaderUniformDataType.Float);
    }

    private static void Set(Shader shader, int location, Vector3 value)
    {
        if (location >= 0) SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>One over the brightest channel of sun plus ambient (never brightening a dim scene).</summary>
    public static float Exposure(Lighting light)
    {
        var r = light.SunColor.R + light.AmbientColor.R;
        var g = light.SunColor.G + light.AmbientColor.G;
        var b = light.SunColor.B + light.AmbientColor.B;
        return 1f / MathF.Max(1f, MathF.Max(r, MathF.Max(g, b)));
    }

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Unloading the material unloads its shader too.
        if (IsWindowReady()) UnloadMaterial(material);
    }
}
