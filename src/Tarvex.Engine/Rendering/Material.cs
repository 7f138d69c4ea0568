namespace Tarvex.Engine;

/// <summary>
/// How a mesh is drawn: a colour (multiplying vertex colours), a transparency flag, a shader and named float
/// properties. Property names become ids once, through <see cref="PropertyToId"/>; reads and writes use the ids.
/// </summary>
public sealed class Material
{
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = new();

    // PERF: a handful of properties per material, searched linearly; setting a known one allocates nothing.
    private int[] ids = [];
    private float[] values = [];
    private int count;
    private Color color = Color.White;
    private bool transparent;
    private ShaderKind shader;
    private HeightFade? heightFade;

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        this.color = color;
        this.shader = shader;
    }

    /// <summary>The white lit material that renderers draw with until given another.</summary>
    public static Material Default { get; } = new("Default", Color.White);

    public string Name { get; set; }

    /// <summary>Grows on every change, so a backend updates its copy only when needed.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; Version++; } }
    }

    /// <summary>Drawn after opaque geometry, far to near, blended by alpha.</summary>
    public bool Transparent
    {
        get => transparent;
        set { if (transparent != value) { transparent = value; Version++; } }
    }

    public ShaderKind Shader
    {
        get => shader;
        set { if (shader != value) { shader = value; Version++; } }
    }

    /// <summary>The fade of a <see cref="ShaderKind.HeightFade"/> material; without it such a material never fades.</summary>
    public HeightFade? HeightFade
    {
        get => heightFade;
        set { if (heightFade != value) { heightFade = value; Version++; } }
    }

    /// <summary>Number of float properties set on this material.</summary>
    public int PropertyCount => count;

    /// <summary>The id of a property name; the same name gives the same id for the whole run.</summary>
    public static int PropertyToId(string name)
    {
        lock (IdsByName)
        {
            if (IdsByName.TryGetValue(name, out var id)) return id;
            id = NamesById.Count;
            NamesById.Add(name);
            IdsByName[name] = id;
            return id;
        }
    }

    /// <summary>The name an id was made from (for shaders that bind uniforms by name).</summary>
    public static string PropertyName(int id)
    {
        lock (IdsByName) return (uint)id < (uint)NamesById.Count ? NamesById[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "No property has this id.");
    }

    public void SetFloat(int id, float value)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] != id) continue;
            if (values[i] != value) { values[i] = value; Version++; }
            return;
        }
        if (count == ids.Length)
        {
            Array.Resize(ref ids, Math.Max(4, count * 2));
            Array.Resize(ref values, ids.Length);
        }
        ids[count] = id;
        values[count] = value;
        count++;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    /// <summary>The property's value, or 0 when it was never set.</summary>
    public float GetFloat(int id) => TryGetFloat(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    public bool HasFloat(int id) => TryGetFloat(id, out _);

    public bool TryGetFloat(int id, out float value)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] != id) continue;
            value = values[i];
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>The id and value of the property at <paramref name="index"/> (0 to <see cref="PropertyCount"/> - 1), for backends.</summary>
    public (int Id, float Value) GetPropertyAt(int index) =>
        (uint)index < (uint)count ? (ids[index], values[index]) : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>An independent copy with the same colour, flags, fade and properties.</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, color, shader) { transparent = transparent, heightFade = heightFade };
        copy.ids = (int[])ids.Clone();
        copy.values = (float[])values.Clone();
        copy.count = count;
        return copy;
    }

    public override string ToString() => $"{Name} ({shader}, {color})";
}
