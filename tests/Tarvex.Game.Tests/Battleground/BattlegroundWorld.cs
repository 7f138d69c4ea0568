using System.Globalization;
using System.Text;
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Battleground;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests.Battleground;

/// <summary>
/// The real game with the battleground core and level builder in a headless world on a fixed 1/60 s step,
/// with the tower tests' stand-in models (one-hit units, plain labels). Levels come from content/Levels or
/// from JSON given by the test.
/// </summary>
internal sealed class BattlegroundWorld : TestWorld
{
    public BattlegroundWorld(params string[] levelFiles)
        : base(new TestWorldOptions
        {
            Seed = 5,
            Configure = static world =>
            {
                TowerContent.Register(world.Templates);
                BattlegroundTemplates.Register(world.Templates);
                TestModels.Register(world);
            },
        })
    {
        UseLevels(levelFiles);
    }

    public BattlegroundPlayerSpot Player => (BattlegroundPlayerSpot)PlayerSquad.Instance;
    public Gameplay.Battleground Map => Gameplay.Battleground.Instance;

    public BattlegroundEnemySpot Spot(string id) => Map.AllEnemiesSPots.Single(s => s.Name.EndsWith(" " + id, StringComparison.Ordinal));

    /// <summary>The ids of the spots that are available now, in map order.</summary>
    public string Available => string.Join(",", Map.AllEnemiesSPots.Where(s => s.IsAvailable).Select(Id));

    public static string Id(BattlegroundEnemySpot spot) => spot.Name[(spot.Name.LastIndexOf(' ') + 1)..];

    public BattlegroundWorld Start()
    {
        StartGame();
        return this;
    }

    /// <summary>Taps the spot where a player would: a point of its selection collider that the camera ray reaches.</summary>
    public void Tap(BattlegroundEnemySpot spot) => Tap(spot.GetComponentInChildren<SelectionArea>()!.GetComponent<Collider>()!, spot.Name);

    /// <summary>Taps a spot and waits until the army may choose again (the battle won, the army revived).</summary>
    public void Conquer(string id)
    {
        Tap(Spot(id));
        RunUntil(() => Player.CanMove, 30f);
    }
}

/// <summary>Small battleground maps written as one line per spot.</summary>
internal static class Maps
{
    /// <summary>
    /// A spot: "id x z power [open] [boss] [-> a b]", e.g. "a 0 7 1 open -> b c". Each spot has one footman.
    /// The army (two footmen) starts at the origin with <paramref name="playerPower"/>.
    /// </summary>
    public static string Level(int playerPower, params string[] spots)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"mode\": \"Battleground\", \"gold\": 30, \"player\": { \"power\": ").Append(playerPower)
          .Append(", \"startRoster\": [\"Footman\", \"Footman\"] }, \"battleground\": { \"start\": [0, 0], \"spots\": [");
        for (var i = 0; i < spots.Length; i++)
        {
            var words = spots[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var arrow = Array.IndexOf(words, "->");
            var links = arrow < 0 ? [] : words[(arrow + 1)..];
            var flags = arrow < 0 ? words : words[..arrow];
            if (i > 0) sb.Append(',');
            sb.Append("{ \"id\": \"").Append(words[0]).Append("\", \"position\": [").Append(words[1]).Append(", ").Append(words[2])
              .Append("], \"power\": ").Append(int.Parse(words[3], CultureInfo.InvariantCulture))
              .Append(", \"available\": ").Append(flags.Contains("open") ? "true" : "false")
              .Append(", \"boss\": ").Append(flags.Contains("boss") ? "true" : "false")
              .Append(", \"links\": [").Append(string.Join(", ", links.Select(l => "\"" + l + "\""))).Append(']')
              .Append(", \"units\": [ { \"type\": \"Footman\", \"place\": [0, 0] } ] }");
        }
        sb.Append("] } }");
        return sb.ToString();
    }
}
