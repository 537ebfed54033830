/*
 * Describes the day's length and how light, skybox, ambient colour and lamps change, as keys at
 * positions from 0 to 1. LoadDefault reads days.json through Content, and Problems yields a
 * message for each value that breaks the rules. Gradient and Curve turn key arrays into a
 * ColorGradient and a FloatCurve without checking them, so they rely on data that passed Problems.
 */
using System.Text.Json.Serialization;
using Quorvane.Game.Core;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Days;

/// <summary>The day's length and the town's colours over it (content/days.json).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class DaySettings : IContentRecord
{
    public const string FileName = "days.json";

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ColorKey
    {
        public float at;
        public string color = "";
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ValueKey
    {
        public float at;
        public float value;
    }

    /// <summary>
    /// Stays 0 when the file leaves it out, which Problems reports.
    /// </summary>
    public float dayLengthInMinutes;
    public ColorKey[] lightColor = [];
    public ColorKey[] skyboxColor = [];
    public ColorKey[] ambientColor = [];
    public ValueKey[] lampsLit = [];

    public static DaySettings LoadDefault() => Content.Load<DaySettings>(FileName);

    public IEnumerable<string> Problems()
    {
        // NaN <= 0 is false, so the second test alone would let NaN through; IsFinite catches it.
        if (!float.IsFinite(dayLengthInMinutes) || dayLengthInMinutes <= 0f)
            yield return $"dayLengthInMinutes is {dayLengthInMinutes}; a day lasts more than 0 minutes.";
        foreach (var (name, keys) in new[] { ("lightColor", lightColor), ("skyboxColor", skyboxColor), ("ambientColor", ambientColor) })
        {
            if (keys is null || keys.Length == 0) { yield return $"{name}: no colours."; continue; }
            for (int i = 0; i < keys.Length; i++)
            {
                // An empty key skips only itself, so later keys and lists are still checked in the
                // same pass.
                if (keys[i] is null) { yield return $"{name}[{i}] is empty."; continue; }
                if (!InRange(keys[i].at)) yield return $"{name}[{i}]: position {keys[i].at} is outside 0..1.";
                if (Rgba.TryHex(keys[i].color ?? "") is null) yield return $"{name}[{i}]: \"{keys[i].color}\" is no colour.";
            }
        }
        if (lampsLit is null || lampsLit.Length == 0) { yield return "lampsLit: no values."; yield break; }
        for (int i = 0; i < lampsLit.Length; i++)
        {
            if (lampsLit[i] is null) { yield return $"lampsLit[{i}] is empty."; continue; }
            if (!InRange(lampsLit[i].at)) yield return $"lampsLit[{i}]: position {lampsLit[i].at} is outside 0..1.";
            if (!InRange(lampsLit[i].value)) yield return $"lampsLit[{i}]: value {lampsLit[i].value} is outside 0..1.";
        }
    }

    /// <summary>
    /// Both ends count as inside: 0 and 1 pass, 1.01 and NaN do not.
    /// </summary>
    private static bool InRange(float v) => float.IsFinite(v) && v >= 0f && v <= 1f;

    /// <summary>
    /// Keys are handed over in array order; a null key would throw here.
    /// </summary>
    public static ColorGradient Gradient(ColorKey[] keys) =>
        new(keys.Select(k => (k.at, Rgba.Hex(k.color))).ToArray());

    public static FloatCurve Curve(ValueKey[] keys) => new(keys.Select(k => (k.at, k.value)).ToArray());
}
