using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Army;

/// <summary>
/// Helmets, shields, plumes and weapons. Each builder fills a mesh in the frame of the part that carries the piece:
/// helmets and plumes sit on the head centre, shields and weapons on the hand.
/// </summary>
internal static class Gear
{
    /// <summary>The hand's place in an arm's frame (the arm hangs from its shoulder pivot along -Y).</summary>
    public static readonly Vector3 Hand = new(0, -0.28f, 0);

    public static void Helmet(MeshBuilder b, HelmetStyle style, ArmyLook look)
    {
        switch (style)
        {
            case HelmetStyle.Bare:
                // Hair, so a bare head still reads as a head and not a ball.
                b.AddDome(new Vector3(0, 0.07f, -0.02f), new Vector3(0.38f, 0.26f, 0.38f), new Color(0.45f, 0.28f, 0.14f));
                break;
            case HelmetStyle.Kettle:
                b.AddCyl(new Vector3(0, 0.06f, 0), 0.5f, 0.03f, look.Metal);
                b.AddDome(new Vector3(0, 0.1f, 0), new Vector3(0.39f, 0.3f, 0.39f), look.Metal);
                break;
            case HelmetStyle.GreatHelm:
                b.AddCyl(new Vector3(0, 0.03f, 0), 0.4f, 0.34f, look.Metal);
                // The visor's eye slit.
                b.AddBox(new Vector3(0, 0.03f, 0.2f), new Vector3(0.26f, 0.05f, 0.02f), ArmyLook.Dark);
                break;
            case HelmetStyle.Crested:
                b.AddDome(new Vector3(0, 0.08f, 0), new Vector3(0.39f, 0.32f, 0.39f), look.Metal);
                b.AddBox(new Vector3(0, 0.26f, -0.02f), new Vector3(0.06f, 0.14f, 0.38f), look.Plumes[0]);
                break;
            case HelmetStyle.Hood:
                b.AddDome(new Vector3(0, 0.04f, -0.03f), new Vector3(0.42f, 0.4f, 0.4f), look.Primary);
                b.AddCone(new Vector3(0, 0.26f, -0.06f), 0.3f, 0.26f, look.Primary, ModelKit.Rx(-20));
                break;
            case HelmetStyle.Spiked:
                b.AddDome(new Vector3(0, 0.08f, 0), new Vector3(0.4f, 0.32f, 0.4f), look.Metal);
                b.AddSpike(new Vector3(0, 0.3f, 0), 0.09f, 0.22f, look.Trim);
                b.AddSpike(new Vector3(0.14f, 0.22f, 0), 0.08f, 0.18f, look.Trim, ModelKit.Rz(-45));
                b.AddSpike(new Vector3(-0.14f, 0.22f, 0), 0.08f, 0.18f, look.Trim, ModelKit.Rz(45));
                break;
        }
    }

    /// <summary>A tall plume above the helmet; the colour tells two soldiers of one army apart.</summary>
    public static void Plume(MeshBuilder b, Color color)
    {
        b.AddBox(new Vector3(0, 0.3f, -0.02f), new Vector3(0.05f, 0.16f, 0.05f), color);
        b.AddBox(new Vector3(0, 0.42f, -0.07f), new Vector3(0.08f, 0.12f, 0.22f), color, ModelKit.Rx(-15));
    }

    public static void Shield(MeshBuilder b, ShieldStyle style, ArmyLook look)
    {
        // Shields take colours apart from the tunic, so they stand out against the body behind them.
        var c = Hand + new Vector3(-0.02f, 0.06f, 0.1f);
        var facing = ModelKit.Rx(90);
        switch (style)
        {
            case ShieldStyle.Round:
                b.AddCyl(c, 0.36f, 0.04f, look.ShieldFace, facing);
                b.AddBox(c + new Vector3(0, 0, 0.025f), new Vector3(0.12f, 0.12f, 0.03f), look.ShieldMark, ModelKit.Rz(45));
                break;
            case ShieldStyle.Kite:
                b.AddBox(c + new Vector3(0, 0.04f, 0), new Vector3(0.3f, 0.3f, 0.04f), look.ShieldFace);
                b.AddBox(c + new Vector3(0, -0.13f, 0), new Vector3(0.2f, 0.2f, 0.04f), look.ShieldFace, ModelKit.Rz(45));
                b.AddBox(c + new Vector3(0, -0.02f, 0.022f), new Vector3(0.07f, 0.36f, 0.01f), look.ShieldMark);
                break;
            case ShieldStyle.Tower:
                b.AddBox(c, new Vector3(0.3f, 0.46f, 0.05f), look.ShieldFace);
                b.AddBox(c + new Vector3(0, 0, 0.027f), new Vector3(0.32f, 0.07f, 0.01f), look.ShieldMark);
                break;
            case ShieldStyle.Spiked:
                b.AddCyl(c, 0.36f, 0.04f, look.ShieldFace, facing);
                b.AddSpike(c + new Vector3(0, 0, 0.1f), 0.12f, 0.2f, look.ShieldMark, facing);
                break;
        }
    }

