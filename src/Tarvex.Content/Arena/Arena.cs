using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.UI;

namespace Tarvex.Content.Arena;

/// <summary>A built arena: the two squads facing each other, and the start of their battle.</summary>
public sealed class Arena
{
    private readonly World world;

    internal Arena(World world, PlayerSquad player, ArenaEnemySquad enemies)
    {
        this.world = world;
        Player = player;
        Enemies = enemies;
        // After a won battle the army is revived in formation: show the labels again, as the game does.
        player.OnUnitsRevive.Add(ShowLabels, player);
    }

    public PlayerSquad Player { get; }
    public ArenaEnemySquad Enemies { get; }

    /// <summary>True once either side has no standing unit left.</summary>
    public bool IsOver => Player.Units.Count == 0 || Enemies.Units.Count == 0;

    /// <summary>
    /// Starts the battle the way the game does: labels fade, the fight view goes live, and the squads pair up.
    /// With <paramref name="lastSquad"/> a win ends the level (and saves it as won) instead of reviving the army.
    /// </summary>
    public void StartBattle(bool lastSquad = false)
    {
        SwitchLabels(false);
        CameraController.Instance.SwitchGameCamera(false);
        BattleController.Instance.IsLastEnemySquad = lastSquad;
        BattleController.Instance.StartBattle(Enemies);
    }

    private void ShowLabels() => SwitchLabels(true);

    private void SwitchLabels(bool visible)
    {
        foreach (var label in world.FindAll<PowerText>()) label.SwitchVisibility(visible);
    }
}
