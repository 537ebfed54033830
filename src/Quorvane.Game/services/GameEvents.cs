using Quorvane.Platform;

namespace Quorvane.Game.Services;

/// <summary>
/// The analytics reports of the days and the quests. The ad-service host logs them once it talks to the
/// analytics service and registers itself as this service; until then the reports go nowhere.
/// </summary>
public interface IGameEvents
{
    void LogDayStart(int CrntDay);
    void LogDayEnd(int CrntDay);
    void LogQuestComplete(string QuestName);
}

public static class GameEvents
{
    public static void DayStart(Engine engine, int day) => engine.Services.Get<IGameEvents>()?.LogDayStart(day);
    public static void DayEnd(Engine engine, int day) => engine.Services.Get<IGameEvents>()?.LogDayEnd(day);
    public static void QuestComplete(Engine engine, string name) => engine.Services.Get<IGameEvents>()?.LogQuestComplete(name);
}
