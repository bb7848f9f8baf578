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
        return Task.CompletedTask;
    }
}
