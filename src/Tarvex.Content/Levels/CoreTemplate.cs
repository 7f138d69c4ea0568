using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;

namespace Tarvex.Content.Levels;

/// <summary>A mode core built in code, which tells its army's formation without being built (for the start roster's check).</summary>
public sealed class CoreTemplate(string name, Func<World, GameObject> build, IReadOnlyList<UnitType> places) : ITemplate, IArmyFormation
{
    public string Name { get; } = name;

    public IReadOnlyList<UnitType> Places { get; } = places;

    public GameObject Build(World world) => build(world);

    public override string ToString() => Name;
}
