using System.Globalization;
using System.Text;

namespace Tarvex.Game.Tests.Tower;

/// <summary>Small tower levels written as a pattern: 'f' an ordinary floor, 'B' the boss, bottom-up.</summary>
internal static class Towers
{
    /// <summary>Floor i has power <paramref name="powers"/>[i] (default 1) and one footman; the army has power <paramref name="playerPower"/>.</summary>
    public static string Level(string pattern, int max = 4, int playerPower = 100, int[]? powers = null, bool destructible = true)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"mode\": \"Tower\", \"gold\": 40, \"player\": { \"power\": ").Append(playerPower)
          .Append(", \"startRoster\": [\"Footman\", \"Footman\"] }, \"tower\": { \"maxAvailableFloorsCount\": ").Append(max).Append(", \"floors\": [");
        for (var i = 0; i < pattern.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var power = powers != null && i < powers.Length ? powers[i] : 1;
            sb.Append("{ \"power\": ").Append(power.ToString(CultureInfo.InvariantCulture))
              .Append(", \"boss\": ").Append(pattern[i] == 'B' ? "true" : "false")
              .Append(", \"destructible\": ").Append(destructible ? "true" : "false")
              .Append(", \"units\": [ { \"type\": \"Footman\", \"place\": [0.5, 0] } ] }");
        }
        sb.Append("] } }");
        return sb.ToString();
    }
}
