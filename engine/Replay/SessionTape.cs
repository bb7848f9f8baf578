using System.Text.Json.Serialization;

namespace Nomlings.Engine;

/// <summary>What a recorded session started from: enough to boot the same game in the same state.</summary>
/// <param name="GameVersion">The build that recorded it; another build may play by other rules.</param>
/// <param name="ContentHash">One hash over every content file, to refuse a session on other content.</param>
/// <param name="ContentFiles">Each content file's own hash, to name the files that differ.</param>
/// <param name="EngineSeed">Seed of the engine's shared generator.</param>
/// <param name="ClockSeed">Seed every clock-seeded generator takes.</param>
/// <param name="Preferences">The player's stored values at the start, as the preference file holds them (base64).</param>
/// <param name="Launch">The game's start-up switches, by name.</param>
public sealed record SessionHeader(
    string GameVersion,
    string ContentHash,
    IReadOnlyDictionary<string, string> ContentFiles,
    int EngineSeed,
    int ClockSeed,
    int ScreenWidth,
    int ScreenHeight,
    string Preferences,
    IReadOnlyDictionary<string, string> Launch);

[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(SessionHeader))]
internal sealed partial class SessionHeaderJsonContext : JsonSerializerContext;

public enum TapeEventKind : byte
{
    /// <summary>A pointer sample as dispatched: press, move, release, cancel or hover.</summary>
    Pointer,

    /// <summary>The drawing surface changed size.</summary>
    Screen,

    Key,

    Focus,

    /// <summary>Where a recording was asked for (F10) in a session taped from its start.</summary>
    Mark,

    /// <summary>A network probe call answered: A is the call's number from 0, B its answer (see <see cref="TapedNetworkProbe"/>).</summary>
    Network,
}

/// <summary>One input that reached the engine, at the frame that took it in.</summary>
/// <param name="A">Screen width; the key; 1 when focused.</param>
/// <param name="B">Screen height; the key's modifiers; 1 when minimised.</param>
public readonly record struct TapeEvent(long Frame, TapeEventKind Kind, PointerSample Pointer = default, int A = 0, int B = 0)
{
    public static TapeEvent Sample(long frame, PointerSample sample) => new(frame, TapeEventKind.Pointer, sample);

    public static TapeEvent ScreenSize(long frame, int width, int height) => new(frame, TapeEventKind.Screen, A: width, B: height);

    public static TapeEvent KeyPressed(long frame, KeyPress press) => new(frame, TapeEventKind.Key, A: (int)press.Key, B: (int)press.Modifiers);

    public static TapeEvent FocusChange(long frame, bool focused, bool minimised) => new(frame, TapeEventKind.Focus, A: focused ? 1 : 0, B: minimised ? 1 : 0);

    public static TapeEvent MarkAt(long frame) => new(frame, TapeEventKind.Mark);

    public override string ToString() => Kind switch
    {
        TapeEventKind.Pointer => $"frame {Frame}: {Pointer.Action} at ({Pointer.Position.X}, {Pointer.Position.Y}) pointer {Pointer.PointerId}",
        TapeEventKind.Screen => $"frame {Frame}: screen {A} x {B}",
        TapeEventKind.Key => $"frame {Frame}: key {(Key)A} ({(KeyModifiers)B})",
        TapeEventKind.Focus => $"frame {Frame}: {(A != 0 ? "focused" : "not focused")}{(B != 0 ? ", minimised" : "")}",
        TapeEventKind.Network => $"frame {Frame}: network probe {A} answered {B}",
        _ => $"frame {Frame}: {Kind}",
    };
}

/// <summary>Consecutive frames that each took the same real time.</summary>
public readonly record struct FrameRun(int Count, double Seconds);

/// <summary>An analytics event the session reported, as its JSON line, and the frame it was reported in.</summary>
public readonly record struct TapedAnalytics(long Frame, string Line);

/// <summary>A whole recorded session: its start, every input with its frame, every frame's real time, and what it reported.</summary>
public sealed class SessionTape(SessionHeader header)
{
    public SessionHeader Header { get; } = header;

    public List<TapeEvent> Events { get; } = [];

    public List<FrameRun> Frames { get; } = [];

    public List<TapedAnalytics> Analytics { get; } = [];

    public long FrameCount => Frames.Sum(static r => (long)r.Count);

    /// <summary>Real seconds the frames took in all.</summary>
    public double Seconds => Frames.Sum(static r => r.Count * r.Seconds);

    public void AddFrame(double seconds)
    {
        if (Frames.Count > 0 && Frames[^1].Seconds.Equals(seconds) && Frames[^1].Count < int.MaxValue)
            Frames[^1] = Frames[^1] with { Count = Frames[^1].Count + 1 };
        else
            Frames.Add(new FrameRun(1, seconds));
    }
}
