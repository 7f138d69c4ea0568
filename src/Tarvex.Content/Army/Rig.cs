using Tarvex.Engine;

namespace Tarvex.Content.Army;

/// <summary>The moving parts of one built model, for its animation clips and its gear lists.</summary>
internal sealed class Rig(Transform root, Transform model, Transform body, Transform armL, Transform armR)
{
    public Transform Root { get; } = root;

    /// <summary>Everything that is drawn hangs under here; idle bobs and deaths move it.</summary>
    public Transform Model { get; } = model;

    /// <summary>The torso with the head (the rider, on a horse).</summary>
    public Transform Body { get; } = body;
    public Transform ArmL { get; } = armL;
    public Transform ArmR { get; } = armR;

    public Transform? LegL { get; set; }
    public Transform? LegR { get; set; }
    public Transform? Cape { get; set; }

    public Transform? Horse { get; set; }
    public Transform? LegFL { get; set; }
    public Transform? LegFR { get; set; }
    public Transform? LegBL { get; set; }
    public Transform? LegBR { get; set; }

    public bool Mounted => Horse != null;

    public List<GameObject> Helmets { get; } = new();
    public List<GameObject> Shields { get; } = new();
    public List<GameObject> Plumes { get; } = new();

    /// <summary>The path an animation clip addresses <paramref name="part"/> by, from the root.</summary>
    public string Path(Transform part)
    {
        var names = new List<string>();
        for (var t = part; t != null && t != Root; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
