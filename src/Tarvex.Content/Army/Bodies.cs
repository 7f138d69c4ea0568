/*
 * Builds the jointed bodies that units are made from, either a standing figure or a horse with a
 * rider, and returns each as a Rig of the transforms that can move. Humanoid and Mounted first
 * create a scaled "Model" pivot under the root, then hang parts from it. Static helpers such as
 * Torso, Horse and Arm only add boxes, cones and spikes to a mesh, in the frame of the pivot they
 * belong to. Both kinds of body use the same shoulder and head positions, so Arms, EnemyEyes and
 * Cape fit either one.
 */
using System.Numerics;
using Tarvex.Engine;
using static Tarvex.Content.Army.ModelKit;

namespace Tarvex.Content.Army;

/// <summary>What a body wears on its torso, beyond the army's colours.</summary>
internal enum Outfit
{
    /// <summary>
    /// Has no case of its own in Torso: it takes the default branch and gets a belt in the army's
    /// Secondary colour.
    /// </summary>
    Soldier,
    Archer,
    Mage,
    Hero,
    /// <summary>
    /// Adds two head spikes whatever the look's Spikes flag says, and otherwise dresses like a
    /// soldier.
    /// </summary>
    Boss,
}

/// <summary>
/// Builds the standing figure and the horse. A figure's feet are at its model's origin and its head top about
/// one unit up; front is +Z. Parts pivot where they turn: legs at the hips, arms at the shoulders.
/// </summary>
internal static class Bodies
{
    /// <summary>
    /// Must equal the length of the box in Leg, or the feet leave the model's origin. The head
    /// centre then stands at 0.38 + 0.47 = 0.85 before scaling.
    /// </summary>
    public const float HipHeight = 0.38f;
    /// <summary>
    /// Measured from the body pivot at the hips, not from the ground: 0.38 + 0.27 puts a standing
    /// figure's shoulders at 0.65. L means the -X side throughout.
    /// </summary>
    public static readonly Vector3 ShoulderL = new(-0.22f, 0.27f, 0);
    public static readonly Vector3 ShoulderR = new(0.22f, 0.27f, 0);

    /// <summary>The head centre in the body's frame: helmets, crowns and eyes are placed from it.</summary>
    public static readonly Vector3 HeadCentre = new(0, 0.47f, 0);

    // Arms hang a little away from the body, so the silhouette shows them.
    public static readonly Quaternion ArmLRest = Rz(-8);
    /// <summary>
    /// Mirrors ArmLRest with the opposite sign; change both together to keep the pose symmetrical.
    /// </summary>
    public static readonly Quaternion ArmRRest = Rz(8);

    /// <summary>
    /// Legs hang from the model and arms from the body, so turning or leaning the body carries the
    /// arms and head along but leaves the legs in place.
    /// </summary>
    public static Rig Humanoid(World world, Transform root, ArmyLook look, Outfit outfit, float scale = 1f)
    {
        var model = Pivot(world, "Model", root, Vector3.Zero);
        // The scale goes on the model rather than the root, so the root's own transform is left as
        // the caller set it.
        model.LocalScale = new Vector3(scale);
        // A mage's legs take the robe's colour, so they blend in where they show below it.
        var legColor = outfit == Outfit.Mage ? look.Primary : look.Secondary;
        var legL = Part(world, "LegL", model, new Vector3(-0.09f, HipHeight, 0), b => Leg(b, legColor)).Transform;
        var legR = Part(world, "LegR", model, new Vector3(0.09f, HipHeight, 0), b => Leg(b, legColor)).Transform;
        var body = Pivot(world, "Body", model, new Vector3(0, HipHeight, 0));
        Skin(body, b => Torso(b, look, outfit), shadow: true);
        // Torso leaves out the painted eyes when Spikes is set, so a figure gets exactly one pair.
        // The two checks must stay opposite.
        if (look.Spikes) EnemyEyes(world, body, look);
        var (armL, armR) = Arms(world, body, look);
        // Fills only the two-legged fields; Mounted fills Horse and the four horse legs instead.
        return new Rig(root, model, body, armL, armR) { LegL = legL, LegR = legR };
    }

    /// <summary>A horse with a rider on its back; the rider's body is the rig's body.</summary>
    public static Rig Mounted(World world, Transform root, ArmyLook look, float scale = 1f)
    {
        var model = Pivot(world, "Model", root, Vector3.Zero);
        model.LocalScale = new Vector3(scale);
        // Everything else hangs from this pivot, so moving the horse carries its legs and rider
        // with it.
        var horse = Pivot(world, "Horse", model, new Vector3(0, 0.62f, 0));
        Skin(horse, b => Horse(b, look), shadow: true);
        var legs = new Transform[4];
        var names = new[] { "LegFL", "LegFR", "LegBL", "LegBR" };
        for (var i = 0; i < 4; i++)
        {
            // Even indexes go left and the first two go to the front, which must match the order
            // of names: index 2, "LegBL", gets x = -0.12 and z = -0.3.
            var x = i % 2 == 0 ? -0.12f : 0.12f;
            var z = i < 2 ? 0.3f : -0.3f;
            legs[i] = Part(world, names[i], horse, new Vector3(x, -0.12f, z), b => HorseLeg(b, look)).Transform;
        }
        // The seat at 0.2 lies just under the top of the saddle cloth, 0.17 + 0.04 = 0.21, so no
        // gap shows.
        var rider = Pivot(world, "Rider", horse, new Vector3(0, 0.2f, -0.04f));
        Skin(rider, b => Rider(b, look));
        if (look.Spikes) EnemyEyes(world, rider, look);
        var (armL, armR) = Arms(world, rider, look);
        return new Rig(root, model, rider, armL, armR)
        {
            Horse = horse,
            LegFL = legs[0],
            LegFR = legs[1],
            LegBL = legs[2],
            LegBR = legs[3],
        };
    }

