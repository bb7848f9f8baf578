using System.Diagnostics;
using Nomlings.Engine;

namespace Nomlings.Bench;

/// <summary>Clock and allocation counter from the very start of a frame to its very end (the bot's step outside).</summary>
internal sealed class FrameMeter
{
    private long _time;
    private long _bytes;

    public FrameMeter()
    {
        Start = new Mark(LoopPhase.Input, int.MinValue, this);
        Stop = new Mark(LoopPhase.EndOfFrame, int.MaxValue, this);
    }

    /// <summary>A meter on <paramref name="engine"/>'s loop, calling <paramref name="measured"/> with µs and bytes at each frame's end.</summary>
    public static FrameMeter Install(GameEngine engine, Action<double, long> measured)
    {
        var meter = new FrameMeter { Measured = measured };
        engine.AddSystem(meter.Start);
        engine.AddSystem(meter.Stop);
        return meter;
    }

    public ILoopSystem Start { get; }

    public ILoopSystem Stop { get; }

    public Action<double, long>? Measured { get; set; }

    private sealed class Mark(LoopPhase phase, int order, FrameMeter meter) : ILoopSystem
    {
        public LoopPhase Phase => phase;

        public int Order => order;

        public void Run(GameEngine engine)
        {
            if (phase == LoopPhase.Input)
            {
                meter._time = Stopwatch.GetTimestamp();
                meter._bytes = GC.GetAllocatedBytesForCurrentThread();
                return;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - meter._bytes;
            var us = Stopwatch.GetElapsedTime(meter._time).TotalMicroseconds;
            meter.Measured?.Invoke(us, bytes);
        }
    }
}