    public static void Sword(MeshBuilder b, Color blade, Color hilt)
    {
        b.AddBox(Hand + new Vector3(0, 0, 0.34f), new Vector3(0.05f, 0.09f, 0.5f), blade);
        b.AddBox(Hand + new Vector3(0, 0, 0.08f), new Vector3(0.2f, 0.05f, 0.05f), hilt);
    }

    public static void Axe(MeshBuilder b, Color head, Color handle)
    {
        b.AddBox(Hand + new Vector3(0, 0, 0.22f), new Vector3(0.05f, 0.05f, 0.6f), handle);
        b.AddBox(Hand + new Vector3(0, 0.1f, 0.44f), new Vector3(0.04f, 0.28f, 0.18f), head);
    }

    public static void Lance(MeshBuilder b, ArmyLook look)
    {
        b.AddCyl(Hand + new Vector3(0, 0, 0.35f), 0.05f, 1.1f, ArmyLook.Wood, ModelKit.Rx(90));
        b.AddSpike(Hand + new Vector3(0, 0, 0.98f), 0.1f, 0.22f, look.Metal, ModelKit.Rx(90));
        b.AddCone(Hand + new Vector3(0, 0, 0.1f), 0.16f, 0.16f, look.Primary, ModelKit.Rx(90));
    }

    /// <summary>A bow held upright in front of the left hand, its string towards the archer.</summary>
    public static void Bow(MeshBuilder b, Color wood, Color grip)
    {
        var c = Hand + new Vector3(0, 0, 0.07f);
        b.AddBox(c, new Vector3(0.06f, 0.2f, 0.06f), grip);
        b.AddBox(c + new Vector3(0, 0.22f, -0.05f), new Vector3(0.05f, 0.3f, 0.05f), wood, ModelKit.Rx(22));
        b.AddBox(c + new Vector3(0, -0.22f, -0.05f), new Vector3(0.05f, 0.3f, 0.05f), wood, ModelKit.Rx(-22));
        b.AddBox(c + new Vector3(0, 0, -0.12f), new Vector3(0.015f, 0.7f, 0.015f), new Color(0.95f, 0.95f, 0.9f));
    }

    /// <summary>The staff's shaft; its glowing orb is a part of its own.</summary>
    public static void Staff(MeshBuilder b, Color shaft, Color cap)
    {
        b.AddCyl(Hand + new Vector3(0, 0.12f, 0.06f), 0.05f, 0.95f, shaft);
        b.AddCone(Hand + new Vector3(0, 0.63f, 0.06f), 0.14f, 0.1f, cap, ModelKit.Rx(180));
    }

    public static readonly Vector3 StaffOrb = Hand + new Vector3(0, 0.72f, 0.06f);

    /// <summary>A tall pointed hat with a brim, in the army's colour.</summary>
    public static void WizardHat(MeshBuilder b, ArmyLook look)
    {
        b.AddCyl(new Vector3(0, 0.1f, 0), 0.5f, 0.03f, look.Trim);
        b.AddCone(new Vector3(0, 0.34f, -0.03f), 0.36f, 0.46f, look.Primary, ModelKit.Rx(-12));
    }

    public static void Crown(MeshBuilder b)
    {
        b.AddCyl(new Vector3(0, 0.2f, 0), 0.3f, 0.1f, ArmyLook.Gold);
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.Tau / 4 + MathF.PI * 0.25f;
            b.AddSpike(new Vector3(MathF.Cos(a) * 0.13f, 0.3f, MathF.Sin(a) * 0.13f), 0.08f, 0.14f, ArmyLook.Gold);
        }
    }
}
