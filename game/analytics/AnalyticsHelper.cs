using System.Globalization;
using Nomlings.Engine;

namespace Tandelo.Analytics;

/// <summary>The game's side of the analytics service: builds each event's parameters in their fixed order.</summary>
public static class AnalyticsHelper
{
    /// <summary>Reports the level events to the platform's analytics sink and sends them at once.</summary>
    public static class Track
    {
        /// <summary>Starts every log line that mirrors an event; names the service the events go to.</summary>
        public const string SERVICE_PREFIX = "[Analytics]: ";

        public const string LEVEL_START = "level_start";
        public const string LEVEL_FINISH = "level_finish";

        // Per game, so that one test switching it off leaves the others alone.
        private static readonly EngineLocal<bool> _logToConsole = new(static () => true);

        /// <summary>Mirrors every event into the log; on from the start.</summary>
        public static bool LogToConsole
        {
            get => _logToConsole.Value;
            set => _logToConsole.Value = value;
        }

        public static void LevelStart(int levelNumber, string levelName, int gamesPlayedCount, int currentDifficulty, int levelLoop, bool wasRandom) =>
            Report(LEVEL_START, LevelParameters(levelNumber, levelName, gamesPlayedCount, currentDifficulty, levelLoop, wasRandom));

        public static void LevelFinish(int levelNumber, string levelName, int gamesPlayedCount, int currentDifficulty, int levelLoop, bool wasRandom, RoundResults result, int time)
        {
            var parameters = LevelParameters(levelNumber, levelName, gamesPlayedCount, currentDifficulty, levelLoop, wasRandom);
            parameters.Add("result", ParseResult(result));
            parameters.Add("time", time);
            Report(LEVEL_FINISH, parameters);
        }

        // Insertion order is the order of the event's parameters and of the log lines.
        private static OrderedDictionary<string, object> LevelParameters(int levelNumber, string levelName, int gamesPlayedCount, int currentDifficulty, int levelLoop, bool wasRandom) =>
            new()
            {
                { "level_number", levelNumber },
                { "level_name", levelName },
                { "level_count", gamesPlayedCount },
                { "level_diff", currentDifficulty },
                { "level_loop", levelLoop },
                { "level_random", wasRandom },
            };

        private static void Report(string eventName, OrderedDictionary<string, object> parameters)
        {
            var engine = GameEngine.Current;

            // Delivery is the service's concern; a game without one still plays.
            if (engine.Ports.TryGet<IAnalyticsSink>() is { } sink)
            {
                sink.Report(eventName, parameters);
                sink.Send();
            }

            if (!LogToConsole)
                return;
            engine.Log.Info(SERVICE_PREFIX + eventName);
            foreach (var (key, value) in parameters)
                engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "\t {0} = {1}", key, value));
        }

        private static string ParseResult(RoundResults result) => result switch
        {
            RoundResults.Win => "win",
            RoundResults.Lose => "lose",
            RoundResults.Leave => "leaveToMenu",
            _ => throw new ArgumentOutOfRangeException(nameof(result), result, null),
        };
    }
}
