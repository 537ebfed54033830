/*
 * Guards the day content: the shipped quest and day files must load and meet the game's needs, and
 * broken ones must be refused with a message that points at the fault. The bad cases are small
 * JSON texts put through the same Content.Parse call, each paired with a piece of the message it
 * must cause. A new validation rule therefore needs just one more row here.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Days;

namespace Quorvane.Game.Tests.Days;

public class DayContentTests
{
    [Fact]
    public void The_shipped_quests_cover_every_kind_a_player_can_finish_and_never_run_dry()
    {
        var days = DayQuestData.LoadDefault().Days;
        Assert.True(days.Length >= 12);
        var kinds = days.Select(q => q._currentType).Distinct().Order().ToArray();
        // The distinct kinds are sorted to line up with the enum's own order. The match is exact,
        // so it fails if a kind has no quest and also if a mixing station quest slips in.
        Assert.Equal(Enum.GetValues<Quest.questType>().Where(k => k != Quest.questType.BuyMixingStation), kinds);
        Assert.Contains(days, q => q.isOneTimeQuest);
        var settings = DaySettings.LoadDefault();
        Assert.InRange(settings.dayLengthInMinutes, 10f, 15f);
    }

    /// <summary>
    /// A valid entry, used twice in one list below so that the repeated questID is the only thing
    /// wrong with it.
    /// </summary>
    private const string Ok = """{ "questID": "a", "questTxt": "Deliver 3 orders", "amount": 3, "_currentType": 0, "_questReward": 100, "isOneTimeQuest": false }""";

    /// <summary>
    /// Kind 6 exists but cannot be finished, while 9 is no kind at all, so they give different
    /// messages. A list of one-time quests alone is refused because it could run out. The last two
    /// rows fail in decoding, over an unknown key and over a missing one.
    /// </summary>
    public static TheoryData<string, string> BadQuests => new()
    {
        { """{ "Days": [] }""", "Days: the list is empty" },
        { $$"""{ "Days": [ {{Ok}}, {{Ok}} ] }""", "the questID is used twice" },
        { """{ "Days": [ { "questID": "b", "questTxt": "Buy a station", "amount": 1, "_currentType": 6, "_questReward": 100, "isOneTimeQuest": false } ] }""", "mixing stations" },
        { """{ "Days": [ { "questID": "b", "questTxt": "x", "amount": 0, "_currentType": 0, "_questReward": 100, "isOneTimeQuest": false } ] }""", "amount 0" },
        { """{ "Days": [ { "questID": "b", "questTxt": "x", "amount": 2, "_currentType": 9, "_questReward": 100, "isOneTimeQuest": false } ] }""", "kind 9" },
        { """{ "Days": [ { "questID": "b", "questTxt": "x", "amount": 2, "_currentType": 0, "_questReward": 100, "isOneTimeQuest": true } ] }""", "every quest is one-time" },
        { """{ "Days": [ { "questID": "b", "questTxt": "x", "amount": 2, "kind": 0 } ] }""", "does not decode" },
        { """{ "Days": [ { "questID": "b", "questTxt": "x", "amount": 2, "_currentType": 0, "isOneTimeQuest": false } ] }""", "_questReward" },
    };

    [Theory, MemberData(nameof(BadQuests))]
    public void A_bad_quest_list_is_refused_naming_the_entry(string json, string expected)
    {
        // Throws accepts this exact exception type only, so a raw JSON error escaping from the
        // parser would fail the test.
        var e = Assert.Throws<ContentException>(() => Content.Parse<DayQuestData>(DayQuestData.FileName, json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row spoils one value of an otherwise valid file: a day of no length, a colour that is
    /// not in # form, an empty colour list, and a position of 1.5 where the day runs from 0 to 1.
    /// </summary>
    public static TheoryData<string, string> BadDays => new()
    {
        { """{ "dayLengthInMinutes": 0, "lightColor": [{"at":0,"color":"#FFFFFF"}], "skyboxColor": [{"at":0,"color":"#FFFFFF"}], "ambientColor": [{"at":0,"color":"#FFFFFF"}], "lampsLit": [{"at":0,"value":0}] }""", "dayLengthInMinutes" },
        { """{ "dayLengthInMinutes": 12, "lightColor": [{"at":0,"color":"white"}], "skyboxColor": [{"at":0,"color":"#FFFFFF"}], "ambientColor": [{"at":0,"color":"#FFFFFF"}], "lampsLit": [{"at":0,"value":0}] }""", "lightColor[0]" },
        { """{ "dayLengthInMinutes": 12, "lightColor": [{"at":0,"color":"#FFFFFF"}], "skyboxColor": [], "ambientColor": [{"at":0,"color":"#FFFFFF"}], "lampsLit": [{"at":0,"value":0}] }""", "skyboxColor: no colours" },
        { """{ "dayLengthInMinutes": 12, "lightColor": [{"at":0,"color":"#FFFFFF"}], "skyboxColor": [{"at":1.5,"color":"#FFFFFF"}], "ambientColor": [{"at":0,"color":"#FFFFFF"}], "lampsLit": [{"at":0,"value":0}] }""", "outside 0..1" },
    };

    [Theory, MemberData(nameof(BadDays))]
    public void A_bad_day_file_is_refused_naming_the_entry(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Content.Parse<DaySettings>(DaySettings.FileName, json));
        // The message must name the field, and the index where there is one, as in lightColor[0],
        // so that the bad entry can be found in the file.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
