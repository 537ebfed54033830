/*
 * Reads the car list from JSON and reports what is wrong with it. LoadDefault gets the list
 * through Content; Problems walks it and yields a message per fault, going on past a bad entry.
 * Fields left out of the JSON keep defaults that Problems rejects, and unknown members fail the
 * parse.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Quorvane.Game.Core.Vehicles;

/// <summary>The body shapes the game can build a car from.</summary>
public enum CarBody { Van, Suv, Muscle, Sports }

/// <summary>One car as authored: its number, name, price, body and paint.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CarEntry
{
    public int carID = -1;
    public string name = "";
    public int price = -1;
    public string body = "";
    public string paint = "";

    /// <summary>
    /// Parsing is case-sensitive, so "suv" or an empty text gives Van here, while Problems reports
    /// it.
    /// </summary>
    [JsonIgnore] public CarBody Body => Enum.TryParse<CarBody>(body, out var b) ? b : CarBody.Van;
}

/// <summary>The cars of the game (content/cars.json), checked as a whole when a scene is built.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CarList : IContentRecord
{
    public const string FileName = "cars.json";

    public CarEntry[] cars = [];

    public static CarList LoadDefault() => Content.Load<CarList>(FileName);

    public IEnumerable<string> Problems()
    {
        if (cars is null || cars.Length == 0) { yield return "cars: the list is empty."; yield break; }
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            if (c is null) { yield return $"cars[{i}]: the entry is null."; continue; }
            // A missing carID stays -1 and fails here too, since i starts at 0; a list that passes
            // has no duplicate numbers.
            if (c.carID != i) yield return $"cars[{i}]: carID is {c.carID}; entry i must be car i.";
            if (string.IsNullOrWhiteSpace(c.name)) yield return $"cars[{i}]: the name is blank.";
            if (c.price < 0) yield return $"cars[{i}] ({c.name}): the price is missing or negative.";
            // Enum.TryParse also accepts numbers: "2" would give Muscle and "9" an undefined
            // value, so int.TryParse turns numerals down.
            if (!Enum.TryParse<CarBody>(c.body, out var b) || !Enum.IsDefined(b) || int.TryParse(c.body, out _))
                yield return $"cars[{i}] ({c.name}): unknown body '{c.body}' (Van, Suv, Muscle or Sports).";
            if (!IsColour(c.paint)) yield return $"cars[{i}] ({c.name}): paint '{c.paint}' is not a #RRGGBB colour.";
        }
    }

    private static bool IsColour(string? s) =>
        s is { Length: 7 } && s[0] == '#' && int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
}
