/*
 * Holds the quest list read from quests.json and checks it for authoring mistakes. LoadDefault
 * fills Days through Content; Problems walks the list and yields a message per mistake, so an
 * empty result means the list passed. QuestManager steps through Days by index and wraps at the
 * end.
 */
using System.Text.Json.Serialization;
using Quorvane.Game.Core;

namespace Quorvane.Game.Days;

/// <summary>The authored quest list (content/quests.json), in the order quests are offered.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class DayQuestData : IContentRecord
{
    public const string FileName = "quests.json";

    /// <summary>
    /// QuestManager stores its place as an index into this array (DayIndex), so inserting or
    /// reordering quests can move a saved game to a different quest.
    /// </summary>
    public Quest[] Days = [];

    public static DayQuestData LoadDefault() => Content.Load<DayQuestData>(FileName);

    public IEnumerable<string> Problems()
    {
        if (Days is null || Days.Length == 0) { yield return "Days: the list is empty."; yield break; }
        // The questID forms the stored QuestCompleted_ key, so two one-time quests sharing an ID
        // would be marked done together.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Days.Length; i++)
        {
            var q = Days[i];
            if (q is null) { yield return $"Days[{i}] is empty."; continue; }
            string at = $"Days[{i}] \"{q.questID}\"";
            if (string.IsNullOrWhiteSpace(q.questID)) yield return $"Days[{i}] has no questID.";
            else if (!ids.Add(q.questID)) yield return $"{at}: the questID is used twice.";
            if (string.IsNullOrWhiteSpace(q.questTxt)) yield return $"{at} has no questTxt.";
            if (q.amount < 1) yield return $"{at} has amount {q.amount}; targets are 1 or more.";
            if (q._questReward < 0) yield return $"{at} has reward {q._questReward}; rewards are never negative.";
            if (!Enum.IsDefined(q._currentType)) yield return $"{at} has quest kind {(int)q._currentType}, which is no kind.";
            // The station is bought once, on a tutorial day that counts nothing: such a quest never ends.
            else if (q._currentType == Quest.questType.BuyMixingStation) yield return $"{at} asks for mixing stations, which a player buys only once, uncounted.";
        }
        // LoadQuestsForDay skips completed one-time quests, so one repeatable quest must remain to
        // be offered.
        if (Array.TrueForAll(Days, q => q is { isOneTimeQuest: true }))
            yield return "Days: every quest is one-time, so the list would run dry.";
    }
}