    /// <summary>A cape hanging from the shoulders; its own part, so a run can make it stream.</summary>
    public static Transform Cape(World world, Rig rig, Color color)
    {
        var cape = Part(world, "Cape", rig.Body, new Vector3(0, 0.3f, -0.12f), b =>
        {
            // The box reaches from 0.03 above the pivot to 0.43 below it, and lies wholly behind
            // it, so the cape swings from its top edge clear of the torso's back.
            b.AddBox(new Vector3(0, -0.2f, -0.015f), new Vector3(0.4f, 0.46f, 0.03f), color);
        }).Transform;
        // The rig keeps one cape: a second call replaces this reference, while the earlier part
        // stays attached to the body.
        rig.Cape = cape;
        return cape;
    }

    /// <summary>
    /// The centre is half the length below the pivot, so the top meets the hip and the leg swings
    /// from there.
    /// </summary>
    private static void Leg(MeshBuilder b, Color color) =>
        b.AddBox(new Vector3(0, -0.19f, 0), new Vector3(0.13f, 0.38f, 0.15f), color);

    private static void Torso(MeshBuilder b, ArmyLook look, Outfit outfit)
    {
        // Archers swap the two army colours: Secondary on the torso, with Primary on the band
        // added below.
        var torsoColor = outfit == Outfit.Archer ? look.Secondary : look.Primary;
        b.AddBox(new Vector3(0, 0.16f, 0), new Vector3(0.34f, 0.3f, 0.22f), torsoColor);
        switch (outfit)
        {
            case Outfit.Mage:
                // The robe hides the legs; they swing inside it when the mage runs.
                b.AddCone(new Vector3(0, -0.12f, 0), 0.5f, 0.52f, look.Primary);
                // Its front lies at 0.117 against the torso's 0.11, so the stripe stands just
                // proud instead of sharing a surface with it.
                b.AddBox(new Vector3(0, 0.16f, 0.112f), new Vector3(0.08f, 0.28f, 0.01f), look.Trim);
                break;
            case Outfit.Archer:
                b.AddBox(new Vector3(0, 0.1f, 0.005f), new Vector3(0.36f, 0.16f, 0.23f), look.Primary);
                b.AddBox(new Vector3(0.08f, 0.22f, -0.15f), new Vector3(0.1f, 0.36f, 0.1f), ArmyLook.Wood, Rz(20));
                break;
            default:
                // The belt is 0.02 wider and deeper than the torso, which leaves 0.01 showing on
                // each side. A new Outfit without a case also ends up here.
                b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.36f, 0.06f, 0.24f), outfit == Outfit.Hero ? ArmyLook.Gold : look.Secondary);
                break;
        }
        b.Add(Head, HeadCentre, Quaternion.Identity, new Vector3(0.36f), look.SkinTone);
        if (!look.Spikes) Eyes(b, look.Eyes);
        if (look.Spikes)
        {
            // The opposite turns lean the two spikes outward, away from the head.
            b.AddSpike(ShoulderL + new Vector3(-0.02f, 0.06f, 0), 0.1f, 0.2f, look.Trim, Rz(50));
            b.AddSpike(ShoulderR + new Vector3(0.02f, 0.06f, 0), 0.1f, 0.2f, look.Trim, Rz(-50));
        }
        if (outfit == Outfit.Boss)
        {
            b.AddSpike(HeadCentre + new Vector3(-0.14f, 0.16f, 0), 0.08f, 0.22f, new Color(0.9f, 0.88f, 0.8f), Rz(30));
            b.AddSpike(HeadCentre + new Vector3(0.14f, 0.16f, 0), 0.08f, 0.22f, new Color(0.9f, 0.88f, 0.8f), Rz(-30));
        }
    }

    private static void Eyes(MeshBuilder b, Color color)
    {
        b.AddBox(HeadCentre + new Vector3(-0.07f, 0.02f, 0.165f), new Vector3(0.05f, 0.08f, 0.03f), color);
        b.AddBox(HeadCentre + new Vector3(0.07f, 0.02f, 0.165f), new Vector3(0.05f, 0.08f, 0.03f), color);
    }

    /// <summary>Red eyes that glow: unlit, so they read even in the shade of a helmet.</summary>
    private static void EnemyEyes(World world, Transform body, ArmyLook look)
    {
        void Build(MeshBuilder b)
        {
            // The opposite tilts drop the inner end of each eye, which gives a scowl.
            b.AddBox(HeadCentre + new Vector3(-0.075f, 0.01f, 0.17f), new Vector3(0.07f, 0.045f, 0.03f), look.Eyes, Rz(-15));
            b.AddBox(HeadCentre + new Vector3(0.075f, 0.01f, 0.17f), new Vector3(0.07f, 0.045f, 0.03f), look.Eyes, Rz(15));
        }
        // The glow is what tells an enemy at any distance: coarser models keep it whole.
        Part(world, "Eyes", body, Vector3.Zero, Build, Glow, coarse: Build);
    }

    /// <summary>
    /// The arms are separate parts under the body, so each can swing about its shoulder while still
    /// following the torso.
    /// </summary>
    private static (Transform ArmL, Transform ArmR) Arms(World world, Transform body, ArmyLook look)
    {
        var armL = Pivot(world, "ArmL", body, ShoulderL, ArmLRest);
        Skin(armL, b => Arm(b, look));
        var armR = Pivot(world, "ArmR", body, ShoulderR, ArmRRest);
        Skin(armR, b => Arm(b, look));
        return (armL, armR);
    }

    private static void Arm(MeshBuilder b, ArmyLook look)
    {
        b.AddBox(new Vector3(0, -0.13f, 0), new Vector3(0.11f, 0.3f, 0.12f), look.Primary);
        // Placed at Gear.Hand rather than at a number of its own, so the hand follows that shared
        // point if it moves.
        b.AddBox(Gear.Hand, new Vector3(0.1f, 0.1f, 0.1f), look.SkinTone);
    }

    private static void Horse(MeshBuilder b, ArmyLook look)
    {
        var coat = look.Horse;
        // Spiked armies get a mane and tail in their eye colour, red for Enemy.
        var mane = look.Spikes ? look.Eyes : ArmyLook.Dark;
        b.AddBox(Vector3.Zero, new Vector3(0.34f, 0.34f, 0.85f), coat);
        b.AddBox(new Vector3(0, 0.17f, -0.02f), new Vector3(0.38f, 0.08f, 0.42f), look.Primary);
        b.AddBox(new Vector3(0, 0.25f, 0.42f), new Vector3(0.2f, 0.42f, 0.22f), coat, Rx(30));
        b.AddBox(new Vector3(0, 0.44f, 0.6f), new Vector3(0.2f, 0.2f, 0.38f), coat);
        b.AddBox(new Vector3(0, 0.36f, 0.36f), new Vector3(0.06f, 0.4f, 0.14f), mane, Rx(30));
        b.AddBox(new Vector3(0, 0.02f, -0.48f), new Vector3(0.08f, 0.34f, 0.1f), mane, Rx(-25));
        if (look.Spikes) b.AddSpike(new Vector3(0, 0.6f, 0.66f), 0.06f, 0.2f, look.Trim, Rx(20));
    }

    private static void HorseLeg(MeshBuilder b, ArmyLook look)
    {
        b.AddBox(new Vector3(0, -0.2f, 0), new Vector3(0.1f, 0.4f, 0.11f), look.Horse);
        // The hoof's top, at -0.39, overlaps the leg's end at -0.4, so no seam opens between them.
        b.AddBox(new Vector3(0, -0.43f, 0.01f), new Vector3(0.12f, 0.08f, 0.13f), ArmyLook.Dark);
    }

    /// <summary>
    /// Repeats the torso, belt, head and shoulder spikes of Torso with the same numbers, so changes
    /// to one usually belong in both. The legs are part of this mesh and cannot swing separately.
    /// </summary>
    private static void Rider(MeshBuilder b, ArmyLook look)
    {
        b.AddBox(new Vector3(0, 0.16f, 0), new Vector3(0.34f, 0.3f, 0.22f), look.Primary);
        b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.36f, 0.06f, 0.24f), look.Secondary);
        // Legs astride, down the horse's flanks.
        b.AddBox(new Vector3(-0.21f, -0.08f, 0.06f), new Vector3(0.11f, 0.3f, 0.14f), look.Secondary, Rx(-20));
        // At 0.21 from the centre, with a half width of 0.055, the leg straddles the horse's side
        // at 0.17.
        b.AddBox(new Vector3(0.21f, -0.08f, 0.06f), new Vector3(0.11f, 0.3f, 0.14f), look.Secondary, Rx(-20));
        b.Add(Head, HeadCentre, Quaternion.Identity, new Vector3(0.36f), look.SkinTone);
        if (!look.Spikes) Eyes(b, look.Eyes);
        if (look.Spikes)
        {
            b.AddSpike(ShoulderL + new Vector3(-0.02f, 0.06f, 0), 0.1f, 0.2f, look.Trim, Rz(50));
            b.AddSpike(ShoulderR + new Vector3(0.02f, 0.06f, 0), 0.1f, 0.2f, look.Trim, Rz(-50));
        }
    }
}
