using Tarvex.Engine;

namespace Tarvex.Gameplay.Units;

/// <summary>Shows one random variant of each body part that varies, when the unit is first shown.</summary>
public class GearRandomizer : Component
{
    internal BodyPart[] bodyParts = [];

    protected override void OnActivated()
    {
        for (var i = 0; i < bodyParts.Length; i++) bodyParts[i].SetRandomVariant();
    }

    /// <summary>Alternatives for one body part, of which exactly one is shown.</summary>
    public sealed class BodyPart
    {
        // An authoring label; the game does not read it.
        internal string name = "";
        internal GameObject[] variants = [];

        public void SetRandomVariant()
        {
            if (variants.Length == 0) return;
            var chosen = variants[0].World.Random.Range(0, variants.Length);
            for (var i = 0; i < variants.Length; i++) variants[i].SetActive(i == chosen);
        }
    }
}
