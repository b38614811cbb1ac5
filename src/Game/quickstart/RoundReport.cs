using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cellblast.Game;

/// <summary>One character's line of a round report; <paramref name="Powerups"/> counts the power-ups it took.</summary>
public sealed record PlayerResult(string Name, string Label, bool Bot, int Kills, int Bombs, bool Alive, string? KilledBy, int Powerups = 0,
    string Character = "", int Skills = 0);

/// <summary>
/// The end of one round as a developer run reports it: a one-line summary and, on request, a JSON file whose keys
/// other tools read (keys are only ever added, never renamed or dropped).
/// </summary>
public sealed record RoundReport(string Scene, double Seconds, string? Winner, int Errors, int BlocksBroken, IReadOnlyList<PlayerResult> Players)
{
    public string SummaryLine()
    {
        var c = CultureInfo.InvariantCulture;
        var winner = Winner == null ? "none" : Label(Winner);
        var kills = string.Join(", ", Players.Select(p => $"{p.Label} {p.Kills}"));
        int bombs = Players.Sum(p => p.Bombs);
        return string.Create(c, $"round {Scene}: winner {winner}; kills {kills}; bombs placed {bombs}; blocks broken {BlocksBroken}; {Seconds:0.0} s played");
    }

    private string Label(string name) => Players.FirstOrDefault(p => p.Name == name)?.Label ?? name;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", Scene);
            w.WriteNumber("seconds", Math.Round(Seconds, 3));
            if (Winner == null) w.WriteNull("winner");
            else w.WriteString("winner", Winner);
            w.WriteNumber("errors", Errors);
            w.WriteNumber("blocks_broken", BlocksBroken);
            w.WriteStartArray("players");
            foreach (var p in Players)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("label", p.Label);
                w.WriteBoolean("bot", p.Bot);
                w.WriteNumber("kills", p.Kills);
                w.WriteNumber("bombs", p.Bombs);
                w.WriteBoolean("alive", p.Alive);
                if (p.KilledBy == null) w.WriteNull("killed_by");
                else w.WriteString("killed_by", p.KilledBy);
                w.WriteNumber("powerups", p.Powerups);
                w.WriteString("character", p.Character);
                w.WriteNumber("skills", p.Skills);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
