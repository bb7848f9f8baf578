using Pallakit.Modules.Data;
using R3;

namespace Tandelo.AppManagers;

/// <summary>
/// The game's whole persistent state: ten values loaded from the preference store when the
/// manager initialises and written back the moment they change. The keys live here and nowhere else.
/// </summary>
public sealed class MData : DataManager<MData>
{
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
        return Task.CompletedTask;
    }
}
