using Nomlings.Engine;
using Pallakit.Modules.Data;
using R3;

namespace Tandelo.AppManagers;

/// <summary>
/// The game's whole persistent state: eleven values loaded from the preference store when the
/// manager initialises and written back the moment they change. The keys live here and nowhere else.
/// </summary>
public sealed class MData : DataManager<MData>
{
    public const string COLOR_SYMBOLS_KEY = "ColorSymbolsEnabled";

    /// <summary>
    /// The highest level counter: one below the largest whole number, so the level shown to the
    /// player (the counter plus one) never wraps round.
    /// </summary>
    public const int MAX_LEVEL = int.MaxValue - 1;

    public ReactiveProperty<bool> SoundEnabled { get; } = new();

    public ReactiveProperty<bool> VibrationEnabled { get; } = new();

    public ReactiveProperty<int> Level { get; } = new();

    public ReactiveProperty<int> Money { get; } = new();

    public ReactiveProperty<bool> TutorCompleted { get; } = new();

    public ReactiveProperty<int> GamesPlayed { get; } = new();

    public ReactiveProperty<int> CurrentDifficulty { get; } = new();

    public ReactiveProperty<int> RoundsPlayed { get; } = new();

    public ReactiveProperty<int> WinsInARow { get; } = new();

    public ReactiveProperty<int> LosesInARow { get; } = new();

    /// <summary>Each Nomling carries the shape mark of its colour ("Symbols" in the settings); off at first.</summary>
    public ReactiveProperty<bool> ColorSymbolsEnabled { get; } = new();

    // Sound and vibrations stay off on a first launch until the player switches them on.
    protected override Task ManagerInitialization()
    {
        // A first launch writes every default: one write of the file, not one a key.
        using var writes = DeferPrefWrites();
        BindBoolRP(SoundEnabled, "SoundEnabled", false, false);
        BindBoolRP(VibrationEnabled, "VibrationEnabled", false, false);
        BindIntRP(Level, "Level", 0, false);
        BindIntRP(Money, "Money", 0, false);
        BindBoolRP(TutorCompleted, "TutorCompleted", false, false);
        BindIntRP(GamesPlayed, "GamesPlayed", 0, false);
        BindIntRP(CurrentDifficulty, "CurrentDifficulty", 0, false);
        BindIntRP(RoundsPlayed, "RoundsPlayed", 0, false);
        BindIntRP(WinsInARow, "WinsInARow", 0, false);
        BindIntRP(LosesInARow, "LosesInARow", 0, false);

        // A later setting: a missing key reads as off, and the key is first written when it is switched.
        ColorSymbolsEnabled.Value = GetBoolFromPrefs(COLOR_SYMBOLS_KEY, false);
        ColorSymbolsEnabled.Skip(1).Subscribe(this, static (on, d) => d.SetBoolToPrefs(COLOR_SYMBOLS_KEY, on)).AddTo(LifetimeDisposables);
        BringIntoRange();
        return Task.CompletedTask;
    }

    /// <summary>
    /// A stored value the game can't use (a negative level or counter, from an edited or damaged
    /// file) is set to the nearest one it can, and the whole repair is logged in one line.
    /// </summary>
    private void BringIntoRange()
    {
        var repairs = new List<string>();
        void Clamp(ReactiveProperty<int> value, string key, int max = int.MaxValue)
        {
            var clamped = Math.Clamp(value.Value, 0, max);
            if (clamped == value.Value)
                return;
            repairs.Add($"{key} {value.Value} -> {clamped}");
            value.Value = clamped;
        }

        Clamp(Level, nameof(Level), MAX_LEVEL);
        Clamp(Money, nameof(Money));
        Clamp(GamesPlayed, nameof(GamesPlayed));
        Clamp(RoundsPlayed, nameof(RoundsPlayed));
        Clamp(WinsInARow, nameof(WinsInARow));
        Clamp(LosesInARow, nameof(LosesInARow));
        if (repairs.Count > 0)
            LogWarning($"stored values out of range brought into range: {string.Join(", ", repairs)}");
    }
}

/// <summary>Counters of the player's data count up to their top and stay there, never wrapping round to negative.</summary>
public static class Counter
{
    public static void Increment(this ReactiveProperty<int> counter, int max = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(counter);
        if (counter.Value < max)
            counter.Value++;
    }
}
